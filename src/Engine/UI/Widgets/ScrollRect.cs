using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Moves its content inside a viewport by drag (with inertia), by the wheel (at once, no velocity) or by code.
/// Elastic bounds rubber-band while dragging and spring back with a critically damped smooth step; the change
/// notification fires in late update, at most once a frame, whenever the content's position, the content's bounds
/// or the view's bounds changed. Normalised (0, 0) is the bottom-left.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Vector2 _velocity;
    private bool _dragging, _scrolling;
    private Vector2 _pointerStartLocal, _contentStartPosition;
    private Rect _viewBounds, _contentBounds;
    private Rect _prevViewBounds, _prevContentBounds;
    private Rect _rawContentBounds, _prevRawContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area (the scroll view's own rectangle unless set).</summary>
    public RectTransform? Viewport { get => _viewport; set => _viewport = value; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 1f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private ScrollOnScreenIndex? _onScreen;

    /// <summary>
    /// Calls <paramref name="listener"/> with the normalised position at the change notifications that may have
    /// moved <paramref name="target"/> (inside the content) onto the screen or off it, in place of every one:
    /// at the first notification after the watch begins, and then at each one at which the target is near the
    /// screen or was near it at the one before. Near means that its rectangle, grown by its own height above
    /// and below, overlaps the screen's height; only the vertical position counts. Listeners are called after
    /// those of <see cref="OnValueChanged"/>, in the order their watches began; however many rectangles are
    /// watched, a notification costs what those near the screen cost.
    /// </summary>
    public ScrollWatch WatchOnScreen(RectTransform target, Action<Vector2> listener)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(listener);
        return (_onScreen ??= new ScrollOnScreenIndex(this)).Add(target, listener);
    }

    /// <summary>Rectangles watched through <see cref="WatchOnScreen"/> and not yet let go.</summary>
    public int OnScreenWatchCount => _onScreen?.Count ?? 0;

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => _viewport ?? RectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>The view's rectangle and the content's (unpadded), both in the view's local space, measured now.</summary>
    internal (Rect View, Rect Content) MeasureBounds()
    {
        UpdateBounds();
        return (_viewBounds, _rawContentBounds);
    }

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        _pointerStartLocal = ViewRect.ScreenToLocal(eventData.Position);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActiveAndEnabled || Content == null) return;
        var local = ViewRect.ScreenToLocal(eventData.Position);
        UpdateBounds();
        var pointerDelta = local - _pointerStartLocal;
        // The content is a child of the view (usually through the viewport): convert the delta into its parent's units.
        pointerDelta = ToContentParentDelta(pointerDelta);
        var position = _contentStartPosition + pointerDelta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        EnsureLayout();
        UpdateBounds();
        // The wheel is positive up and right; turning it down or to the right moves forward, which is content
        // going up in a column and left in a row.
        var delta = eventData.ScrollDelta;
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        delta.X *= -1;
        _scrolling = true;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    private Vector2 ToContentParentDelta(Vector2 viewDelta)
    {
        if (Content?.ParentRect is not { } cp || cp == ViewRect) return viewDelta;
        var a = ViewRect.LocalToWorld;
        var b = cp.LocalToWorld;
        Matrix4x4.Invert(b, out var inv);
        var m = a * inv;
        var d = Vector3.TransformNormal(new Vector3(viewDelta, 0), m);
        return new Vector2(d.X, d.Y);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- per frame ----

    protected internal override void LateUpdate()
    {
        if (Content == null || Content.GameObject.IsDestroyed) return;
        EnsureLayout();
        UpdateBounds();
        float dt = Runtime.Clock.DeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0 && !_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    float smoothTime = Elasticity;
                    if (_scrolling) smoothTime *= 3f;
                    p = Mathf.SmoothDamp(p, p + off, ref v, smoothTime, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { _velocity.X = v; position.X = p; }
                else { _velocity.Y = v; position.Y = p; }
            }
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        // The unpadded bounds count too: cells added to a list shorter than the view must notify as well.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds ||
            _rawContentBounds != _prevRawContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            UpdatePrevData();
            var value = NormalizedPosition;
            OnValueChanged.Invoke(value);
            _onScreen?.Notify(value);
        }
        _scrolling = false;
    }

    private void UpdatePrevData()
    {
        _prevPosition = Content!.AnchoredPosition;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _prevRawContentBounds = _rawContentBounds;
        _hasPrev = true;
    }

    private void EnsureLayout() => UiContext.For(Runtime).EnsureLayout();

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (!Horizontal) position.X = Content!.AnchoredPosition.X;
        if (!Vertical) position.Y = Content!.AnchoredPosition.Y;
        if (position != Content!.AnchoredPosition)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---- bounds (in the view's local space) ----

    private void UpdateBounds()
    {
        _viewBounds = ViewRect.LocalRect;
        _contentBounds = GetContentBounds();
        _rawContentBounds = _contentBounds;
        if (Content == null) return;
        // A content smaller than the view is padded to the view's size on the side away from its pivot.
        var size = _contentBounds.Size;
        var centre = _contentBounds.Center;
        var pivot = Content.Pivot;
        var excess = _viewBounds.Size - size;
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// Moves the content at once (no velocity) so that <paramref name="target"/>, a rectangle inside it, lies wholly
    /// in the view with <paramref name="margin"/> layout units around it where the content allows; the start of a
    /// target taller or wider than the view comes first.
    /// </summary>
    public void ScrollIntoView(RectTransform target, float margin = 0)
    {
        if (Content == null || Content.GameObject.IsDestroyed || !IsActiveAndEnabled) return;
        if (target.GameObject != Content.GameObject && !target.GameObject.IsChildOf(Content.GameObject)) return;
        EnsureLayout();
        UpdateBounds();
        var r = BoundsInView(target);
        var delta = Vector2.Zero;
        if (Vertical) delta.Y = Shift(r.YMin - margin, r.YMax + margin, _viewBounds.YMin, _viewBounds.YMax, topFirst: true);
        if (Horizontal) delta.X = Shift(r.XMin - margin, r.XMax + margin, _viewBounds.XMin, _viewBounds.XMax, topFirst: false);
        if (delta == Vector2.Zero) return;
        _velocity = Vector2.Zero;
        var position = Content.AnchoredPosition + ToContentParentDelta(delta);
        // Never past the content's ends: the view stays as full as it can.
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>How far to move the content along one axis so that [lo, hi] lies in [viewLo, viewHi].</summary>
    private static float Shift(float lo, float hi, float viewLo, float viewHi, bool topFirst)
    {
        if (hi - lo > viewHi - viewLo) return topFirst ? viewHi - hi : viewLo - lo;
        if (hi > viewHi) return viewHi - hi;
        if (lo < viewLo) return viewLo - lo;
        return 0;
    }

    private Rect BoundsInView(RectTransform target)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetWorldCorners(corners);
        Matrix4x4.Invert(ViewRect.LocalToWorld, out var inv);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var v = Vector3.Transform(new Vector3(c, 0), inv);
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    private Rect GetContentBounds()
    {
        if (Content == null) return default;
        Span<Vector2> corners = stackalloc Vector2[4];
        Content.GetWorldCorners(corners);
        Matrix4x4.Invert(ViewRect.LocalToWorld, out var inv);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var v = Vector3.Transform(new Vector3(c, 0), inv);
            var p = new Vector2(v.X, v.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            float maxOffset = _viewBounds.XMax - max.X;
            float minOffset = _viewBounds.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            float maxOffset = _viewBounds.YMax - max.Y;
            float minOffset = _viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    // ---- normalised position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (_contentBounds.Width <= _viewBounds.Width || Mathf.Approximately(_contentBounds.Width, _viewBounds.Width))
                return _viewBounds.XMin > _contentBounds.XMin ? 1 : 0;
            return (_viewBounds.XMin - _contentBounds.XMin) / (_contentBounds.Width - _viewBounds.Width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (_contentBounds.Height <= _viewBounds.Height || Mathf.Approximately(_contentBounds.Height, _viewBounds.Height))
                return _viewBounds.YMin > _contentBounds.YMin ? 1 : 0;
            return (_viewBounds.YMin - _contentBounds.YMin) / (_contentBounds.Height - _viewBounds.Height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null) return;
        EnsureLayout();
        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        float contentMin = (axis == 0 ? _viewBounds.XMin : _viewBounds.YMin) - value * hidden;
        float current = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        var ap = Content.AnchoredPosition;
        float target = (axis == 0 ? ap.X : ap.Y) + contentMin - current;
        if (MathF.Abs((axis == 0 ? ap.X : ap.Y) - target) > 0.01f)
        {
            if (axis == 0) { ap.X = target; _velocity.X = 0; }
            else { ap.Y = target; _velocity.Y = 0; }
            Content.AnchoredPosition = ap;
            UpdateBounds();
        }
    }
}
