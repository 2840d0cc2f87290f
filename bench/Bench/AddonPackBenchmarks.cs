using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BlockShelf.App;
using BlockShelf.App.Addons;
using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;
using BlockShelf.LocalCloud;

namespace BlockShelf.Bench;

/// <summary>
/// Installing a creature from the edit screen: the edited document is stored, built into a behaviour pack and handed
/// to the game, for the sample's largest entity document. The target is under 50 ms.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class AddonPackBenchmarks
{
    sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    private string _cloud = "", _data = "", _name = "";
    private JsonObject _document = new();
    private HeadlessHost? _host;
    private MobModel _mob = new();
    private int _build;

    [GlobalSetup]
    public void Setup()
    {
        _cloud = Directory.CreateTempSubdirectory("bench-addon-cloud").FullName;
        _data = Directory.CreateTempSubdirectory("bench-addon-data").FullName;
        SampleContentGenerator.EnsureGenerated(_cloud);
        var largest = new DirectoryInfo(Path.Combine(_cloud, "AddonMaker", "entities")).GetFiles("*.json").MaxBy(f => f.Length)!;
        _name = Path.GetFileNameWithoutExtension(largest.Name);
        Console.WriteLine($"// Largest entity document: {largest.Name}, {largest.Length} bytes");

        _host = new HeadlessHost(new RuntimeOptions { DataPath = _data });
        new AppComposition().Register(_host.Runtime);
        new GameObject("Bridge").AddComponent<AndroidHostBridge>();
        _document = (JsonObject)JsonNode.Parse(File.ReadAllText(largest.FullName))!;
        Directory.CreateDirectory(AddonMakerDownload.LocalFolderAddons + "images");
        File.Copy(Path.Combine(_cloud, "AddonMaker", "images", _name + ".png"), AddonMakerDownload.LocalImagePath(_name));
        _mob = new MobModel { InternalNameTarnelAndroid = _name, DisplayNameTarnelAndroid = _name };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Directory.Delete(_cloud, true);
        Directory.Delete(_data, true);
    }

    /// <summary>A new pack name each time, so every call builds its archive (an existing one would be reused).</summary>
    [Benchmark]
    public bool SaveBuildAndHandOver()
    {
        _document["PackName"] = "Bench " + _build++;
        AddonMakerDownload.SaveMobJson(_name, MobStatRules.Serialize(_document));
        bool handed = AddonMakerUtils.InstallModTarnelAndroid(_mob);
        File.Delete(Path.Combine(_data, "MineCraftPacks", (string)_document["PackName"]! + ".mcpack"));
        return handed;
    }
}
