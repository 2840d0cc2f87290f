namespace BlockShelf.App.Scene.Kit;

/// <summary>Where an element sits in its parent: a corner, an edge's middle, the centre, or stretched along edges.</summary>
public enum Preset
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,

    /// <summary>Across the top edge, full width.</summary>
    TopStretch,
    /// <summary>Across the middle, full width.</summary>
    MiddleStretch,
    /// <summary>Across the bottom edge, full width.</summary>
    BottomStretch,
    /// <summary>Down the left edge, full height.</summary>
    LeftStretch,
    /// <summary>Down the middle, full height.</summary>
    CenterStretch,
    /// <summary>Down the right edge, full height.</summary>
    RightStretch,
    /// <summary>The whole parent.</summary>
    Stretch,
}
