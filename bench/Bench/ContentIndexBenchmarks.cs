using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BlockShelf.App;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Bench;

/// <summary>
/// Parsing a content index of 10,000 items into catalogue entries, next to a bare System.Text.Json parse
/// of the same file (a document, and a typed deserialisation into nested dictionaries).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class ContentIndexBenchmarks
{
    sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    private string _json = "";
    private byte[] _utf8 = [];
    private string _dir = "";
    private string _file = "";
    private Runtime? _runtime;

    [Params(10_000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _json = BuildIndex(Items);
        _utf8 = Encoding.UTF8.GetBytes(_json);
        _dir = Directory.CreateTempSubdirectory("bench-content").FullName;
        _file = Path.Combine(_dir, "content.json");
        File.WriteAllText(_file, _json);
        _runtime = new Runtime(new RuntimeOptions { DataPath = _dir });
        new AppComposition().Register(_runtime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime?.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public int BareJsonDocument()
    {
        using var doc = JsonDocument.Parse(_utf8);
        return doc.RootElement.GetPropertyCount();
    }

    [Benchmark]
    public int BareTypedDictionaries() =>
        JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, Dictionary<string, Dictionary<string, JsonElement>>>>>(_utf8)!.Count;

    [Benchmark]
    public int CatalogueParse()
    {
        var go = new GameObject("bench");
        var controller = go.AddComponent<SceneControllerTarnelAndroid>();
        controller.ParseContentTarnelAndroid(_file);
        int n = controller._allObjTarnelAndroidList.Count;
        GameObject.DestroyImmediate(go);
        return n;
    }

    internal static string BuildIndex(int items)
    {
        string[] kinds = ["78b6f", "affn2q", "kxru5", "aauunj_kgp", "n64_1ci"];
        var root = new JsonObject();
        int perKind = items / kinds.Length;
        foreach (var kind in kinds)
        {
            var subGroups = new JsonObject();
            for (int g = 0; g < 10; g++)
            {
                var group = new JsonObject();
                for (int i = 0; i < perKind / 10; i++)
                {
                    string id = $"{kind}_{g}_{i}";
                    group[$"k{i}"] = kind switch
                    {
                        "78b6f" => new JsonObject { ["9j855hivi"] = "Mod " + id, ["u7o8313"] = $"mods/{id}.mcaddon", ["v8m0p"] = new JsonArray($"mods/icons/{id}_1.png", $"mods/icons/{id}_2.png"), ["9ccmyn"] = "A description of a few words that reads like a real one. " + id },
                        "affn2q" => new JsonObject { ["vga"] = "Map " + id, ["m02pizonk"] = $"maps/{id}.mcworld", ["ipokmkh"] = new JsonArray($"maps/icons/{id}.png"), ["kf2va0ls5"] = "A map description. " + id },
                        "kxru5" => new JsonObject { ["i8v"] = $"skins/source/{id}.png", ["0zvi73"] = $"skins/icons/{id}.png" },
                        "aauunj_kgp" => new JsonObject { ["xdog0mbwkl"] = "Pack " + id, ["2wu2l_3"] = $"textures/{id}.mcpack", ["xsov"] = $"textures/icons/{id}.png", ["mdt_7tr75"] = "A pack description. " + id },
                        _ => new JsonObject { ["oy8isx"] = "Seed " + id, ["32ezlc8kz"] = "-4242" + i, ["m_n"] = $"seeds/{id}.png", ["r0ke"] = "A seed description. " + id },
                    };
                }
                subGroups[$"Group {g}"] = group;
            }
            root[kind] = subGroups;
        }
        return root.ToJsonString();
    }
}
