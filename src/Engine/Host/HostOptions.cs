using BlockShelf.Engine.Services;
using BlockShelf.Engine.Services.Platform;

namespace BlockShelf.Engine.Host;

/// <summary>What every host is given: the app's folders and log, and any platform service to use instead of the host's own.</summary>
public class HostOptions
{
    public string DataPath { get; init; } = Path.Combine(Path.GetTempPath(), "BlockShelf");

    /// <summary>The preferences file; null keeps preferences in memory only.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>Seconds from a change of the preferences to their file being written on its own; null writes only when flushed.</summary>
    public double? PreferencesSaveDelay { get; init; } = Preferences.DefaultSaveDelay;

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>Seed for the app's random source; null picks one.</summary>
    public int? RandomSeed { get; init; }

    // Services given here replace the host's own choice.
    public IClipboard? Clipboard { get; init; }
    public IToasts? Toasts { get; init; }
    public IGallerySaver? Gallery { get; init; }
    public IPermissions? Permissions { get; init; }
    public IScreen? Screen { get; init; }
    public IShell? Shell { get; init; }
}
