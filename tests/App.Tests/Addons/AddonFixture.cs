using BlockShelf.App.Addons;
using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Tests.Addons;

/// <summary>The addon maker's logic on the headless host over a temporary storage root, with a bridge to the game.</summary>
public sealed class AddonFixture : IDisposable
{
    public AddonFixture()
    {
        DataPath = Directory.CreateTempSubdirectory("addons").FullName;
        Host = new HeadlessHost(new RuntimeOptions { DataPath = DataPath, PreferencesPath = Path.Combine(DataPath, "preferences.json") });
        new AppComposition().Register(Host.Runtime);
        Bridge = new GameObject("Bridge").AddComponent<AndroidHostBridge>();
    }

    public string DataPath { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public AndroidHostBridge Bridge { get; }

    /// <summary>A creature whose document and image are on disk, as after its card was built.</summary>
    public MobModel Creature(string name, string document, string display = "Display")
    {
        Directory.CreateDirectory(AddonMakerDownload.LocalFolderAddons + "images");
        File.WriteAllBytes(AddonMakerDownload.LocalImagePath(name), TinyPng);
        AddonMakerDownload.SaveMobJson(name, document);
        return new MobModel { InternalNameTarnelAndroid = name, DisplayNameTarnelAndroid = display };
    }

    /// <summary>A 1 x 1 PNG.</summary>
    public static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}
