using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Fades a scroll view's content out at an edge while more of it lies beyond that edge (a row of chips cut by the
/// window): a gradient from the colour behind the view to clear, at each end along the scroll, eased in and out.
/// </summary>
public sealed class EdgeFade : Component
{
    public const float DefaultWidth = 120;

    /// <summary>Content hidden past an edge by less than this (layout units) counts as none.</summary>
    private const float Slack = 1;

    private ScrollRect _scroll = null!;
    private GradientImage _start = null!, _end = null!;
    private Color _color;
    private float _startOpacity, _endOpacity;
    private bool _seen;
    private bool _findColor;

    /// <summary>
    /// Adds the fades to a scroll view, over its viewport, in the colour of what lies behind it: the given one, or
    /// else that of the nearest plain opaque panel around the view (the frame's clear colour when there is none).
    /// </summary>
    public static EdgeFade Attach(ScrollRect scroll, Color? behind = null, float width = DefaultWidth)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        var holder = UiFactory.Element(scroll.GameObject, "EdgeFade");
        holder.RectTransform!.Stretch();
        bool across = scroll.Horizontal;
        var fade = new EdgeFade
        {
            _scroll = scroll,
            _color = behind ?? default,
            _findColor = behind == null,
            _start = Side(holder, "Start", across ? RectSide.Left : RectSide.Top, width),
            _end = Side(holder, "End", across ? RectSide.Right : RectSide.Bottom, width),
        };
        holder.AddComponent(fade);
        return fade;
    }

    private static GradientImage Side(GameObject holder, string name, RectSide side, float width)
    {
        var go = UiFactory.Element(holder, name);
        var rt = go.RectTransform!;
        (Vector2 min, Vector2 max, Vector2 size) = side switch
        {
            RectSide.Left => (Vector2.Zero, new Vector2(0, 1), new Vector2(width, 0)),
            RectSide.Right => (new Vector2(1, 0), Vector2.One, new Vector2(width, 0)),
            RectSide.Top => (new Vector2(0, 1), Vector2.One, new Vector2(0, width)),
            _ => (Vector2.Zero, new Vector2(1, 0), new Vector2(0, width)),
        };
        rt.SetAnchors(min, max, side switch { RectSide.Left => new(0, 0.5f), RectSide.Right => new(1, 0.5f), RectSide.Top => new(0.5f, 1), _ => new(0.5f, 0) });
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
        var g = go.AddComponent<GradientImage>();
        g.Solid = side;
        g.Color = Color.Clear;
        return g;
    }

    /// <summary>How much of the fade at the start (left or top) shows, 0 to 1.</summary>
    public float StartOpacity => _startOpacity;

    /// <summary>How much of the fade at the end (right or bottom) shows, 0 to 1.</summary>
    public float EndOpacity => _endOpacity;

    /// <summary>The colour the content fades into.</summary>
    public Color Behind
    {
        get
        {
            if (_findColor) _color = ColourBehind(_scroll.GameObject);
            return _color;
        }
        set { _color = value; _findColor = false; }
    }

    protected override void OnEnable() => _seen = false;

    private Color ColourBehind(GameObject view)
    {
        for (var o = view.Parent; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Image { IsActiveAndEnabled: true, Sprite: null, Texture: null } panel && (panel.Color * panel.Tint).A >= 0.99f)
                    return panel.Color * panel.Tint;
            }
        }
        return UiContext.For(Runtime).ClearColor;
    }

    protected internal override void LateUpdate()
    {
        if (_scroll == null || _scroll.IsDestroyed || _scroll.Content == null) return;
        var (view, content) = _scroll.MeasureBounds();
        bool before, after;
        if (_scroll.Horizontal)
        {
            before = content.XMin < view.XMin - Slack;
            after = content.XMax > view.XMax + Slack;
        }
        else
        {
            before = content.YMax > view.YMax + Slack;
            after = content.YMin < view.YMin - Slack;
        }
        // The first frame shows what is, without easing in.
        float step = _seen ? Runtime.Clock.DeltaTime / Theme.FadeDuration : 1;
        _seen = true;
        _startOpacity = Toward(_startOpacity, before ? 1 : 0, step);
        _endOpacity = Toward(_endOpacity, after ? 1 : 0, step);
        if (_startOpacity <= 0 && _endOpacity <= 0)
        {
            _start.Color = _end.Color = Color.Clear;
            return;
        }
        var behind = Behind;
        _start.Color = behind.WithAlpha(behind.A * _startOpacity);
        _end.Color = behind.WithAlpha(behind.A * _endOpacity);
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
