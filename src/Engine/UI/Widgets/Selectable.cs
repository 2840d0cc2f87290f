using System.Numerics;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Base of the widgets the user presses: interactable flag (and any group above), a tint on the target graphic
/// for pressed, hovered and disabled states, and a short press scale. One of them at a time has the keyboard focus;
/// an arrow key moves it to the nearest one that way.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IMoveHandler
{
    private bool _interactable = true;
    private float _scaleFactor = 1f;
    private Vector3 _baseScale = Vector3.One;
    private Color _currentTint = Color.White;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) IsPressed = false; }
    }

    private Graphic? _targetGraphic;

    /// <summary>The graphic that shows the state (the object's own graphic unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value)) return;
            _targetGraphic?.RemoveTinter(this);
            _targetGraphic = value;
            _targetGraphic?.AddTinter(this);
            WakePhases();
        }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(0.94f, 0.94f, 0.94f, 1f);
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color DisabledTint { get; set; } = new(1f, 1f, 1f, 0.45f);

    /// <summary>Scale while pressed (1 turns the effect off).</summary>
    public float PressScale { get; set; } = 1f;

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>Whether Tab and the arrow keys stop here (false for a full-screen catcher of taps, such as a dimmed backdrop).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>This control has the keyboard focus.</summary>
    public bool IsSelected => !IsDestroyed && ReferenceEquals(UiContext.For(Runtime).EventSystem.Selected, this);

    /// <summary>Gives this control the keyboard focus (its ring shows only once the keyboard is in use).</summary>
    public void Select() => UiContext.For(Runtime).EventSystem.Select(this);

    /// <summary>An arrow key moves the focus to the nearest control that way; with none there, the key goes on.</summary>
    public virtual bool OnMove(MoveDirection direction) => UiContext.For(Runtime).EventSystem.MoveFocus(this, direction);

    /// <summary>The corners the focus ring follows, in layout units (the target graphic's when it is a rounded image).</summary>
    internal CornerRadii FocusCorners => TargetGraphic is Image { IsDestroyed: false } image ? image.CornerRadii : default;

    /// <summary>Interactable here and in every group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.IsInteractable(GameObject);

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        if (_scaleFactor != 1f)
        {
            _scaleFactor = 1f;
            Transform.LocalScale = _baseScale;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        WakePhases();
    }

    /// <summary>Whether the widget has per-frame work of its own besides its look, so that its updates never sleep.</summary>
    private protected virtual bool UpdatesWhileHidden => false;

    /// <summary>The target graphic was shown: its tint is followed again.</summary>
    internal void TargetShown() => WakePhases();

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    private Color TargetTint =>
        !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HighlightedTint : NormalTint;

    // Closer than half of one step of an 8-bit channel: the drawn colour no longer changes.
    private static bool CloseTo(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f && MathF.Abs(a.A - b.A) < 0.002f;

    // The graphic that shows the tint was hidden, so the tint was not followed meanwhile.
    private bool _tintAsleep;

    protected internal override void Update()
    {
        // Nothing shows the tint and nothing is pressed: nothing to follow until the graphic shows or a press
        // comes (a long list's cells off screen), so the updates sleep.
        if ((TargetGraphic == null || !TargetGraphic.IsActiveAndEnabled) && !IsPressed && _scaleFactor == 1f)
        {
            _tintAsleep = true;
            if (!UpdatesWhileHidden) SleepPhases();
            return;
        }
        if (_tintAsleep)
        {
            // Shown again: the tint it would have reached by now, from the scale it has now.
            _tintAsleep = false;
            _currentTint = TargetTint;
            _baseScale = Transform.LocalScale;
        }
        float dt = Runtime.Clock.DeltaTime;
        float k = Theme.PressDuration <= 0 ? 1 : Mathf.Clamp01(dt / Theme.PressDuration);
        var target = TargetTint;
        // A control at rest writes nothing: the tint moves only while it differs from its target, and lands on
        // it exactly once it is within a rounding step.
        if (_currentTint != target)
            _currentTint = IsPressed || CloseTo(_currentTint, target) ? target : Color.LerpUnclamped(_currentTint, target, k);
        if (TargetGraphic != null && !TargetGraphic.IsDestroyed && TargetGraphic.Tint != _currentTint) TargetGraphic.Tint = _currentTint;

        float scaleTarget = IsPressed && IsInteractable() ? PressScale : 1f;
        if (_scaleFactor == 1f && scaleTarget == 1f)
        {
            _baseScale = Transform.LocalScale;
            return;
        }
        _scaleFactor = MathF.Abs(_scaleFactor - scaleTarget) < 0.002f ? scaleTarget : Mathf.Lerp(_scaleFactor, scaleTarget, k);
        Transform.LocalScale = _baseScale * _scaleFactor;
    }
}
