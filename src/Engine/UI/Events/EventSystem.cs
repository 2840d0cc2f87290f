using System.Numerics;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Routes the frame's input events to the UI. A press goes to the topmost raycast target and bubbles to the nearest
/// down handler; the click goes to the nearest click handler when the release is over the same one; a drag begins
/// after <see cref="DragThreshold"/> pixels and goes to the nearest drag handler, and when it begins the pressed
/// object gets its release and no click; the wheel goes to the nearest scroll handler; text and keys go to the
/// field being edited first. Tab and Shift+Tab move the keyboard focus through the reachable controls in reading
/// order; arrows (move), Enter and Space (submit), Escape (cancel), shortcut chords, text typed with no field being
/// edited and dropped files go to the focused control and up its parents, then to the handlers of the shown panels,
/// topmost first, until one takes them. Escape that nothing took raises <see cref="BackPressed"/>.
/// </summary>
public sealed class EventSystem
{
    public const float DragThreshold = 10f;
    public const double DoubleClickTime = 0.3;

    private readonly UiContext _ctx;
    private readonly PointerEventData _pointer = new();
    private readonly List<GameObject> _hover = [];
    private readonly List<Func<bool>> _escapeHandlers = [];
    private bool _pressed;
    private GameObject? _clickHandler;
    private GameObject? _lastPress;
    private double _lastPressTime = double.NegativeInfinity;

    private readonly FocusNavigation _navigation;
    private Selectable? _selected;
    private Rect _selectedRect;

    internal EventSystem(UiContext ctx)
    {
        _ctx = ctx;
        _navigation = new FocusNavigation(ctx);
    }

    public static EventSystem Current => UiContext.Current.EventSystem;

    /// <summary>Escape arrived and no field or open list took it.</summary>
    public event Action? BackPressed;

    /// <summary>The widget being edited, which takes typed text and keys before anything else.</summary>
    public IKeyboardFocus? Focused { get; private set; }

    /// <summary>The control with the keyboard focus (null for none); it may have gone out of reach since.</summary>
    public Selectable? Selected => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>
    /// Whether the focus ring shows: after Tab or an arrow moved or showed the focus, until the next press of the
    /// pointer, as desktop apps do.
    /// </summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Raised when the keyboard focus moves (to null when it is dropped).</summary>
    public event Action<Selectable?>? SelectionChanged;

    /// <summary>The controls Tab goes through now, in its order.</summary>
    public IReadOnlyList<Selectable> FocusOrder() => _navigation.ReadingOrder().Select(s => s.Selectable).ToList();

    /// <summary>
    /// Moves the keyboard focus to <paramref name="selectable"/> (null drops it). Focus that comes from the keys
    /// scrolls the control into view (<paramref name="reveal"/>) and starts editing a text field; with
    /// <paramref name="showRing"/> the ring shows as after a key.
    /// </summary>
    public void Select(Selectable? selectable, bool reveal = false, bool showRing = false)
    {
        if (showRing) FocusVisible = true;
        if (selectable is { IsDestroyed: true }) selectable = null;
        if (Focused != null && !ReferenceEquals(Focused, selectable)) SetFocus(null);
        bool changed = !ReferenceEquals(_selected, selectable);
        _selected = selectable;
        if (selectable != null && selectable.GameObject.RectTransform is { } rt) _selectedRect = rt.ScreenRect;
        if (selectable != null && reveal)
        {
            ScrollIntoView(selectable);
            if (selectable is InputField field) field.ActivateInputField();
        }
        if (changed) SelectionChanged?.Invoke(selectable);
    }

    /// <summary>Moves the focus on from <paramref name="from"/> to the nearest reachable control in the direction; false when there is none.</summary>
    public bool MoveFocus(Selectable from, MoveDirection direction)
    {
        var rect = from.GameObject.RectTransform?.ScreenRect ?? _selectedRect;
        var next = _navigation.Nearest(rect, direction, from);
        if (next == null) return false;
        FocusVisible = true;
        Select(next, reveal: true);
        return true;
    }

    /// <summary>Moves the focus to the next reachable control in reading order (the previous one with <paramref name="backwards"/>), round to the first.</summary>
    public void FocusNext(bool backwards = false)
    {
        var order = _navigation.ReadingOrder();
        if (order.Count == 0) return;
        int at = CurrentIndex(order);
        int next = at < 0 ? (backwards ? order.Count - 1 : 0) : (at + (backwards ? -1 : 1) + order.Count) % order.Count;
        FocusVisible = true;
        Select(order[next].Selectable, reveal: true);
    }

