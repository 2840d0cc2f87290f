using BlockShelf.App.Delivery;
using BlockShelf.App.Players;
using BlockShelf.App.Settings;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Rendering;
using BlockShelf.LocalCloud;

namespace BlockShelf.App;

/// <summary>
/// Where the app's files come from: the configured cloud storage service, or, with no cloud settings
/// given, the loopback cloud started in process over a generated sample folder.
/// </summary>
public sealed class CloudConnection : IAsyncDisposable
{
    private CloudConnection(CloudSettings settings, LocalCloudServer? local, string description, ProfileServices profiles)
    {
        Settings = settings;
        Profiles = profiles;
        Local = local;
        Description = description;
    }

    public CloudSettings Settings { get; }

    /// <summary>
    /// The profile services of the player skin search: the configured ones, else the loopback cloud's when it
    /// runs, else the vendor's.
    /// </summary>
    public ProfileServices Profiles { get; }

    /// <summary>The loopback cloud when the app runs on its embedded default; null with a configured service.</summary>
    public LocalCloudServer? Local { get; }

    /// <summary>The servers screen's pinger: on the embedded default it asks only this machine.</summary>
    public ServerPinger Pinger => new() { LoopbackOnly = Local != null };

    /// <summary>One line for the log saying where files come from (no secrets).</summary>
    public string Description { get; }

    public static async Task<CloudConnection> OpenAsync(AppSettings settings, string? sampleFolder, LocalCloudOptions? options = null)
    {
        if (settings.Cloud.AnyGiven)
            return new CloudConnection(settings.Cloud, null, $"Using the cloud storage service at {settings.Cloud.ContentBaseUrl}", ProfilesFrom(settings, null));

        var folder = sampleFolder ?? Path.Combine(AppPaths.CacheFolder(), "sample-cloud");
        SampleContentGenerator.EnsureGenerated(folder, rawIconEncoder: EncodeRawIcon);
        var credentials = LocalCloudCredentials.Generate();
        var server = await LocalCloudServer.StartAsync(folder, credentials, options).ConfigureAwait(false);
        var cloud = new CloudSettings
        {
            AppKey = credentials.AppKey,
            AppSecret = credentials.AppSecret,
            RefreshToken = credentials.RefreshToken,
            ApiBaseUrl = server.ApiBaseUrl,
            ContentBaseUrl = server.ContentBaseUrl,
        };
        string description = $"No cloud settings given: serving the sample content in {folder} from the loopback cloud at {server.ApiBaseUrl}";
        return new CloudConnection(cloud, server, description, ProfilesFrom(settings, server));
    }

    private static ProfileServices ProfilesFrom(AppSettings settings, LocalCloudServer? local)
    {
        var defaults = local == null
            ? new ProfileServices()
            : new ProfileServices { NameLookupBase = local.ProfileApiBase, ProfileBase = local.SessionServerBase, TextureBase = local.TextureBase };
        return new ProfileServices
        {
            NameLookupBase = settings.ProfileApiUrl is { Length: > 0 } lookup ? lookup : defaults.NameLookupBase,
            ProfileBase = settings.SessionServerUrl is { Length: > 0 } profile ? profile : defaults.ProfileBase,
            TextureBase = settings.ProfileTextureUrl is { Length: > 0 } texture ? texture : defaults.TextureBase,
        };
    }

    /// <summary>Writes a generated picture as a raw icon file, RGB or RGBA8 by whether it has transparency.</summary>
    public static byte[] EncodeRawIcon(RgbaCanvas canvas) =>
        Catalogue.ReadyTextureWriter.Encode(canvas.Pixels, canvas.Width, canvas.Height, topRowFirst: true);

    public async ValueTask DisposeAsync()
    {
        if (Local != null) await Local.DisposeAsync().ConfigureAwait(false);
    }
}
