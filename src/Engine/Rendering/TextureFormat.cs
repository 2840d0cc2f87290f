namespace BlockShelf.Engine.Rendering;

public enum TextureFormat
{
    /// <summary>Four 8-bit channels per pixel.</summary>
    Rgba32,
    /// <summary>ETC2 RGB: 8 bytes per 4 x 4 block.</summary>
    Etc2Rgb,
    /// <summary>ETC2 RGBA8: an EAC alpha block and an ETC2 colour block, 16 bytes per 4 x 4 block.</summary>
    Etc2Rgba8,
    /// <summary>One 8-bit channel per pixel: the alpha of white (glyph coverage).</summary>
    Alpha8,
}
