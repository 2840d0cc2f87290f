using System.Text.Json.Nodes;

namespace BlockShelf.App.Delivery;

/// <summary>One server of the servers index. Members missing from the file stay absent; others are ignored.</summary>
public sealed class ServersContentTarnelAndroid
{
    public string? fak_IP;
    public string? yf7_Port;
    public string? b7axyr_Name;
    public string? lebui_Icon;
    public string? vcup48_Des;

    /// <summary>Reads the servers index: a JSON array of server objects, in display order.</summary>
    public static ServersContentTarnelAndroid[] ParseArray(string json)
    {
        var array = Json.JsonTree.Parse(json) as JsonArray ?? throw new InvalidDataException("the servers index is not a JSON array");
        var result = new List<ServersContentTarnelAndroid>(array.Count);
        foreach (var node in array)
        {
            if (node is not JsonObject o)
            {
                // One bad record costs only itself, not the whole list.
                Engine.Services.Log.Warning($"Servers index: skipped a record that is not a JSON object: {node?.ToJsonString() ?? "null"}");
                continue;
            }
            result.Add(new ServersContentTarnelAndroid
            {
                fak_IP = Text(o, "7dyn9abb"),
                yf7_Port = Text(o, "y3n"),
                b7axyr_Name = Text(o, "a9plg16"),
                lebui_Icon = Text(o, "h9-vir6t-"),
                vcup48_Des = Text(o, "s628kbbgf"),
            });
        }
        return result.ToArray();
    }

    private static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v ? (v.TryGetValue(out string? s) ? s : v.ToJsonString()) : null;
}
