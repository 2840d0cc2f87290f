namespace BlockShelf.Engine.Raylib;

/// <summary>What a window run did: frames, what was drawn in the last frame, quick taps recovered.</summary>
public sealed class WindowRunStats
{
    public int Frames { get; internal set; }
    public int LastFrameCommands { get; internal set; }
    public int LastFrameGlyphs { get; internal set; }
    public int QuickTaps { get; internal set; }

    /// <summary>How the window smoothed edges, and its GL renderer (null where it could not be asked).</summary>
    public EdgeSmoothing Smoothing { get; internal set; }
    public string? Renderer { get; internal set; }
}