    /// <summary>The focused control when the keys may act on it: alive, shown and inside the topmost modal layer.</summary>
    private Selectable? ReachableSelection => _navigation.IsReachable(Selected) ? Selected : null;

    private int CurrentIndex(List<FocusNavigation.Stop> order)
    {
        var current = ReachableSelection;
        if (current == null) return -1;
        for (int i = 0; i < order.Count; i++)
            if (ReferenceEquals(order[i].Selectable, current)) return i;
        return -1;
    }

    /// <summary>Scrolls every scroll view around the control so that it lies wholly inside its viewport, ring included.</summary>
    private static void ScrollIntoView(Selectable selectable)
    {
        var target = selectable.GameObject.RectTransform;
        if (target == null) return;
        for (var o = selectable.GameObject.Parent; o != null; o = o.Parent)
            if (o.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll) scroll.ScrollIntoView(target, FocusRing.Reach);
    }

    /// <summary>The pointer's state (the last press, drag and position).</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The topmost raycast target under the pointer after its last move (null over nothing).</summary>
    public GameObject? Hovered => _hover.Count > 0 ? _hover[0] : null;

    /// <summary>What the pointer is over, for the window's cursor shape.</summary>
    public PointerShape HoverShape
    {
        get
        {
            var hit = Hovered;
            if (hit == null || hit.IsDestroyed) return PointerShape.Default;
            for (var o = hit; o != null; o = o.Parent)
            {
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not Selectable { IsActiveAndEnabled: true } s) continue;
                    if (!s.IsInteractable()) return PointerShape.Default;
                    return s is InputField ? PointerShape.Text : PointerShape.Hand;
                }
            }
            return PointerShape.Default;
        }
    }

    public bool IsPointerOverUI(Vector2 screen) => _ctx.Renderer.Raycast(screen) != null;

    /// <summary>Gives the typed text and keys to a widget being edited (null: to none); the widget takes the keyboard focus too.</summary>
    public void SetFocus(IKeyboardFocus? focus)
    {
        if (ReferenceEquals(Focused, focus)) return;
        var old = Focused;
        Focused = focus;
        if (focus is Selectable s && !ReferenceEquals(_selected, s))
        {
            _selected = s;
            if (s.GameObject.RectTransform is { } rt) _selectedRect = rt.ScreenRect;
            SelectionChanged?.Invoke(s);
        }
        old?.OnFocusLost();
    }

    /// <summary>Adds a handler asked first when Escape arrives (an open list closing itself); it returns true when it took the key.</summary>
    public void PushEscapeHandler(Func<bool> handler) => _escapeHandlers.Add(handler);

    public void RemoveEscapeHandler(Func<bool> handler) => _escapeHandlers.Remove(handler);

    internal void Process()
    {
        foreach (var e in _ctx.Runtime.Input.Events)
        {
            try
            {
                switch (e.Kind)
                {
                    case InputEventKind.PointerDown: Press(e.Position); break;
                    case InputEventKind.PointerMove: Move(e.Position); break;
                    case InputEventKind.PointerUp: Release(e.Position); break;
                    case InputEventKind.Scroll: Scroll(e.Position, e.ScrollDelta); break;
                    case InputEventKind.Text: Text(e.Text ?? ""); break;
                    case InputEventKind.KeyDown: Key(e.Key, e.Modifiers); break;
                    case InputEventKind.FilesDropped:
                        if (e.Files is { Count: > 0 } files) Route<IFilesDropHandler>(h => h.OnFilesDropped(files, e.Position));
                        break;
                }
            }
            catch (Exception ex)
            {
                _ctx.Runtime.Log.Error($"Input event {e.Kind} failed: {ex}");
            }
        }
    }

    private static bool IsLive(GameObject? go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    private void Press(Vector2 p)
    {
        UpdateHover(p);
        var hit = _ctx.Renderer.Raycast(p);
        _pressed = true;
        _pointer.Reset();
        _pointer.Position = p;
        _pointer.PressPosition = p;
        _pointer.Delta = Vector2.Zero;
        _pointer.Dragging = false;
        _pointer.EligibleForClick = true;
        _pointer.PointerCurrentRaycast = hit;
        _pointer.PointerPressRaycast = hit;

        if (Focused != null && (hit == null || !(hit == Focused.GameObject || hit.IsChildOf(Focused.GameObject))))
            SetFocus(null);
        // A press puts the focus where it lands, or drops it, and hides the ring until the keys are used again.
        FocusVisible = false;
        var pressed = PressedSelectable(hit);
        if (!ReferenceEquals(pressed, Selected)) Select(pressed);

        var down = Send<IPointerDownHandler>(hit, h => h.OnPointerDown(_pointer));
        var press = down ?? FindHandler<IPointerClickHandler>(hit);
        double now = _ctx.Runtime.Clock.Time;
        _pointer.ClickCount = press != null && press == _lastPress && now - _lastPressTime < DoubleClickTime ? _pointer.ClickCount + 1 : 1;
        _lastPress = press;
        _lastPressTime = now;
        _pointer.PointerPress = press;
        _clickHandler = FindHandler<IPointerClickHandler>(hit);
        _pointer.PointerDrag = FindHandler<IDragHandler>(hit);
        if (_pointer.PointerDrag != null) SendTo<IInitializePotentialDragHandler>(_pointer.PointerDrag, h => h.OnInitializePotentialDrag(_pointer));
    }

    private void Move(Vector2 p)
    {
        var delta = p - _pointer.Position;
        _pointer.Position = p;
        _pointer.Delta = delta;
        UpdateHover(p);
        if (!_pressed) return;
        if (!_pointer.Dragging && _pointer.PointerDrag != null && IsLive(_pointer.PointerDrag) &&
            (p - _pointer.PressPosition).Length() >= DragThreshold)
        {
            SendTo<IBeginDragHandler>(_pointer.PointerDrag, h => h.OnBeginDrag(_pointer));
            _pointer.Dragging = true;
            _pointer.EligibleForClick = false;
            if (_pointer.PointerPress != null)
            {
                SendTo<IPointerUpHandler>(_pointer.PointerPress, h => h.OnPointerUp(_pointer));
                _pointer.PointerPress = null;
            }
        }
        if (_pointer.Dragging && IsLive(_pointer.PointerDrag))
            SendTo<IDragHandler>(_pointer.PointerDrag!, h => h.OnDrag(_pointer));
    }

    private void Release(Vector2 p)
    {
        if (!_pressed) return;
        if (p != _pointer.Position) Move(p);
        _pressed = false;
        _pointer.Position = p;
        var hit = _ctx.Renderer.Raycast(p);
        _pointer.PointerCurrentRaycast = hit;
        var press = _pointer.PointerPress;
        if (press != null && IsLive(press)) SendTo<IPointerUpHandler>(press, h => h.OnPointerUp(_pointer));
        var clickNow = FindHandler<IPointerClickHandler>(hit);
        if (_pointer.EligibleForClick && clickNow != null && clickNow == _clickHandler && IsLive(clickNow))
        {
            _pointer.ClickTime = _ctx.Runtime.Clock.Time;
            SendTo<IPointerClickHandler>(clickNow, h => h.OnPointerClick(_pointer));
        }
        if (_pointer.Dragging && _pointer.PointerDrag != null && IsLive(_pointer.PointerDrag))
            SendTo<IEndDragHandler>(_pointer.PointerDrag, h => h.OnEndDrag(_pointer));
        _pointer.Dragging = false;
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        _clickHandler = null;
    }

    private void Scroll(Vector2 p, Vector2 delta)
    {
        var hit = _ctx.Renderer.Raycast(p);
        _pointer.ScrollDelta = delta;
        _pointer.Position = p;
        Send<IScrollHandler>(hit, h => h.OnScroll(_pointer));
        _pointer.ScrollDelta = Vector2.Zero;
    }

    /// <summary>The nearest selectable at or above a pressed object that the focus may rest on.</summary>
    private static Selectable? PressedSelectable(GameObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable { IsActiveAndEnabled: true, Navigable: true } s && s.IsInteractable()) return s;
        }
        return null;
    }

    private void Text(string text)
    {
        if (Focused is { } f && IsLive(f.GameObject)) f.OnText(text);
        else if (text.Length > 0) Route<ITextHandler>(h => h.OnText(text));
    }

    private void Key(Key key, KeyModifiers mods)
    {
        if (Focused is { } f && IsLive(f.GameObject) && f.OnKey(key, mods)) return;
        var chord = new KeyChord(key, mods);
        if (key == Host.Key.Tab && !chord.Command && !chord.Alt)
        {
            FocusNext(chord.Shift);
            return;
        }
        if (chord.IsShortcut && key != Host.Key.Escape)
        {
            Route<IShortcutHandler>(h => h.OnShortcut(chord));
            return;
        }
        switch (key)
        {
            case Host.Key.Left: Move(MoveDirection.Left); break;
            case Host.Key.Right: Move(MoveDirection.Right); break;
            case Host.Key.Up: Move(MoveDirection.Up); break;
            case Host.Key.Down: Move(MoveDirection.Down); break;
            case Host.Key.Enter or Host.Key.Space: Route<ISubmitHandler>(h => h.OnSubmit()); break;
            case Host.Key.Escape: Cancel(); break;
        }
    }

    /// <summary>
    /// An arrow key: the focused control and the panels first; with nothing taking it, the focus shows where it
    /// is, or lands on the first reachable control.
    /// </summary>
    private void Move(MoveDirection direction)
    {
        if (Route<IMoveHandler>(h => h.OnMove(direction))) return;
        if (ReachableSelection != null)
        {
            FocusVisible = true;
            return;
        }
        FocusNext();
    }

    private void Cancel()
    {
        for (int i = _escapeHandlers.Count - 1; i >= 0; i--)
            if (_escapeHandlers[i]()) return;
        if (Route<ICancelHandler>(h => h.OnCancel())) return;
        BackPressed?.Invoke();
    }

    private readonly List<(Component Handler, GameObject Owner)> _routeScratch = [];

    /// <summary>
    /// Offers a key to the handlers in turn until one takes it: the focused control (while its ring shows) and its
    /// parents, then the shown panels topmost first (only those inside the topmost modal layer while one is up).
    /// Controls other than the focused one never see it.
    /// </summary>
    private bool Route<T>(Func<T, bool> call) where T : class
    {
        var asked = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        if (FocusVisible && ReachableSelection is { } selected)
        {
            for (var o = selected.GameObject; o != null; o = o.Parent)
            {
                foreach (var c in o.Components.ToArray())
                {
                    if (c is not T h || !c.IsActiveAndEnabled || (c is Selectable && c != selected)) continue;
                    asked.Add(c);
                    if (Offer(c, h, call)) return true;
                }
            }
        }
        var panels = _routeScratch;
        panels.Clear();
        if (_ctx.TopModal() is { } modal)
        {
            CollectPanels<T>(modal.GameObject, panels);
            panels.Reverse();
        }
        else
        {
            foreach (var canvas in _ctx.Canvases)
                if (canvas.IsActiveAndEnabled && canvas.GameObject.Parent == null) CollectPanels<T>(canvas.GameObject, panels);
            // Drawn last is topmost, so those come first; objects outside the canvases follow in scene order.
            panels.Reverse();
            foreach (var root in _ctx.Runtime.Scene.Roots.ToArray())
                if (root.GetComponent<Canvas>() == null) CollectPanels<T>(root, panels);
        }
        var order = panels.ToArray();
        panels.Clear();
        foreach (var (c, _) in order)
        {
            if (asked.Contains(c) || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (Offer(c, (T)(object)c, call)) return true;
        }
        return false;
    }

    private bool Offer<T>(Component c, T handler, Func<T, bool> call)
    {
        try { return call(handler); }
        catch (Exception ex)
        {
            _ctx.Runtime.Log.Error($"{c.GetType().Name}.{typeof(T).Name} on '{c.GameObject.Name}' failed: {ex}");
            return true;
        }
    }

    /// <summary>The handlers of the type under <paramref name="go"/> that are not widgets, in drawing order.</summary>
    private static void CollectPanels<T>(GameObject go, List<(Component, GameObject)> into) where T : class
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { Enabled: true, Alpha: <= 0.001f }) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is not Selectable && comps[i].IsActiveAndEnabled) into.Add((comps[i], go));
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) CollectPanels<T>(children[i], into);
    }

    private void UpdateHover(Vector2 p)
    {
        var hit = _ctx.Renderer.Raycast(p);
        var chain = new List<GameObject>();
        for (var o = hit; o != null; o = o.Parent) chain.Add(o);
        foreach (var old in _hover)
            if (!chain.Contains(old) && IsLive(old)) SendTo<IPointerExitHandler>(old, h => h.OnPointerExit(_pointer));
        foreach (var now in chain)
            if (!_hover.Contains(now)) SendTo<IPointerEnterHandler>(now, h => h.OnPointerEnter(_pointer));
        _hover.Clear();
        _hover.AddRange(chain);
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with an enabled handler of the type.</summary>
    public static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private GameObject? Send<T>(GameObject? from, Action<T> call) where T : class
    {
        var target = FindHandler<T>(from);
        if (target != null) SendTo(target, call);
        return target;
    }

    private void SendTo<T>(GameObject target, Action<T> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception ex) { _ctx.Runtime.Log.Error($"{c.GetType().Name}.{typeof(T).Name} on '{target.Name}' failed: {ex}"); }
        }
    }
}
