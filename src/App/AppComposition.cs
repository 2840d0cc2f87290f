using BlockShelf.App.Delivery;
using BlockShelf.App.Players;
using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.App.Scene;
using BlockShelf.App.Settings;
using BlockShelf.App.Skins;
using BlockShelf.Engine;

namespace BlockShelf.App;

/// <summary>
/// The one assembly of the app on a runtime: the services its scene reaches through the runtime's registry (the
/// cloud client's settings, the player search's profile services, the servers' pinger), then the scene. The window
/// and the headless runs of Program and the tests' app build through it.
/// </summary>
public sealed class AppComposition
{
    /// <summary>The app's settings (toast delay and the like).</summary>
    public AppSettings Settings { get; init; } = new();

    /// <summary>The cloud client's settings; null keeps what the runtime holds.</summary>
    public CloudSettings? Cloud { get; init; }

    /// <summary>Where the player skin search asks; null keeps the vendor's.</summary>
    public ProfileServices? Profiles { get; init; }

    /// <summary>The servers' pinger; null keeps the one that asks only this machine.</summary>
    public ServerPinger? Pinger { get; init; }

    /// <summary>The composition of a run on <paramref name="cloud"/>.</summary>
    public static AppComposition For(AppSettings settings, CloudConnection cloud) =>
        new() { Settings = settings, Cloud = cloud.Settings, Profiles = cloud.Profiles, Pinger = cloud.Pinger };

    /// <summary>Registers the services in <paramref name="runtime"/>, which becomes the current one.</summary>
    public void Register(Runtime runtime)
    {
        runtime.MakeCurrent();
        if (Cloud != null) DropboxHelper.Use(runtime, Cloud);
        if (Profiles != null) runtime.Registry.Set(Profiles);
        if (Pinger != null) runtime.Registry.Set(Pinger);
    }

    /// <summary>Registers the services and builds the scene.</summary>
    public AppScene Build(Runtime runtime)
    {
        Register(runtime);
        return SceneBuilder.Build(runtime, Settings);
    }
}
