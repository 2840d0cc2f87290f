using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Guides;

/// <summary>The craft guide screen; start-up calls <see cref="Initialize"/> once its index has arrived.</summary>
public sealed class CraftGuideControllerTarnelAndroid : Component
{
    public const string FileName = "craftguide.json";

    /// <summary>The running app's one CraftGuideController (the last one created).</summary>
    public static CraftGuideControllerTarnelAndroid? Instance => Engine.Runtime.HasCurrent ? Engine.Runtime.Current.Registry.Find<CraftGuideControllerTarnelAndroid>() : null;

    public bool IsInitialized { get; private set; }

    protected override void Awake() => Runtime.Registry.Set(this);

    protected override void OnDestroy()
    {
        Runtime.Registry.Remove(this);
    }

    /// <summary>Reads the craft guide index from the storage root.</summary>
    public void Initialize()
    {
        IsInitialized = true;
        if (!File.Exists(LocalTarnelAndroid.PathTarnelAndroid + FileName))
            Log.Error("!File.Exists Craft guide TarnelAndroid");
    }
}
