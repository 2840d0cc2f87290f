namespace BlockShelf.Engine.Raylib;

/// <summary>What the window host uploaded for a texture: the GPU texture and the version and shape it holds.</summary>
internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D Texture;
    public int Version = -1;
    public int Width, Height;
    public bool Compressed;
    public Rendering.FilterMode Filter;

    /// <summary>The backend (and so the window's GL context) the texture was uploaded with.</summary>
    public object? Owner;
}
