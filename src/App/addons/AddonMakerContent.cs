using System.Text.Json.Nodes;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Addons;

/// <summary>The parsed addon-maker index: every creature in file order.</summary>
public sealed class AddonMakerContent
{
    public const int NewCount = 6;

    public List<MobModel> ListOfMobModel = [];

    /// <summary>The first six creatures (all of them when there are fewer).</summary>
    public List<MobModel> ListOfNewMobModel => ListOfMobModel.Take(NewCount).ToList();

    public List<MobModel> ListOfFavoriteMobModel => ListOfMobModel.Where(m => m.IsFavorite).ToList();

    /// <summary>
    /// Parses the index text; the first six creatures are new whatever the file says. A creature whose internal
    /// name could not name a file of its own (empty, ".", "..", a separator) is left out with a warning: its
    /// document and image would be read and written outside the addon maker's folders.
    /// </summary>
    public static AddonMakerContent FromJsonTarnel(string json)
    {
        var root = Json.JsonTree.Parse(json) as JsonObject ?? throw new InvalidDataException("the addon maker index is not a JSON object");
        var result = new AddonMakerContent();
        if (root["w1vekr_list"] is JsonArray list)
        {
            foreach (var node in list)
            {
                if (node is not JsonObject o) continue;
                var model = new MobModel
                {
                    InternalNameTarnelAndroid = Text(o, "w1vekrf2"),
                    DisplayNameTarnelAndroid = Text(o, "w1vekrd4"),
                    IsNew = o["IsNew"] is JsonValue v && v.TryGetValue(out bool isNew) && isNew,
                };
                if (!AddonMakerDownload.IsSafeMobName(model.InternalNameTarnelAndroid))
                {
                    Log.Warning($"Skipped the addon maker creature '{model.InternalNameTarnelAndroid}': its internal name is not a plain file name.");
                    continue;
                }
                result.ListOfMobModel.Add(model);
            }
        }
        foreach (var m in result.ListOfNewMobModel) m.IsNew = true;
        return result;
    }

    private static string Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
}
