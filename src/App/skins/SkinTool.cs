namespace BlockShelf.App.Skins;

/// <summary>The studio's painting tools, numbered as their buttons are.</summary>
public enum SkinTool
{
    /// <summary>The whole skin takes the current colour.</summary>
    Fill = 0,

    /// <summary>The brush square becomes transparent.</summary>
    Eraser = 1,

    /// <summary>The colour under the pointer, made opaque, becomes the current colour.</summary>
    Picker = 2,

    /// <summary>The brush square takes the current colour, alpha included.</summary>
    Pencil = 3,
}

public static class SkinTools
{
    /// <summary>The tools that paint a brush square, and so show the brush size panel.</summary>
    public static bool UsesBrush(this SkinTool tool) => tool is SkinTool.Eraser or SkinTool.Pencil;

    /// <summary>The tools whose colour goes into the recent colours.</summary>
    public static bool PaintsColour(this SkinTool tool) => tool is SkinTool.Fill or SkinTool.Pencil;
}
