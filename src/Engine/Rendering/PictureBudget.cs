namespace BlockShelf.Engine.Rendering;

/// <summary>The largest picture a use accepts: a side and a pixel count, read from the header before decoding.</summary>
public readonly record struct PictureBudget(int MaxSide, long MaxPixels)
{
    /// <summary>Icons and pager pictures: up to 4096 x 4096.</summary>
    public static PictureBudget Icon { get; } = new(4096, 4096L * 4096);

    /// <summary>Wallpapers, shown whole and saved to the gallery: a long side up to 8192, about 40 megapixels.</summary>
    public static PictureBudget Wallpaper { get; } = new(8192, 8192L * 4608);

    public bool Allows(int width, int height) =>
        width >= 1 && height >= 1 && width <= MaxSide && height <= MaxSide && (long)width * height <= MaxPixels;

    public override string ToString() => $"{MaxSide} per side, {MaxPixels / 1_000_000.0:0.#} megapixels";
}
