using System.Numerics;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Shows the tooltip of the control under the pointer: after the pointer has rested on it for <see cref="Delay"/>
/// seconds, a box below and right of the pointer (turned to stay inside the window), drawn over every canvas and
/// letting the pointer through. A press, the wheel or a key hides it, and it stays hidden until the pointer leaves
/// that control. Text and box follow the scale of the canvas the control is on.
/// </summary>
public sealed class TooltipLayer : Component
{
    public const float Delay = 0.5f;

    /// <summary>Above every other canvas, toasts included.</summary>
    public const int SortOrder = 30000;

    // Layout units of the control's canvas.
    private const float PaddingX = 24, PaddingY = 14, Radius = 16, Border = 2;
    private const float MaxTextWidth = 640;
    private const float BelowPointer = 44, AbovePointer = 16, WindowMargin = 12;
    private const float FadeInSeconds = 0.1f;

    private Image _frame = null!;
    private Image _box = null!;
    private Label _label = null!;
    private CanvasGroup _group = null!;
    private Tooltip? _target;
    private float _waited;
    private bool _suppressed;
    private float _shownFor = -1;

    /// <summary>The layer of a running app, made with its canvas on first use.</summary>
    public static TooltipLayer For(Runtime runtime)
    {
        if (runtime.Registry.Find<TooltipLayer>() is { IsDestroyed: false } layer) return layer;
        var previous = Runtime.HasCurrent ? Runtime.Current : null;
        runtime.MakeCurrent();
        try
        {
            var canvas = UiFactory.Canvas("Tooltips", sortOrder: SortOrder);
            // Sized per tooltip from the control's own canvas, so this one works in pixels.
            canvas.GetComponent<CanvasScaler>()!.Enabled = false;
            canvas.GetComponent<Canvas>()!.UpdateSize();
            layer = canvas.AddComponent<TooltipLayer>();
            runtime.Registry.Set(layer);
            return layer;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>Whether a tooltip is on screen.</summary>
    public bool IsShown => _shownFor >= 0;

    /// <summary>How far the box on screen has faded in, 0 to 1 (0 when none is shown).</summary>
    public float Opacity => IsShown ? _group.Alpha : 0;

    /// <summary>The text on screen (empty when none is).</summary>
    public string ShownText => IsShown ? _label.Text : "";

    /// <summary>The box on screen, in pixels.</summary>
    public Rect BoxScreenRect => _frame.RectTransform.ScreenRect;

    protected override void Awake()
    {
        _group = AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
        _frame = UiFactory.Panel(GameObject, "Tooltip", Theme.Outline);
        _frame.RaycastTarget = false;
        _frame.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(0, 1));
        _box = UiFactory.Panel(_frame.GameObject, "Box", Theme.RaisedSurface);
        _box.RaycastTarget = false;
        _label = UiFactory.Text(_box.GameObject, "Text", "", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleLeft);
        _frame.GameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        var target = TipUnder(UiContext.For(Runtime).EventSystem.Hovered);
        if (!ReferenceEquals(target, _target))
        {
            _target = target;
            _waited = 0;
            _suppressed = false;
            Hide();
        }
        if (Interrupted())
        {
            _suppressed = true;
            Hide();
        }
        if (_target == null || _suppressed) return;
        if (IsShown)
        {
            _shownFor += Runtime.Clock.DeltaTime;
            _group.Alpha = Mathf.Clamp01(_shownFor / FadeInSeconds);
            if (_label.Text != _target.Text) Show(_target);
            return;
        }
        _waited += Runtime.Clock.DeltaTime;
        if (_waited >= Delay) Show(_target);
    }

    /// <summary>A press, a drag, the wheel, a key or typing this frame.</summary>
    private bool Interrupted()
    {
        if (Runtime.Input.PointerHeld) return true;
        foreach (var e in Runtime.Input.Events)
        {
            if (e.Kind is InputEventKind.PointerDown or InputEventKind.Scroll or InputEventKind.KeyDown or InputEventKind.Text or InputEventKind.FilesDropped)
                return true;
        }
        return false;
    }

    private static Tooltip? TipUnder(GameObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Tooltip { IsActiveAndEnabled: true } tip) return tip.Text.Length > 0 ? tip : null;
        }
        return null;
    }

    private void Show(Tooltip tip)
    {
        float s = ScaleOf(tip.GameObject);
        var screen = new Vector2(Runtime.Platform.Screen.Width, Runtime.Platform.Screen.Height);
        _label.Text = tip.Text;
        _label.FontSize = Theme.CaptionSize * s;
        float maxText = MathF.Min(MaxTextWidth * s, screen.X - 2 * (WindowMargin + PaddingX) * s);
        float oneLine = MathF.Ceiling(_label.PreferredWidth);
        // Only a text longer than the box may be wrapped, or rounding could break a short one.
        _label.Wrap = oneLine > maxText;
        float textWidth = MathF.Max(1, MathF.Min(oneLine, maxText));
        var frame = _frame.RectTransform;
        // The wrapped height depends on the width the text is given.
        _label.RectTransform.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        _label.RectTransform.SizeDelta = new Vector2(textWidth, 1);
        float textHeight = MathF.Ceiling(_label.PreferredHeight);
        var size = new Vector2(textWidth + 2 * PaddingX * s, textHeight + 2 * PaddingY * s);
        frame.SizeDelta = size;
        _label.RectTransform.Stretch(PaddingX * s, PaddingY * s, PaddingX * s, PaddingY * s);
        _box.RectTransform.Stretch(Border * s, Border * s, Border * s, Border * s);
        _frame.CornerRadius = Radius * s;
        _box.CornerRadius = MathF.Max(0, (Radius - Border) * s);

        var pointer = Runtime.Input.PointerPosition;
        float margin = WindowMargin * s;
        float left = Math.Clamp(pointer.X, margin, MathF.Max(margin, screen.X - margin - size.X));
        float top = pointer.Y - BelowPointer * s;
        // No room below the pointer: above it instead.
        if (top - size.Y < margin) top = pointer.Y + AbovePointer * s + size.Y;
        top = Math.Clamp(top, MathF.Min(size.Y + margin, screen.Y - margin), MathF.Max(size.Y + margin, screen.Y - margin));
        frame.AnchoredPosition = new Vector2(left, top);
        _frame.GameObject.SetActive(true);
        if (!IsShown)
        {
            _shownFor = 0;
            _group.Alpha = 0;
        }
    }

    private void Hide()
    {
        if (!IsShown) return;
        _shownFor = -1;
        _frame.GameObject.SetActive(false);
    }

    /// <summary>Pixels per layout unit of the root canvas the object is on.</summary>
    private static float ScaleOf(GameObject go)
    {
        var root = go;
        while (root.Parent != null) root = root.Parent;
        return root.GetComponent<Canvas>()?.ScaleFactor is > 0 and var f ? f : 1;
    }
}
