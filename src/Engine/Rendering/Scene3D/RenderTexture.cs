namespace BlockShelf.Engine.Rendering;

/// <summary>
/// A picture a camera renders into instead of the screen. In the window it lives on the GPU and is read back on
/// request; without one the software rasteriser draws straight into <see cref="Pixels"/>. Rows start at the bottom.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        if (width < 1 || height < 1 || width > Texture2D.MaxSide || height > Texture2D.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture of {width} x {height} is not allowed.");
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
        Depth = new float[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "";

    /// <summary>The CPU copy of the picture.</summary>
    internal Color32[] Pixels { get; }

    internal float[] Depth { get; }

    /// <summary>Set when the GPU holds a newer picture than <see cref="Pixels"/>.</summary>
    internal IRenderDevice3D? PendingOn { get; set; }

    /// <summary>Host-side resource (a GPU render target) that the window host attaches.</summary>
    public object? HostHandle { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Called when the render texture is destroyed, so the host can free its GPU copy.</summary>
    public static event Action<RenderTexture>? Destroyed;

    /// <summary>Brings the CPU copy up to date with the last render.</summary>
    private void Sync()
    {
        if (PendingOn is not { } device) return;
        PendingOn = null;
        device.ReadBack(this, Pixels);
    }

    /// <summary>The pixel at (x, y) of the last render, row 0 at the bottom.</summary>
    public Color32 GetPixel(int x, int y)
    {
        Sync();
        return Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
    }

    /// <summary>Every pixel of the last render, row 0 at the bottom.</summary>
    public Color32[] GetPixels32()
    {
        Sync();
        return (Color32[])Pixels.Clone();
    }

    /// <summary>
    /// Copies the width x height block whose bottom-left corner is (x, y) into the texture's bottom-left corner,
    /// as a camera's picture is read into an image. Parts outside either picture are left out.
    /// </summary>
    public void ReadPixels(Texture2D destination, int x, int y, int width, int height)
    {
        Sync();
        int w = Math.Min(Math.Min(width, Width - x), destination.Width);
        int h = Math.Min(Math.Min(height, Height - y), destination.Height);
        if (x < 0 || y < 0 || w <= 0 || h <= 0) return;
        for (int row = 0; row < h; row++)
            destination.SetPixelRow(0, row, Pixels.AsSpan((y + row) * Width + x, w));
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Destroyed?.Invoke(this);
        HostHandle = null;
    }
}
