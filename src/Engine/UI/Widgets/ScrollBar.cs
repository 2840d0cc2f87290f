using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// A thin bar along the right edge of a vertical scroll view showing where the view is in its content: the thumb's
/// length is the view's share of the content (shorter while the content is pulled past an end), and it shows while
/// the content moves and while the pointer is over the thumb or drags it, fading out after a second at rest. When
/// the content fits there is no bar. Dragging the thumb scrolls the view.
/// </summary>
public sealed class ScrollBar : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Width of the strip that takes the pointer, in layout units.</summary>
    public const float HitWidth = 32;

    /// <summary>While the bar is hidden, only this much of the strip's outer side takes the pointer (to bring it back).</summary>
    public const float HiddenHitWidth = 14;

    public const float BarWidth = 10;
    public const float HoverBarWidth = 16;

    /// <summary>Gap between the bar and the view's right, top and bottom edges.</summary>
    public const float Inset = 6;

    public const float MinThumbLength = 72;

    /// <summary>Seconds the bar stays after the content stops and the pointer leaves it.</summary>
    public const float HoldSeconds = 1f;

    private const float FadeInSeconds = 0.1f;
    private const float RestOpacity = 0.45f;
    private const float ActiveOpacity = 0.8f;

    private ScrollRect _scroll = null!;
    private RectTransform _thumb = null!;
    private ThumbHit _thumbHit = null!;
    private Image _bar = null!;
    private Vector2 _lastPosition;
    private bool _seen;
    private float _rest = float.PositiveInfinity;
    private float _opacity;
    private bool _hovered, _pressed, _dragging;
    private float _dragStartLocal, _dragStartValue;
    private float _thumbShare = 1;

    /// <summary>Adds a bar to a vertical scroll view, drawn over its viewport.</summary>
    public static ScrollBar Attach(ScrollRect scroll)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        var strip = UiFactory.Element(scroll.GameObject, "Scrollbar");
        var rt = strip.RectTransform!;
        rt.SetAnchors(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f));
        rt.SizeDelta = new Vector2(HitWidth, -2 * Inset);
        rt.AnchoredPosition = Vector2.Zero;
        var thumb = UiFactory.Element(strip, "Thumb");
        var hit = thumb.AddComponent<ThumbHit>();
        hit.Color = Color.Clear;
        var bar = UiFactory.Panel(thumb, "Bar", Theme.TextSecondary, BarWidth / 2);
        bar.RaycastTarget = false;
        bar.RectTransform.SetAnchors(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f));
        bar.RectTransform.SizeDelta = new Vector2(BarWidth, 0);
        bar.RectTransform.AnchoredPosition = new Vector2(-Inset, 0);
        var view = new ScrollBar { _scroll = scroll, _thumb = thumb.RectTransform!, _thumbHit = hit, _bar = bar };
        hit.Bar = view;
        strip.AddComponent(view);
        view.Place();
        return view;
    }

    public ScrollRect Scroll => _scroll;

    /// <summary>How much of the bar shows now, 0 (hidden) to 1.</summary>
    public float Opacity => _opacity;

    /// <summary>Whether the content is longer than the view, so that there is a bar to show.</summary>
    public bool Overflows { get; private set; }

    /// <summary>The thumb's rectangle on screen.</summary>
    public Rect ThumbScreenRect => _thumb.ScreenRect;

    protected override void OnEnable()
    {
        // A view that comes back starts at rest wherever its content now is.
        _seen = false;
        _rest = float.PositiveInfinity;
        _opacity = 0;
        _hovered = _pressed = _dragging = false;
    }

    protected internal override void LateUpdate()
    {
        if (_scroll == null || _scroll.IsDestroyed || _scroll.Content is not { } content || content.GameObject.IsDestroyed) return;
        var position = content.AnchoredPosition;
        bool moved = _seen && position != _lastPosition;
        _lastPosition = position;
        _seen = true;
        Place();
        float dt = Runtime.Clock.DeltaTime;
        if (moved || _hovered || _pressed || _dragging) _rest = 0;
        else _rest += dt;
        float target = Overflows && _rest < HoldSeconds ? 1 : 0;
        if (!Overflows) _opacity = 0;
        else if (target > _opacity) _opacity = MathF.Min(1, _opacity + dt / FadeInSeconds);
        else if (_rest >= HoldSeconds) _opacity = MathF.Max(0, 1 - (_rest - HoldSeconds) / Theme.FadeDuration);
        bool active = _hovered || _pressed || _dragging;
        _bar.Color = Theme.TextSecondary.WithAlpha((active ? ActiveOpacity : RestOpacity) * _opacity);
        _bar.RectTransform.SizeDelta = new Vector2(active ? HoverBarWidth : BarWidth, 0);
        _bar.CornerRadius = (active ? HoverBarWidth : BarWidth) / 2;
    }

    /// <summary>Sizes and places the thumb from the view's place in the content.</summary>
    private void Place()
    {
        var (view, content) = _scroll.MeasureBounds();
        float viewHeight = view.Height, contentHeight = content.Height;
        Overflows = contentHeight > viewHeight + 0.5f && viewHeight > 0;
        // Only an overflowing view has a thumb to point at; a hidden one still takes the pointer to show itself.
        _thumbHit.RaycastTarget = Overflows;
        if (!Overflows) return;
        float pulled = MathF.Max(0, view.YMax - content.YMax) + MathF.Max(0, content.YMin - view.YMin);
        float track = MathF.Max(1, RectTransform.Height);
        float share = Math.Clamp((viewHeight - pulled) / contentHeight, MathF.Min(1, MinThumbLength / track), 1);
        float value = Mathf.Clamp01((view.YMin - content.YMin) / (contentHeight - viewHeight));
        _thumbShare = share;
        float bottom = value * (1 - share);
        _thumb.SetAnchors(new Vector2(0, bottom), new Vector2(1, bottom + share), new Vector2(0.5f, 0.5f));
        _thumb.SizeDelta = Vector2.Zero;
        _thumb.AnchoredPosition = Vector2.Zero;
    }

    public void OnPointerEnter(PointerEventData eventData) => _hovered = true;

    public void OnPointerExit(PointerEventData eventData) => _hovered = false;

    public void OnPointerDown(PointerEventData eventData) => _pressed = true;

    public void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _scroll.StopMovement();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Overflows) return;
        _dragging = true;
        // From where the press was, so the thumb does not jump by the drag threshold.
        _dragStartLocal = RectTransform.ScreenToLocal(eventData.PressPosition).Y;
        _dragStartValue = _scroll.VerticalNormalizedPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        float travel = RectTransform.Height * (1 - _thumbShare);
        if (travel <= 0) return;
        float moved = RectTransform.ScreenToLocal(eventData.Position).Y - _dragStartLocal;
        _scroll.StopMovement();
        _scroll.VerticalNormalizedPosition = Mathf.Clamp01(_dragStartValue + moved / travel);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>The thumb's pointer area: all of it while the bar shows, its outer edge while it is hidden.</summary>
    private sealed class ThumbHit : Image
    {
        public ScrollBar? Bar { get; set; }

        public override bool IsRaycastLocationValid(Vector2 screenPoint)
        {
            if (Bar == null || Bar._opacity > 0.01f) return true;
            var r = RectTransform.ScreenRect;
            return screenPoint.X >= r.XMax - r.Width * (HiddenHitWidth / HitWidth);
        }
    }
}
