using BlockShelf.Engine.Services;
using BlockShelf.Engine.Services.Platform;

namespace BlockShelf.Engine;

public sealed class RuntimeOptions
{
    /// <summary>The app's persistent data folder.</summary>
    public string DataPath { get; init; } = Path.Combine(Path.GetTempPath(), "BlockShelf");

    /// <summary>The preferences file; null keeps preferences in memory only.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>Seconds from a change of the preferences to their file being written on its own; null writes only when flushed.</summary>
    public double? PreferencesSaveDelay { get; init; } = Preferences.DefaultSaveDelay;

    public PlatformServices? Platform { get; init; }

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];

    /// <summary>Seed for the app's random source; null picks one.</summary>
    public int? RandomSeed { get; init; }
}
