using System.Runtime.CompilerServices;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Engine.UI;

/// <summary>
/// The UI of one running app: its canvases, the layout queue, event routing and drawing. Created with the first
/// canvas; it plugs event routing into the input phase, layout into the layout phase and drawing into the draw phase.
/// </summary>
public sealed class UiContext
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<RectTransform> _layoutQueue = [];
    private readonly HashSet<RectTransform> _queued = new(ReferenceEqualityComparer.Instance);
    private readonly List<RectTransform> _layoutBatch = [];
    private static readonly Comparison<RectTransform> ParentsFirst = (a, b) => Depth(a).CompareTo(Depth(b));
    private readonly List<ModalLayer> _modals = [];

    private UiContext(Runtime runtime)
    {
        Runtime = runtime;
        EventSystem = new EventSystem(this);
        Renderer = new UiRenderer(this);
        runtime.AddSystem(FramePhase.Input, EventSystem.Process);
        runtime.AddSystem(FramePhase.Layout, RunLayout);
        runtime.AddSystem(FramePhase.Draw, Draw);
        if (FontLibrary.Default == null)
            runtime.Log.Error("No TrueType font was found on this system (looked for DejaVu Sans, Noto Sans, Segoe UI, Helvetica); texts will not be shown.");
    }

    /// <summary>The UiContext of <paramref name="runtime"/>, kept in its registry with its other services; made on first use.</summary>
    public static UiContext For(Runtime runtime) => runtime.Registry.GetOrAdd(runtime, static r => new UiContext(r));

    public static UiContext Current => For(Runtime.Current);

    public Runtime Runtime { get; }
    public EventSystem EventSystem { get; }
    public UiRenderer Renderer { get; }

    /// <summary>Where frames are drawn; null draws nothing (headless runs).</summary>
    public IRenderBackend? Backend { get; set; }

    /// <summary>Colour the frame is cleared to before the 3D pass and the UI.</summary>
    public Color ClearColor { get; set; } = Theme.Background;

    /// <summary>Called between clearing the frame and drawing the UI (the 3D pass).</summary>
    public Action<IRenderBackend>? BeforeUi { get; set; }

    /// <summary>Canvases in drawing order: by sort order, then tree order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal bool LayoutRunning { get; private set; }

    internal HashSet<LayoutGroup> LayoutGroups { get; } = new(ReferenceEqualityComparer.Instance);

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _sortDirty = true;
    }

    private int _rootsSignature;
    private bool _sortDirty = true;

    internal void SortCanvases()
    {
        _sortDirty = true;
        SortIfNeeded();
    }

    /// <summary>Re-sorts when a canvas came or went, a sort order changed, or the scene's roots moved.</summary>
    private void SortIfNeeded()
    {
        var roots = Runtime.Scene.Roots;
        int signature = roots.Count;
        for (int r = 0; r < roots.Count; r++)
            signature = unchecked(signature * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(roots[r]));
        if (!_sortDirty && signature == _rootsSignature) return;
        _rootsSignature = signature;
        _sortDirty = false;
        var order = new Dictionary<Canvas, int>(ReferenceEqualityComparer.Instance);
        int i = 0;
        foreach (var go in Runtime.Scene.Roots)
            foreach (var c in go.GetComponents<Canvas>()) order[c] = i++;
        _canvases.Sort((a, b) =>
        {
            int s = a.SortOrder.CompareTo(b.SortOrder);
            if (s != 0) return s;
            return order.GetValueOrDefault(a, int.MaxValue).CompareTo(order.GetValueOrDefault(b, int.MaxValue));
        });
    }

    internal void QueueLayout(RectTransform root)
    {
        if (LayoutRunning) return;
        if (_queued.Add(root)) _layoutQueue.Add(root);
    }

    /// <summary>Sizes every canvas to the screen, then lays out every queued layout root once.</summary>
    public void RunLayout()
    {
        SortIfNeeded();
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].UpdateSize();
        // Nothing can be queued while layout runs, so a call from inside it has no more to do.
        if (LayoutRunning) return;
        LayoutGroup.QueueResized(this);
        int guard = 0;
        while (_layoutQueue.Count > 0 && guard++ < 4)
        {
            var batch = _layoutBatch;
            batch.Clear();
            batch.AddRange(_layoutQueue);
            _layoutQueue.Clear();
            _queued.Clear();
            // Parents first, so a nested root sees its final size.
            if (batch.Count > 1) batch.Sort(ParentsFirst);
            LayoutRunning = true;
            try
            {
                for (int i = 0; i < batch.Count; i++)
                {
                    var rt = batch[i];
                    if (rt.GameObject.IsDestroyed || !rt.GameObject.ActiveInHierarchy) continue;
                    LayoutRebuilder.Rebuild(rt);
                }
            }
            finally { LayoutRunning = false; }
        }
    }

    /// <summary>Runs pending layout now when any is queued (a scroll view measuring its content).</summary>
    public void EnsureLayout()
    {
        if (_layoutQueue.Count > 0 && !LayoutRunning) RunLayout();
    }

    internal void AddModal(ModalLayer layer)
    {
        if (!_modals.Contains(layer)) _modals.Add(layer);
    }

    internal void RemoveModal(ModalLayer layer) => _modals.Remove(layer);

    /// <summary>The modal layer drawn over every other one that shows now, or null when none is up.</summary>
    public ModalLayer? TopModal()
    {
        ModalLayer? top = null;
        for (int i = 0; i < _modals.Count; i++)
        {
            var m = _modals[i];
            if (m.IsDestroyed || !m.IsActiveAndEnabled || CanvasGroup.AlphaOf(m.GameObject) <= 0.001f) continue;
            if (top == null || CompareDrawOrder(top.GameObject, m.GameObject) < 0) top = m;
        }
        return top;
    }

    /// <summary>Negative when <paramref name="a"/> is drawn before (under) <paramref name="b"/>, positive when after, 0 for the same object.</summary>
    public int CompareDrawOrder(Scene.GameObject a, Scene.GameObject b)
    {
        if (a == b) return 0;
        var pathA = PathFromRoot(a);
        var pathB = PathFromRoot(b);
        if (pathA[0] != pathB[0]) return RootOrder(pathA[0]).CompareTo(RootOrder(pathB[0]));
        int n = Math.Min(pathA.Count, pathB.Count);
        for (int i = 1; i < n; i++)
            if (pathA[i] != pathB[i]) return pathA[i].SiblingIndex.CompareTo(pathB[i].SiblingIndex);
        // One holds the other: a parent is drawn before its children.
        return pathA.Count.CompareTo(pathB.Count);
    }

    private static List<Scene.GameObject> PathFromRoot(Scene.GameObject go)
    {
        var path = new List<Scene.GameObject>();
        for (var o = go; o != null; o = o.Parent) path.Add(o);
        path.Reverse();
        return path;
    }

    /// <summary>A root's place in drawing order: its canvas's place, after every canvas when it has none.</summary>
    private int RootOrder(Scene.GameObject root)
    {
        SortIfNeeded();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].GameObject == root) return i;
        return _canvases.Count + Math.Max(0, root.SiblingIndex);
    }

    private static int Depth(RectTransform rt)
    {
        int d = 0;
        for (var p = rt.GameObject.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private void Draw()
    {
        if (Backend == null) return;
        Renderer.Render(Backend);
    }
}
