namespace BlockShelf.Engine.Scene;

/// <summary>The roots of the running app's scene and the objects waiting to be destroyed at the end of the frame.</summary>
public sealed class SceneGraph
{
    private readonly List<GameObject> _roots = [];
    private readonly List<object> _destroyQueue = [];
    private readonly Queue<GameObject> _teardown = new();

    /// <summary>Objects torn down at the end of a frame, at most (a part waiting is torn down whole, so a frame may go past it by one part).</summary>
    public const int TeardownPerFrame = 2000;

    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go, int index = -1)
    {
        if (index < 0 || index > _roots.Count) _roots.Add(go); else _roots.Insert(index, go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>Finds an object by its path from a root, such as "Canvas/Home/Mods".</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in _roots)
        {
            if (root.Name != parts[0] || root.IsDestroyed) continue;
            if (parts.Length == 1) return root;
            var found = root.Find(parts[1]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every object of the scene, depth first in tree order.</summary>
    public IEnumerable<GameObject> All()
    {
        var stack = new Stack<GameObject>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }

    /// <summary>The first component of the type anywhere in the scene (inactive objects included).</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in All())
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void QueueDestroy(object target) => _destroyQueue.Add(target);

    internal void FlushDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                switch (t)
                {
                    case GameObject go: GameObject.DestroyImmediate(go); break;
                    case Component c: c.DestroyNow(); break;
                }
            }
        }
    }

    /// <summary>Hidden parts of destroyed subtrees are waiting for their teardown.</summary>
    internal bool HasTeardown { get; private set; }

    /// <summary>Hidden parts of destroyed subtrees still waiting for their teardown.</summary>
    public int TeardownWaiting => _teardown.Count;

    internal void QueueTeardown(GameObject part)
    {
        _teardown.Enqueue(part);
        HasTeardown = true;
    }

    /// <summary>Tears down waiting parts, oldest first, until about <paramref name="budget"/> objects were destroyed.</summary>
    internal void RunTeardown(int budget = TeardownPerFrame)
    {
        int destroyed = 0;
        while (destroyed < budget && _teardown.TryDequeue(out var part)) destroyed += part.TearDown();
        HasTeardown = _teardown.Count > 0;
    }

    private int _childChangeBatches;
    private readonly List<GameObject> _childrenChanged = [];

    /// <summary>
    /// Until the returned scope ends, an object whose children come, go or move is told so once, at the end,
    /// instead of at every change: a list of thousands of cells cleared marks its container for layout and
    /// drawing once. Scopes nest; the outermost one tells.
    /// </summary>
    public ChildChangeBatch BatchChildChanges()
    {
        _childChangeBatches++;
        return new ChildChangeBatch(this);
    }

    /// <summary>Notes a change of the children of <paramref name="parent"/> for the batch's end; false outside a batch.</summary>
    internal bool DeferChildrenChanged(GameObject parent)
    {
        if (_childChangeBatches == 0) return false;
        if (!parent.ChildrenChangePending)
        {
            parent.ChildrenChangePending = true;
            _childrenChanged.Add(parent);
        }
        return true;
    }

    internal void EndChildChangeBatch()
    {
        if (--_childChangeBatches > 0) return;
        // A callback told of a change may change children again: it is told at once, as outside a batch.
        for (int i = 0; i < _childrenChanged.Count; i++)
        {
            var parent = _childrenChanged[i];
            parent.ChildrenChangePending = false;
            if (!parent.DestroyedFlag) parent.Transform.OnChildrenChanged();
        }
        _childrenChanged.Clear();
    }

    /// <summary>The scope of <see cref="BatchChildChanges"/>.</summary>
    public readonly struct ChildChangeBatch(SceneGraph scene) : IDisposable
    {
        public void Dispose() => scene.EndChildChangeBatch();
    }

    /// <summary>Destroys every object, as when the scene is closed.</summary>
    internal void DestroyAll()
    {
        foreach (var root in _roots.ToArray()) GameObject.DestroyImmediate(root);
        _destroyQueue.Clear();
        RunTeardown(int.MaxValue);
    }
}
