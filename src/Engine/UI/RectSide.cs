namespace BlockShelf.Engine.UI;

public enum RectSide
{
    Left,
    Right,
    Top,
    Bottom,
}
