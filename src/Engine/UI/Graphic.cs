using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>Something drawn in a rectangle with a colour; it can receive pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A tint multiplied over <see cref="Color"/> (selectables use it for press and disabled looks).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour drawn: colour, tint and group opacity together.</summary>
    protected Color DrawColor(in UiDrawContext ctx)
    {
        var c = Color * Tint;
        return c with { A = c.A * ctx.Alpha };
    }

    protected internal abstract void Draw(in UiDrawContext ctx);

    /// <summary>Whether a point on screen inside the rectangle counts as a hit (the rectangle test is done already).</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint) => true;

    // The selectables that show their state on this graphic: they sleep while it is hidden and wake when it shows.
    private List<Selectable>? _tinters;

    internal void AddTinter(Selectable s) => (_tinters ??= []).Add(s);

    internal void RemoveTinter(Selectable s) => _tinters?.Remove(s);

    protected override void OnEnable()
    {
        SetLayoutDirty();
        if (_tinters != null)
            foreach (var s in _tinters) s.TargetShown();
    }

    protected override void OnDisable() => SetLayoutDirty();

    protected void SetLayoutDirty()
    {
        if (GameObject.RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
