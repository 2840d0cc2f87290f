using System.Text.Json;
using System.Text.Json.Nodes;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Guides;

/// <summary>The craft guide index: recipes by sub-group (category), both in the order of the file.</summary>
public sealed class CraftGuideContentHolder
{
    public const string ListKey = "7y9_list";
    public const string NameKey = "7y9d4";
    public const string DescriptionKey = "7y9i1";
    public const string IconKey = "7y9f2";
    public const string IngredientsKey = "Ingridients";

    private readonly OrderedDictionary<string, List<CraftGuideContent>> _groups = new(StringComparer.Ordinal);

    /// <summary>Reads the index text; a <see cref="JsonException"/> or <see cref="InvalidDataException"/> when it is not one.</summary>
    public static CraftGuideContentHolder Parse(string json)
    {
        if (Json.JsonTree.Parse(json) is not JsonObject root) throw new InvalidDataException("the craft guide index is not a JSON object");
        var holder = new CraftGuideContentHolder();
        if (root[ListKey] is not JsonObject groups)
        {
            Log.Warning($"Craft guide: the index has no \"{ListKey}\" object; it lists nothing.");
            return holder;
        }
        foreach (var (key, items) in groups)
        {
            // A category names the folder of its pictures: it must stay a folder inside the guide's own.
            if (!LocalTarnelAndroid.IsSafeRelativePath(CraftGuideControllerTarnelAndroid.FolderName + key))
            {
                Log.Warning($"Craft guide: the category \"{Shown(key)}\" is not a folder name inside \"{CraftGuideControllerTarnelAndroid.FolderName}\"; it is skipped.");
                continue;
            }
            var recipes = new List<CraftGuideContent>();
            if (items is JsonArray array)
            {
                foreach (var item in array)
                {
                    if (item is not JsonObject recipe)
                    {
                        Log.Warning($"Craft guide: an entry of \"{key}\" is not a recipe object; it is skipped.");
                        continue;
                    }
                    var content = new CraftGuideContent
                    {
                        Name = Text(recipe[NameKey]),
                        Description = Text(recipe[DescriptionKey]),
                        IconPath = Text(recipe[IconKey]),
                        Ingridients = Text(recipe[IngredientsKey]),
                    };
                    if (content.IconPath.Length > 0 && !LocalTarnelAndroid.IsSafeRelativePath(CraftGuideControllerTarnelAndroid.FolderName + key + "/" + content.IconPath))
                    {
                        Log.Warning($"Craft guide: the picture \"{Shown(content.IconPath)}\" of \"{Shown(content.Name)}\" is not a file inside the folder of \"{key}\"; the recipe shows no picture.");
                        content.IconPath = "";
                    }
                    recipes.Add(content);
                }
            }
            else if (items is not null) Log.Warning($"Craft guide: \"{key}\" does not hold an array of recipes; it is empty.");
            holder._groups[key] = recipes;
        }
        return holder;
    }

    // Enough of an index-supplied name to recognise it in the log.
    private static string Shown(string text) => text.Length > 80 ? text[..80] + "…" : text;

    private static string Text(JsonNode? node) => node switch
    {
        JsonValue v when v.TryGetValue(out string? s) => s,
        JsonValue v => v.ToJsonString(),
        _ => "",
    };

    public List<string> GetSubgroupList() => [.. _groups.Keys];

    public List<CraftGuideContent> GetContentBySubgroup(string subgroup) =>
        _groups.TryGetValue(subgroup, out var recipes) ? recipes : [];

    /// <summary>The first sub-group, in file order, whose list holds this very recipe; empty when none does.</summary>
    public string GetSubgroup(CraftGuideContent craftGuide)
    {
        foreach (var (key, recipes) in _groups)
            foreach (var recipe in recipes)
                if (ReferenceEquals(recipe, craftGuide)) return key;
        return "";
    }
}
