namespace BlockShelf.Engine.Scene;

/// <summary>
/// A node of the scene tree: a name, an active flag, ordered children, components and a transform.
/// Objects created without a parent are roots of the running app's scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = [];
    private readonly List<Component> _components = [];
    private GameObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public GameObject(string name = "GameObject", GameObject? parent = null, bool rectTransform = false)
    {
        Name = name;
        Runtime = Runtime.Current;
        Transform = rectTransform || parent?.Transform is UI.RectTransform ? new UI.RectTransform() : new Transform();
        Transform.Attach(this);
        if (parent != null)
        {
            _parent = parent;
            parent._children.Add(this);
        }
        else
        {
            Runtime.Scene.AddRoot(this);
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
        Transform.NoteChange();
        Transform.OnParentChanged();
    }

    public string Name { get; set; }

    /// <summary>The app this object belongs to.</summary>
    public Runtime Runtime { get; }

    public Transform Transform { get; }

    /// <summary>The transform as a UI rectangle, or null for a plain object.</summary>
    public UI.RectTransform? RectTransform => Transform as UI.RectTransform;

    public GameObject? Parent => _parent;

    public IReadOnlyList<GameObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active and the object is not destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// True once the object was destroyed, and at once for every object of a hidden part of a destroyed subtree
    /// whose teardown is still to come (see <see cref="DestroyImmediate"/>).
    /// </summary>
    public bool IsDestroyed => DestroyedFlag || (!_activeInHierarchy && Runtime.Scene.HasTeardown && InPendingTeardown());

    /// <summary>Set on the object itself when it is destroyed, or when it heads a hidden part waiting for its teardown.</summary>
    internal bool DestroyedFlag { get; private set; }

    /// <summary>This object heads a hidden part of a destroyed subtree: the part is torn down over the next frames.</summary>
    internal bool AwaitingTeardown { get; private set; }

    internal bool DestroyPending { get; set; }

    // Everything in a part waiting for its teardown is inactive, so the walk up ends at the first active ancestor.
    private bool InPendingTeardown()
    {
        for (var o = _parent; o != null && !o._activeInHierarchy; o = o._parent)
            if (o.AwaitingTeardown) return true;
        return false;
    }

    /// <summary>Arbitrary tag for app code (a template marker, a test hook).</summary>
    public string? Tag { get; set; }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Runtime.Scene.RootIndex(this);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActivation();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component made by the caller (a component with constructor arguments).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component.IsAttached) throw new InvalidOperationException("The component already belongs to an object.");
        component.AttachTo(this);
        _components.Add(component);
        if (_activeInHierarchy) component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.DestroyedFlag) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.DestroyedFlag) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.DestroyedFlag) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of the type on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = true) where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            if (!includeInactive && !o._activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    // ---- hierarchy ----

    public GameObject? GetChild(int index) => index >= 0 && index < _children.Count ? _children[index] : null;

    /// <summary>Finds a descendant by a path of names separated by '/', such as "Home/Mods/Button".</summary>
    public GameObject? Find(string path)
    {
        var o = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var c in o._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>The names from the root to this object, joined by '/'.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public bool IsChildOf(GameObject ancestor)
    {
        for (var o = _parent; o != null; o = o._parent)
            if (o == ancestor) return true;
        return false;
    }

    /// <summary>Moves the object under a new parent (null: a root), at the end or at an index.</summary>
    public void SetParent(GameObject? parent, int index = -1)
    {
        if (IsDestroyed) return;
        if (parent == this || (parent != null && parent.IsChildOf(this)))
            throw new InvalidOperationException($"Cannot parent '{Name}' under itself or its descendant.");
        if (_parent != null) _parent._children.Remove(this);
        else Runtime.Scene.RemoveRoot(this);
        _parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        else Runtime.Scene.AddRoot(this, index);
        Transform.NoteChange();
        Transform.OnParentChanged();
        RefreshActivation();
        NotifyHierarchyChanged(parent);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list == null) { Runtime.Scene.MoveRoot(this, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        NotifyHierarchyChanged(_parent);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private static void NotifyHierarchyChanged(GameObject? parent)
    {
        if (parent != null && !parent.Runtime.Scene.DeferChildrenChanged(parent)) parent.Transform.OnChildrenChanged();
    }

    /// <summary>Its children changed inside a batch (see <see cref="SceneGraph.BatchChildChanges"/>): it is told once at the batch's end.</summary>
    internal bool ChildrenChangePending;

    // ---- activation ----

    private bool ComputeActiveInHierarchy() =>
        !DestroyedFlag && _activeSelf && (_parent == null || _parent._activeInHierarchy);

    internal void RefreshActivation()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // Awake and enable run on this object before its children, like a scene being loaded.
            foreach (var c in _components.ToArray()) if (_activeInHierarchy) c.Activate();
            foreach (var child in _children.ToArray()) child.RefreshActivation();
        }
        else
        {
            foreach (var c in _components.ToArray()) c.Deactivate();
            foreach (var child in _children.ToArray()) child.RefreshActivation();
        }
        Transform.OnActiveChanged();
    }

    // ---- destruction ----

    /// <summary>Destroys the object and its subtree at the end of the current frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        obj.Runtime.Scene.QueueDestroy(obj);
    }

    /// <summary>
    /// Destroys the object and its subtree now: it leaves its parent, and every part of it that is shown is
    /// disabled and destroyed (OnDisable, then OnDestroy, children before parents). A part that is hidden already
    /// has its components disabled, so it holds no task, takes no frame and gets no event; it reads as destroyed
    /// at once, and its components get their OnDestroy over the next frames, a bounded number of objects a frame.
    /// So a list of thousands of cells, each showing its content only while on screen, is cleared in the time of
    /// its cells' own components.
    /// </summary>
    // Kept out of its callers: a caller's loop over thousands of cells is compiled again while it runs (on-stack
    // replacement), and with this inlined into it that compile alone would cost more than the loop. Compiled
    // optimised at once, with what it calls for every object: the first long lists cleared in a run would
    // otherwise run through the unoptimised and the counting tiers, at several times the cost.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining | System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyTree(deferHidden: true);
        if (obj._parent != null)
        {
            var parent = obj._parent;
            // Looked for from the end: children destroyed last first (a list cleared) are each found at once and
            // move none of the others.
            var siblings = parent._children;
            int at = siblings.LastIndexOf(obj);
            if (at >= 0) siblings.RemoveAt(at);
            obj._parent = null;
            NotifyHierarchyChanged(parent);
        }
        else obj.Runtime.Scene.RemoveRoot(obj);
    }

    /// <summary>Destroys the object and its subtree; the objects destroyed now.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private int DestroyTree(bool deferHidden)
    {
        // Disable first (children see their parent going away), then destroy children before the parent. The
        // lists are walked through copies (callbacks may change them; a component added meanwhile is refused, as
        // the object reads as destroyed), kept on the stack for the few components and children an object
        // usually has: a list of thousands of cells goes at once.
        DestroyedFlag = true;
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        int destroyed = 1;
        int count = _components.Count;
        var few = new FewObjects<Component>();
        var rented = count > FewObjects<Component>.Size ? System.Buffers.ArrayPool<Component>.Shared.Rent(count) : null;
        var components = rented != null ? rented.AsSpan(0, count) : ((Span<Component>)few)[..count];
        try
        {
            for (int i = 0; i < components.Length; i++) components[i] = _components[i];
            if (wasActive)
                foreach (var c in components) c.Deactivate();
            if (_children.Count > 0) destroyed += DestroyChildren(deferHidden);
            foreach (var c in components) c.DestroyNow(leavingObject: true);
            // The components left one by one would each be looked for in the list.
            _components.Clear();
        }
        finally
        {
            if (rented != null) System.Buffers.ArrayPool<Component>.Shared.Return(rented, clearArray: true);
        }
        Transform.OnDestroyed();
        return destroyed;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private int DestroyChildren(bool deferHidden)
    {
        int destroyed = 0, n = _children.Count;
        var few = new FewObjects<GameObject>();
        var rented = n > FewObjects<GameObject>.Size ? System.Buffers.ArrayPool<GameObject>.Shared.Rent(n) : null;
        var children = rented != null ? rented.AsSpan(0, n) : ((Span<GameObject>)few)[..n];
        for (int i = 0; i < children.Length; i++) children[i] = _children[i];
        try
        {
            foreach (var child in children)
            {
                if (child.DestroyedFlag) continue;
                // Still marked as it was before this destroy began: a hidden child waits for its teardown.
                if (deferHidden && !child._activeInHierarchy) child.AwaitTeardown();
                else destroyed += child.DestroyTree(deferHidden);
            }
        }
        finally
        {
            if (rented != null) System.Buffers.ArrayPool<GameObject>.Shared.Return(rented, clearArray: true);
        }
        return destroyed;
    }

    [System.Runtime.CompilerServices.InlineArray(Size)]
    private struct FewObjects<T> where T : class
    {
        public const int Size = 8;
        private T _first;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void AwaitTeardown()
    {
        DestroyedFlag = true;
        AwaitingTeardown = true;
        Runtime.Scene.QueueTeardown(this);
    }

    /// <summary>Destroys a hidden part that was waiting for its teardown; the objects destroyed.</summary>
    internal int TearDown()
    {
        int destroyed = DestroyTree(deferHidden: false);
        AwaitingTeardown = false;
        return destroyed;
    }

    public override string ToString() => $"GameObject({Path})";
}
