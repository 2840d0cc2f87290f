using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Words about a control (what its icon does), shown in a small box near the pointer once the pointer has rested on
/// the control for <see cref="TooltipLayer.Delay"/> seconds. The nearest tooltip at or above the object under the
/// pointer is the one shown.
/// </summary>
public sealed class Tooltip : Component
{
    public string Text { get; set; } = "";

    protected override void Awake() => TooltipLayer.For(Runtime);
}
