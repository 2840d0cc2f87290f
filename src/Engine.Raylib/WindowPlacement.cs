using System.Text.Json;
using System.Text.Json.Serialization;
using BlockShelf.Engine.Services;

namespace BlockShelf.Engine.Raylib;

/// <summary>
/// Where the window was and how big, in the desktop's screen units (the position is the top-left corner of its
/// drawing area), kept in the data folder between runs. <see cref="Maximized"/> keeps the size it had before.
/// </summary>
public sealed record WindowPlacement(
    [property: JsonPropertyName("x")] int X,
    [property: JsonPropertyName("y")] int Y,
    [property: JsonPropertyName("width")] int Width,
    [property: JsonPropertyName("height")] int Height,
    [property: JsonPropertyName("maximized")] bool Maximized = false)
{
    public const string FileName = "window.json";

    /// <summary>How much of the window's top edge must lie on a monitor for the saved position to be used.</summary>
    private const int GripWidth = 64, GripHeight = 32;

    /// <summary>The saved placement, or null when there is none or it cannot be read (said in the log, nothing is thrown).</summary>
    public static WindowPlacement? Load(string file, Logger log)
    {
        if (!File.Exists(file)) return null;
        try
        {
            var p = JsonSerializer.Deserialize(File.ReadAllBytes(file), WindowPlacementJson.Default.WindowPlacement);
            if (p != null && p.Width > 0 && p.Height > 0 && p.Width <= 100_000 && p.Height <= 100_000) return p;
            log.Warning($"The window's saved place in {file} has no usable size; the window opens at its default place.");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"The window's saved place could not be read from {file} ({ex.Message}); the window opens at its default place.");
        }
        return null;
    }

    public void Save(string file, Logger log)
    {
        try
        {
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Files.WriteAllBytesAtomic(file, JsonSerializer.SerializeToUtf8Bytes(this, WindowPlacementJson.Default.WindowPlacement));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window's place could not be saved to {file}: {ex.Message}");
        }
    }

    /// <summary>
    /// The monitor (an index into <paramref name="monitors"/>) on which the window's top edge can be grabbed, or
    /// -1 when it lies off every monitor (one that was unplugged, a resolution that shrank).
    /// </summary>
    public int MonitorShowingTop(IReadOnlyList<Rect> monitors)
    {
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            float across = MathF.Min(X + Width, m.XMax) - MathF.Max(X, m.X);
            bool topInside = Y >= m.Y && Y + GripHeight <= m.YMax;
            if (topInside && across >= Math.Min(GripWidth, Width)) return i;
        }
        return -1;
    }

    /// <summary>The saved size, no larger than <paramref name="monitor"/> and no smaller than the window allows.</summary>
    public (int Width, int Height) SizeWithin(Rect monitor, int minWidth, int minHeight) =>
        (Math.Clamp(Width, minWidth, Math.Max(minWidth, (int)monitor.Width)),
         Math.Clamp(Height, minHeight, Math.Max(minHeight, (int)monitor.Height)));
}

/// <summary>The placement's JSON form, generated when the app is compiled.</summary>
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
