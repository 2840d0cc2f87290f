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

    /// <summary>Gives <paramref name="target"/> its tooltip (or changes the one it has).</summary>
    public static Tooltip Set(GameObject target, string text)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tip = target.GetOrAddComponent<Tooltip>();
        tip.Text = text ?? "";
        return tip;
    }

    protected override void Awake() => TooltipLayer.For(Runtime);
}
