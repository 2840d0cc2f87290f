using System.Numerics;

namespace BlockShelf.Engine.UI;

/// <summary>A value from <see cref="MinValue"/> to <see cref="MaxValue"/> shown by a fill and a handle, set by pressing and dragging.</summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 1, _value;
    private bool _whole;
    private RectTransform? _fill, _handle;

    public Slider() => PressScale = 1f;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public float MinValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value
    {
        get => _whole ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.InverseLerp(_min, _max, Value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (_fill != null && !_fill.GameObject.IsDestroyed)
        {
            _fill.SetAnchors(Vector2.Zero, new Vector2(t, 1));
            _fill.SizeDelta = Vector2.Zero;
            _fill.AnchoredPosition = Vector2.Zero;
        }
        if (_handle != null && !_handle.GameObject.IsDestroyed)
        {
            _handle.SetAnchors(new Vector2(t, 0), new Vector2(t, 1));
            _handle.AnchoredPosition = new Vector2(0, _handle.AnchoredPosition.Y);
        }
    }

    protected override void OnEnable() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    /// <summary>Left and right move the value a tenth of its range (a whole step for whole numbers); up and down move the focus.</summary>
    public override bool OnMove(MoveDirection direction)
    {
        if (direction is MoveDirection.Up or MoveDirection.Down || !IsInteractable()) return base.OnMove(direction);
        float step = _whole ? MathF.Sign(_max - _min) : (_max - _min) / 10f;
        Value += direction == MoveDirection.Right ? step : -step;
        return true;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var area = _fill?.ParentRect ?? RectTransform;
        var local = area.ScreenToLocal(screen);
        var r = area.LocalRect;
        if (r.Width <= 0) return;
        NormalizedValue = Mathf.Clamp01((local.X - r.XMin) / r.Width);
    }
}
