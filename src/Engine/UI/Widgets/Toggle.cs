namespace BlockShelf.Engine.UI;

/// <summary>
/// An on/off switch. Setting it to its own state does nothing; in a group, turning one on turns the others off
/// first (their notifications fire before its own); <see cref="SetIsOnWithoutNotify"/> sends nothing.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic, _offGraphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on (a check mark, a filled heart).</summary>
    public Graphic? Graphic { get => _graphic; set { _graphic = value; ShowState(); } }

    /// <summary>Shown while the toggle is off, when set.</summary>
    public Graphic? OffGraphic { get => _offGraphic; set { _offGraphic = value; ShowState(); } }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled) _group.RegisterToggle(this);
            if (_group != null && _isOn && IsActiveAndEnabled) _group.NotifyToggleOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        bool before = _isOn;
        _isOn = value;
        if (_group != null && _group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        ShowState();
        if (notify && _isOn != before) OnValueChanged.Invoke(_isOn);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    /// <summary>Enter or Space on the focused toggle flips it, as a tap would.</summary>
    bool ISubmitHandler.OnSubmit()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        IsOn = !IsOn;
        return true;
    }

    protected override void OnEnable()
    {
        if (_group != null)
        {
            _group.RegisterToggle(this);
            if (_isOn) _group.NotifyToggleOn(this);
        }
        ShowState();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }

    private void ShowState()
    {
        Show(Graphic, _isOn);
        Show(OffGraphic, !_isOn);
    }

    /// <summary>Shows or hides a state graphic; a group on its object hides what is drawn under it too.</summary>
    private static void Show(Graphic? graphic, bool shown)
    {
        if (graphic == null || graphic.IsDestroyed) return;
        graphic.Tint = graphic.Tint with { A = shown ? 1 : 0 };
        if (graphic.GetComponent<CanvasGroup>() is { } group) group.Alpha = shown ? 1 : 0;
    }
}
