using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>Clips drawing and pointer hits of the object's subtree to its rectangle; nested masks intersect.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the object's own graphic is drawn (it always limits the children).</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    // A mask coming or going changes how far its subtree reaches on screen.
    protected override void OnEnable() => GameObject.RectTransform?.ForgetWalkBounds();

    protected override void OnDisable() => GameObject.RectTransform?.ForgetWalkBounds();
}
