using System.Numerics;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Places its children by a rule of its own size, inside the layout pass: a screen that lays out differently when
/// wide (side by side) or short switches in the same frame the window or the canvas changes size, before anything
/// under it is laid out or drawn. The rule runs when the size differs from the last one it arranged for, and again
/// after <see cref="Rearrange"/>.
/// </summary>
public sealed class ArrangeBySize : LayoutGroup
{
    /// <summary>Sets the children's anchors and offsets for the size given (in the object's own units).</summary>
    public Action<Vector2>? Arrange;

    private Vector2 _arranged = new(float.NaN, float.NaN);

    /// <summary>The size the rule last arranged for.</summary>
    public Vector2 ArrangedSize => _arranged;

    /// <summary>Runs the rule again at the next layout pass (something it reads besides the size changed).</summary>
    public void Rearrange()
    {
        _arranged = new(float.NaN, float.NaN);
        SetDirty();
    }

    public override void CalculateLayoutInputVertical() { }

    public override void SetLayoutHorizontal()
    {
        var size = new Vector2(Size(0), Size(1));
        if (size == _arranged || Arrange == null) return;
        _arranged = size;
        Arrange(size);
    }

    public override void SetLayoutVertical() { }
}
