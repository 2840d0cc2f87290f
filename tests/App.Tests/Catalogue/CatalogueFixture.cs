using System.Text.Json.Nodes;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Tests.Catalogue;

/// <summary>A catalogue controller alone on the headless host, over a temporary storage root.</summary>
public sealed class CatalogueFixture : IDisposable
{
    public CatalogueFixture(string? dataPath = null)
    {
        _ownsData = dataPath == null;
        DataPath = dataPath ?? Directory.CreateTempSubdirectory("catalogue").FullName;
        Host = new HeadlessHost(new RuntimeOptions { DataPath = DataPath, PreferencesPath = Path.Combine(DataPath, "preferences.json") });
        new AppComposition().Register(Host.Runtime);
        Controller = new GameObject("Controller").AddComponent<SceneControllerTarnelAndroid>();
        Controller.NoClickBeforeLoadContent = new GameObject("Blocker");
    }

    private readonly bool _ownsData;

    public string DataPath { get; }
    public string Root => LocalTarnelAndroid.PathTarnelAndroid;
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SceneControllerTarnelAndroid Controller { get; }

    public void ParseContent(string json)
    {
        File.WriteAllText(Root + "content.json", json);
        Controller.ParseContentTarnelAndroid(Root + "content.json");
    }

    public void ParseWallpapers(string json)
    {
        File.WriteAllText(Root + "wallpapers.json", json);
        Controller.ParseWallpapers(Root + "wallpapers.json");
    }

    /// <summary>A content index with the given sub-groups per kind key; items are generated with every field of their kind.</summary>
    public static string Index(params (string Kind, string SubGroup, int Items)[] groups)
    {
        var root = new JsonObject();
        foreach (var kind in new[] { "78b6f", "affn2q", "kxru5", "aauunj_kgp", "n64_1ci" }) root[kind] = new JsonObject();
        foreach (var (kind, sub, n) in groups)
        {
            var items = new JsonObject();
            for (int i = 0; i < n; i++) items[$"k{i}"] = Item(kind, $"{Slug(sub)}_{i}");
            ((JsonObject)root[kind]!)[sub] = items;
        }
        return root.ToJsonString();
    }

    public static JsonObject Item(string kind, string id) => kind switch
    {
        "78b6f" => new JsonObject { ["9j855hivi"] = $"Mod {id}", ["u7o8313"] = $"mods/{id}.mcaddon", ["v8m0p"] = new JsonArray($"mods/icons/{id}.png"), ["9ccmyn"] = "d" },
        "affn2q" => new JsonObject { ["vga"] = $"Map {id}", ["m02pizonk"] = $"maps/{id}.mcworld", ["ipokmkh"] = new JsonArray($"maps/icons/{id}.png"), ["kf2va0ls5"] = "d" },
        "kxru5" => new JsonObject { ["i8v"] = $"skins/source/{id}.png", ["0zvi73"] = $"skins/icons/{id}.png" },
        "aauunj_kgp" => new JsonObject { ["xdog0mbwkl"] = $"Pack {id}", ["2wu2l_3"] = $"textures/{id}.mcpack", ["xsov"] = $"textures/icons/{id}.png", ["mdt_7tr75"] = "d" },
        _ => new JsonObject { ["oy8isx"] = $"Seed {id}", ["32ezlc8kz"] = "-123456", ["m_n"] = $"seeds/{id}.png", ["r0ke"] = "d" },
    };

    private static string Slug(string s) => new(s.ToLowerInvariant().Where(char.IsLetterOrDigit).ToArray());

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsData)
            try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}
