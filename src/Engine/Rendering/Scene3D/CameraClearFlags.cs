namespace BlockShelf.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Its rectangle is filled with the background colour (depth cleared too).</summary>
    SolidColor,
    /// <summary>Only depth is cleared: the camera draws over what is already there (a model over the UI).</summary>
    DepthOnly,
}
