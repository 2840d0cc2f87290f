using BlockShelf.Engine.Services;
using BlockShelf.Engine.Services.Platform;

namespace BlockShelf.Engine.Raylib;

/// <summary>How the window host runs an app.</summary>
public sealed class WindowHostOptions : Host.HostOptions
{
    /// <summary>The window's first title; the app changes it through the screen service's title.</summary>
    public string Title { get; init; } = "BlockShelf";

    /// <summary>Keep the window's size and place in the data folder and open it there next time.</summary>
    public bool RememberPlacement { get; init; } = true;

    /// <summary>Quit after this many frames (screenshots, smoke runs); null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Ends the run as closing the window does (a quit signal, an embedding program).</summary>
    public CancellationToken Stop { get; init; }

    /// <summary>Save the last frame as PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Called after every frame with its times (frame-time harnesses); the frame then flushes its drawing and
    /// waits for the driver to finish it before the swap, and waits for the swap to finish after it.
    /// </summary>
    public Action<WindowFrameTime>? OnFrameTimed { get; init; }

    /// <summary>Called after the scene was closed, before the window goes.</summary>
    public Action<Runtime>? OnExit { get; init; }

    /// <summary>The 3D pass: called each frame after clearing and before the UI is drawn.</summary>
    public Action<Runtime>? Draw3D { get; init; }

    /// <summary>How edges are smoothed: by renderer unless set.</summary>
    public EdgeSmoothing Smoothing { get; init; } = EdgeSmoothing.Auto;

    /// <summary>Window size in points before it is fitted to the monitor (a portrait phone shape).</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 1170;

    /// <summary>
    /// Recover clicks whose press and release both fell between two frames (the button state alone loses them).
    /// </summary>
    public bool QuickTapRecovery { get; init; } = true;
}
