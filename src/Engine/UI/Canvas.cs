using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// A screen-space root of UI. Its rectangle is the screen divided by the scaler's factor, and its scale is that
/// factor, so world units are screen pixels (y up from the bottom edge). Canvases draw by sort order, then tree order.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private Vector2 _lastSize = new(-1, -1);

    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; if (IsActiveAndEnabled) UiContext.For(Runtime).SortCanvases(); }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 Size => _lastSize;

    public Vector2 ScreenSize => new(Runtime.Platform.Screen.Width, Runtime.Platform.Screen.Height);

    /// <summary>The screen's safe area in pixels, y up.</summary>
    public Rect SafeArea => Runtime.Platform.Screen.SafeArea;

    /// <summary>The safe area in this canvas's units.</summary>
    public Rect SafeAreaInCanvas
    {
        get
        {
            var s = SafeArea;
            return new Rect(s.X / ScaleFactor, s.Y / ScaleFactor, s.Width / ScaleFactor, s.Height / ScaleFactor);
        }
    }

    protected override void Awake()
    {
        if (GameObject.RectTransform == null)
            throw new InvalidOperationException($"Canvas on '{GameObject.Name}' needs an object made with a rect transform.");
        // A canvas inside another is laid out like any element; only a root one covers the screen.
        if (GameObject.Parent != null) return;
        var rt = RectTransform;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.AnchoredPosition = Vector2.Zero;
        UpdateSize();
    }

    protected override void OnEnable() => UiContext.For(Runtime).Register(this);

    protected override void OnDisable() => UiContext.For(Runtime).Unregister(this);

    /// <summary>Fits the canvas to the screen now; a new size re-lays every layout below it.</summary>
    public void UpdateSize()
    {
        if (GameObject.Parent?.RectTransform != null) return;
        var screen = ScreenSize;
        var scaler = GetComponent<CanvasScaler>();
        float scale = scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor(screen) : 1f;
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1f;
        ScaleFactor = scale;
        var size = screen / scale;
        var rt = RectTransform;
        rt.RootSize = size;
        rt.LocalScale = new Vector3(scale, scale, 1);
        if (size != _lastSize)
        {
            _lastSize = size;
            rt.SizeDelta = size;
            MarkAllLayouts(GameObject);
        }
    }

    private static void MarkAllLayouts(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && go.RectTransform is { } rt) { LayoutRebuilder.MarkLayoutForRebuild(rt); break; }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) MarkAllLayouts(children[i]);
    }

    /// <summary>Fits every canvas of the running app and runs all pending layout now.</summary>
    public static void ForceUpdateCanvases() => UiContext.Current.RunLayout();
}
