using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// A caption showing the chosen option and a list that opens over the screen. The value is clamped to the options
/// and notifies only on a change; picking an option sets the value and closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    private int _value;
    private GameObject? _list;
    private GameObject? _blocker;
    private Func<bool>? _escape;

    public Dropdown() => PressScale = 1f;

    public List<string> Options { get; } = [];

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Label? CaptionText { get; set; }

    /// <summary>Height of one row of the open list, in layout units.</summary>
    public float ItemHeight { get; set; } = Theme.ControlHeight;

    /// <summary>Tallest the open list grows before it scrolls.</summary>
    public float MaxListHeight { get; set; } = 900;

    public bool IsExpanded => _list != null;

    /// <summary>The open list (null while closed); its rows are named "Item 0", "Item 1", ...</summary>
    public GameObject? ListObject => _list;

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Puts the current option's text into the caption (after the options changed).</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Text = _value >= 0 && _value < Options.Count ? Options[_value] : "";
    }

    protected override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Enter or Space on the focused drop-down opens its list (or closes it).</summary>
    bool ISubmitHandler.OnSubmit()
    {
        if (!IsInteractable()) return false;
        if (IsExpanded) Hide(); else Show();
        return true;
    }

    /// <summary>Opens the list under the caption (or over it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled) return;
        var canvas = FindRootCanvas();
        if (canvas == null) return;
        float s = canvas.ScaleFactor;
        var root = canvas.GameObject;
        var me = RectTransform.ScreenRect;
        var area = new Rect(me.X / s, me.Y / s, me.Width / s, me.Height / s);
        var canvasSize = canvas.Size;

        _blocker = new GameObject("Dropdown Blocker", root);
        _blocker.RectTransform!.Stretch();
        var blockerImage = _blocker.AddComponent<Image>();
        blockerImage.Color = Color.Clear;
        var blockerButton = _blocker.AddComponent<Button>();
        blockerButton.OnClick.AddListener(Hide);
        blockerButton.PressScale = 1f;
        blockerButton.Navigable = false;

        const float pad = 12;
        float wanted = MathF.Min(Options.Count * ItemHeight + pad * 2, MaxListHeight);
        float below = area.YMin - Theme.OuterMargin;
        float above = canvasSize.Y - area.YMax - Theme.OuterMargin;
        bool down = below >= wanted || below >= above;
        float height = MathF.Min(wanted, MathF.Max(ItemHeight + pad * 2, down ? below : above));

        _list = new GameObject("Dropdown List", root);
        var lrt = _list.RectTransform!;
        lrt.SetAnchors(Vector2.Zero, Vector2.Zero, down ? new Vector2(0, 1) : Vector2.Zero);
        lrt.SizeDelta = new Vector2(area.Width, height);
        lrt.AnchoredPosition = new Vector2(area.X, down ? area.YMin - 8 : area.YMax + 8);
        // The open list holds the keys: Tab and the arrows move through its rows, Escape closes it.
        _list.AddComponent<ModalLayer>();
        var bg = _list.AddComponent<Image>();
        bg.Color = Theme.RaisedSurface;
        bg.CornerRadius = Theme.ButtonRadius;
        var scroll = _list.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        var viewport = new GameObject("Viewport", _list);
        viewport.RectTransform!.Stretch(0, pad, 0, pad);
        viewport.AddComponent<Mask>();
        var vpImage = viewport.AddComponent<Image>();
        vpImage.Color = Color.Clear;
        scroll.Viewport = viewport.RectTransform;

        var content = new GameObject("Content", viewport);
        Button? chosen = null;
        var crt = content.RectTransform!;
        crt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        crt.SizeDelta = new Vector2(0, Options.Count * ItemHeight);
        crt.AnchoredPosition = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        var fitter = content.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        scroll.Content = crt;
        ScrollBar.Attach(scroll);

        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var item = new GameObject($"Item {i}", content);
            item.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            var itemImage = item.AddComponent<Image>();
            itemImage.Color = i == _value ? Theme.Accent.WithAlpha(0.18f) : Color.Clear;
            var button = item.AddComponent<Button>();
            button.PressScale = 1f;
            button.OnClick.AddListener(() => Pick(index));
            if (i == _value) chosen = button;
            var text = new GameObject("Text", item);
            text.RectTransform!.Stretch(Theme.InputPadding, 0, Theme.InputPadding, 0);
            var label = text.AddComponent<Label>();
            label.Text = Options[i];
            label.FontSize = CaptionText?.FontSize ?? Theme.BodySize;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Ellipsis = true;
            label.RaycastTarget = false;
            label.Color = i == _value ? Theme.Accent : Theme.TextPrimary;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(crt);
        // Bring the chosen row into view.
        if (Options.Count > 0 && Options.Count * ItemHeight > height - pad * 2)
            scroll.VerticalNormalizedPosition = 1f - Math.Clamp(_value / (float)Math.Max(1, Options.Count - 1), 0, 1);

        _escape = () => { Hide(); return true; };
        var events = UiContext.For(Runtime).EventSystem;
        events.PushEscapeHandler(_escape);
        // The focus moves onto the chosen row, so the keys carry on inside the list.
        if (chosen != null) events.Select(chosen, reveal: false);
    }

    private void Pick(int index)
    {
        Hide();
        Value = index;
    }

    public void Hide()
    {
        if (_escape != null)
        {
            var events = UiContext.For(Runtime).EventSystem;
            events.RemoveEscapeHandler(_escape);
            _escape = null;
            // The focus comes back from the closing list to the drop-down.
            if (events.Selected is { IsDestroyed: false } s && _list != null && s.GameObject.IsChildOf(_list) && IsActiveAndEnabled) events.Select(this, reveal: false);
        }
        foreach (var go in new[] { _list, _blocker })
        {
            if (go == null || go.IsDestroyed) continue;
            go.SetActive(false);
            GameObject.Destroy(go);
        }
        _list = null;
        _blocker = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private Canvas? FindRootCanvas()
    {
        Canvas? found = null;
        for (var o = GameObject; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}
