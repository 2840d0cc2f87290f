using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>Base of the groups that place their children: padding, child alignment, and the totals they report as a layout element.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    private Vector2 _laidOutSize = new(float.NaN, float.NaN);
    protected readonly List<RectTransform> RectChildren = [];

    public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; SetDirty(); } }

    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var rt = child.RectTransform;
            if (!child.ActiveInHierarchy || rt == null) continue;
            if (LayoutUtility.IgnoresLayout(child)) continue;
            RectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible; }
        else { _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible; }
    }

    protected float Size(int axis)
    {
        var s = RectTransform.Size;
        _laidOutSize = s;
        return axis == 0 ? s.X : s.Y;
    }

    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float surplus = Size(axis) - requiredSpace;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis from the left or top edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size, float scaleFactor = 1f)
    {
        Anchor(rect, axis);
        var sd = rect.SizeDelta;
        var ap = rect.AnchoredPosition;
        if (axis == 0) { sd.X = size; ap.X = pos + size * rect.Pivot.X * scaleFactor; }
        else { sd.Y = size; ap.Y = -pos - size * (1 - rect.Pivot.Y) * scaleFactor; }
        rect.SizeDelta = sd;
        rect.AnchoredPosition = ap;
    }

    /// <summary>Anchors a child to the left or top edge along an axis and sets its size there, leaving its place.</summary>
    protected static void SetChildSizeAlongAxis(RectTransform rect, int axis, float size)
    {
        Anchor(rect, axis);
        var sd = rect.SizeDelta;
        if (axis == 0) sd.X = size;
        else sd.Y = size;
        rect.SizeDelta = sd;
    }

    /// <summary>Places a child along an axis from the left or top edge, keeping its size.</summary>
    protected static void SetChildPositionAlongAxis(RectTransform rect, int axis, float pos, float scaleFactor = 1f)
    {
        Anchor(rect, axis);
        var ap = rect.AnchoredPosition;
        if (axis == 0) ap.X = pos + rect.SizeDelta.X * rect.Pivot.X * scaleFactor;
        else ap.Y = -pos - rect.SizeDelta.Y * (1 - rect.Pivot.Y) * scaleFactor;
        rect.AnchoredPosition = ap;
    }

    private static void Anchor(RectTransform rect, int axis)
    {
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        if (axis == 0) { min.X = 0; max.X = 0; }
        else { min.Y = 1; max.Y = 1; }
        if (min != rect.AnchorMin || max != rect.AnchorMax) rect.SetAnchors(min, max);
    }

    protected void SetDirty()
    {
        if (GameObject.RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable()
    {
        UiContext.For(Runtime).LayoutGroups.Add(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        UiContext.For(Runtime).LayoutGroups.Remove(this);
        SetDirty();
    }

    /// <summary>Queues every group whose rectangle changed size since it was last laid out (a parent resized it).</summary>
    internal static void QueueResized(UiContext ctx)
    {
        foreach (var g in ctx.LayoutGroups)
        {
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (g.RectTransform.Size != g._laidOutSize) LayoutRebuilder.MarkLayoutForRebuild(g.RectTransform);
        }
    }
}
