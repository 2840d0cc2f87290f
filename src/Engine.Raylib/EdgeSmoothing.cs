namespace BlockShelf.Engine.Raylib;

/// <summary>How a window smooths the edges of shapes.</summary>
public enum EdgeSmoothing
{
    /// <summary>By renderer: a rim on rounded shapes where the GPU is emulated in software, multisampling elsewhere.</summary>
    Auto,

    /// <summary>4x multisampling of the window's framebuffer.</summary>
    Multisample,

    /// <summary>No multisampling; the tessellator gives rounded shapes a one-pixel feathered rim.</summary>
    Rim,
}
