namespace BlockShelf.Engine.UI;

/// <summary>Where an arrow key points on screen.</summary>
public enum MoveDirection
{
    Left,
    Right,
    Up,
    Down,
}
