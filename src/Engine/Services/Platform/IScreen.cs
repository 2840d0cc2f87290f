namespace BlockShelf.Engine.Services.Platform;

/// <summary>The drawing surface: size in pixels and the part of it not covered by system bars or notches.</summary>
public interface IScreen
{
    int Width { get; }
    int Height { get; }

    /// <summary>In pixels, y up from the bottom edge.</summary>
    Rect SafeArea { get; }

    /// <summary>Pixels per point of the display (2 on a HiDPI screen).</summary>
    float ScaleFactor { get; }

    /// <summary>The window's title (set on the main thread); a screen with no window only keeps it.</summary>
    string Title { get; set; }
}
