namespace BlockShelf.Engine.Rendering;

public enum DrawCommandKind
{
    FillRect,
    Quad,
    Triangles,
    Glyphs,
    PushClip,
    PopClip,
    Scene,
}
