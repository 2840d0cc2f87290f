using System.Numerics;
using BlockShelf.Engine.Scene;

namespace BlockShelf.Engine.UI;

/// <summary>
/// A rectangle laid out inside its parent's rectangle, y up: anchors pick a sub-rectangle of the parent,
/// offsets push the corners from it, and the pivot is the point that position, scale and rotation act on.
/// offsetMin = anchoredPosition - sizeDelta * pivot; offsetMax = anchoredPosition + sizeDelta * (1 - pivot).
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    /// <summary>Raised after anything that changes this rectangle's size or place relative to its parent.</summary>
    public event Action<RectTransform>? Changed;

    /// <summary>Size of the root rectangle (the canvas sets it); ignored for rectangles that have a rect parent.</summary>
    public Vector2? RootSize
    {
        get => _rootSize;
        set
        {
            _rootSize = value;
            NoteChange();
        }
    }

    private Vector2? _rootSize;

    // Size and local-to-world matrix as last worked out, and the change count they were worked out at: each is
    // derived from every ancestor's, and list cells ask for their screen rectangle every frame.
    private int _sizeEpoch = -1, _worldEpoch = -1;
    private Vector2 _size;
    private Matrix4x4 _world;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkChanged(); MarkLayoutDirty(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkChanged(); MarkLayoutDirty(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkChanged(); } } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkChanged(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkChanged(); MarkLayoutDirty(); } } }

    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        var size = max - min;
        _sizeDelta = size;
        _anchoredPosition = min + size * _pivot;
        MarkChanged();
        MarkLayoutDirty();
    }

    /// <summary>Sets both anchors and the pivot at once (one change notification).</summary>
    public void SetAnchors(Vector2 min, Vector2 max, Vector2? pivot = null)
    {
        _anchorMin = min;
        _anchorMax = max;
        if (pivot is { } p) _pivot = p;
        MarkChanged();
        MarkLayoutDirty();
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    public RectTransform? ParentRect => GameObject.Parent?.Transform as RectTransform;

    private Vector2 ParentSize => ParentRect?.Size ?? RootSize ?? Vector2.Zero;

    /// <summary>Parent's rectangle in its own local space (pivot at the origin).</summary>
    private Rect ParentLocalRect => ParentRect?.LocalRect ?? new Rect(0, 0, ParentSize.X, ParentSize.Y);

    /// <summary>Width and height: parentSize * (anchorMax - anchorMin) + sizeDelta.</summary>
    public Vector2 Size
    {
        get
        {
            int epoch = Epoch;
            if (_sizeEpoch == epoch) return _size;
            _size = ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
            _sizeEpoch = epoch;
            return _size;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in this object's local space: the pivot is at the origin.</summary>
    public Rect LocalRect => LocalRectOf(Size);

    private Rect LocalRectOf(Vector2 size) => new(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public Vector2 PivotInParent => PivotIn(ParentLocalRect);

    private Vector2 PivotIn(Rect pr)
    {
        var aMin = pr.Min + pr.Size * _anchorMin;
        var aMax = pr.Min + pr.Size * _anchorMax;
        return Vector2.Lerp(aMin, aMax, _pivot) + _anchoredPosition;
    }

    public override Matrix4x4 LocalMatrix => MatrixAt(PivotInParent);

    private Matrix4x4 MatrixAt(Vector2 p) =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation)
        * Matrix4x4.CreateTranslation(p.X, p.Y, LocalPosition.Z);

    protected override Matrix4x4 ComputeLocalToWorld()
    {
        int epoch = Epoch;
        if (_worldEpoch == epoch) return _world;
        var local = LocalMatrix;
        _world = Parent is { } parent ? local * parent.LocalToWorld : local;
        _worldEpoch = epoch;
        return _world;
    }

    /// <summary>The four corners in world (screen) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var corners = new Vector2[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The four corners in world space, written into <paramref name="corners"/> (room for four) in the same order.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        var m = LocalToWorld;
        corners[0] = Xy(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m));
        corners[1] = Xy(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m));
        corners[2] = Xy(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
        corners[3] = Xy(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m));
    }

    /// <summary>The axis-aligned bounds of the rectangle on screen, in pixels, y up from the bottom edge.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = LocalRect;
            var m = LocalToWorld;
            var c0 = Xy(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m));
            var c1 = Xy(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m));
            var c2 = Xy(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
            var c3 = Xy(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m));
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3)), Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3)));
        }
    }

    /// <summary>Converts a screen point (pixels, y up) into this rectangle's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Xy(Vector3.Transform(new Vector3(screen, 0), inv));
    }

    public bool ContainsScreenPoint(Vector2 screen) => LocalRect.Contains(ScreenToLocal(screen));

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize;
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    protected override void OnTransformChanged() => MarkChanged();

    protected internal override void OnParentChanged()
    {
        MarkChanged();
        MarkLayoutDirty();
    }

    protected internal override void OnChildrenChanged()
    {
        // Children came, went or changed order: the entries per child no longer line up with them.
        WalkChildrenKnown = false;
        ForgetWalkBounds();
        MarkLayoutDirty();
    }

    protected internal override void OnActiveChanged()
    {
        ForgetAncestorsWalkBounds();
        // From this rectangle up: a parent that lays out its children is queued with it, one that does not is
        // left alone (a list cell hiding its content does not lay out the list again).
        MarkLayoutDirty();
    }

    /// <summary>Queues the layout that this rectangle takes part in (its chain of layout groups) for the next layout pass.</summary>
    internal void MarkLayoutDirty()
    {
        if (GameObject != null && !GameObject.IsDestroyed) LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    // ---- sibling order (drawing order is tree order: later siblings draw on top) ----

    public int GetSiblingIndex() => GameObject.SiblingIndex;
    public void SetSiblingIndex(int index) => GameObject.SetSiblingIndex(index);
    public void SetAsFirstSibling() => GameObject.SetAsFirstSibling();
    public void SetAsLastSibling() => GameObject.SetAsLastSibling();

    // ---- top-down evaluation for tree walks (drawing, hit tests), which know the parent's rectangle ----

    internal Rect LocalRectIn(Vector2 parentSize)
    {
        var size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    internal Matrix4x4 LocalMatrixIn(Rect parentLocalRect)
    {
        var aMin = parentLocalRect.Min + parentLocalRect.Size * _anchorMin;
        var aMax = parentLocalRect.Min + parentLocalRect.Size * _anchorMax;
        var p = Vector2.Lerp(aMin, aMax, _pivot) + _anchoredPosition;
        var m = Matrix4x4.CreateScale(LocalScale);
        if (!LocalRotation.IsIdentity) m *= Matrix4x4.CreateFromQuaternion(LocalRotation);
        return m * Matrix4x4.CreateTranslation(p.X, p.Y, LocalPosition.Z);
    }

    /// <summary>
    /// This rectangle's local-to-world matrix given its parent's: the local matrix followed by the parent's, with
    /// the common case of a rectangle that is only placed (not scaled or turned) done as a translation.
    /// </summary>
    internal Matrix4x4 WorldMatrixIn(Rect parentLocalRect, in Matrix4x4 parentWorld)
    {
        if (LocalScale != Vector3.One || !LocalRotation.IsIdentity) return LocalMatrixIn(parentLocalRect) * parentWorld;
        var aMin = parentLocalRect.Min + parentLocalRect.Size * _anchorMin;
        var aMax = parentLocalRect.Min + parentLocalRect.Size * _anchorMax;
        var p = Vector2.Lerp(aMin, aMax, _pivot) + _anchoredPosition;
        float z = LocalPosition.Z;
        var m = parentWorld;
        m.M41 += p.X * parentWorld.M11 + p.Y * parentWorld.M21 + z * parentWorld.M31;
        m.M42 += p.X * parentWorld.M12 + p.Y * parentWorld.M22 + z * parentWorld.M32;
        m.M43 += p.X * parentWorld.M13 + p.Y * parentWorld.M23 + z * parentWorld.M33;
        m.M44 += p.X * parentWorld.M14 + p.Y * parentWorld.M24 + z * parentWorld.M34;
        return m;
    }

    /// <summary>The parent's local rectangle as a walk from the root sees it (the root size for a root).</summary>
    internal Rect ParentLocalRectForWalk => ParentLocalRect;

    /// <summary>Tells listeners (layout, masks, scroll views) that the rectangle changed.</summary>
    public void MarkChanged()
    {
        NoteChange();
        ForgetAncestorsWalkBounds();
        Changed?.Invoke(this);
    }

    // ---- what the last draw walk learnt of this subtree ----

    // Whether every active rectangle below this one lay inside it on screen when the draw walk last went through
    // the whole subtree. While that holds, a rectangle outside the clip has nothing visible below it and the walk
    // skips its children. It stays true while this rectangle keeps its size and the turn and scale it had on
    // screen (a move alone keeps everything below inside); a change anywhere below forgets it for every ancestor.
    internal bool WalkBoundsKnown;
    internal bool WalkSubtreeInside;
    internal Vector2 WalkSize;
    internal Vector4 WalkLinear;

    // What each child's subtree covered on screen in the last walk, kept by a rectangle with many children. An
    // entry holds while its child is not stale and this rectangle keeps its size, turn and scale; so a change
    // below one child of a long list costs the walk that child only.
    internal WalkedChild[]? WalkChildren;
    /// <summary>How many of <see cref="WalkChildren"/>'s entries are in use (one a child); the array may hold more room.</summary>
    internal int WalkChildrenCount;
    internal bool WalkChildrenKnown;
    internal Vector2 WalkChildrenSize;
    internal Vector4 WalkChildrenLinear;

    /// <summary>Something in this subtree changed since the walk last noted it in its parent's entries.</summary>
    internal bool WalkStale;

    /// <summary>The children that went stale since the walk last went through this rectangle's children.</summary>
    internal List<RectTransform>? WalkStaleChildren;

    /// <summary>This rectangle's index among its parent's children when the walk last visited it.</summary>
    internal int WalkIndex = -1;

    /// <summary>The union of the children's entries, relative to this rectangle's origin (it may only grow between full walks).</summary>
    internal Rect? WalkChildrenUnion;

    /// <summary>The entries seen whole run from top to bottom, so those meeting a clip form one run.</summary>
    internal bool WalkChildrenOrdered;

    /// <summary>The children whose subtree was not seen whole in the last walk: they are visited every time.</summary>
    internal List<int> WalkIncomplete => _walkIncomplete ??= [];

    // The walk's working lists for this rectangle's children, made for rectangles with many children only.
    private List<int>? _walkIncomplete, _walkIncompleteNext, _walkExtra;

    internal List<int> WalkIncompleteNext => _walkIncompleteNext ??= [];

    internal List<int> WalkExtra => _walkExtra ??= [];

    internal void SwapWalkIncomplete() => (_walkIncomplete, _walkIncompleteNext) = (_walkIncompleteNext, _walkIncomplete);

    /// <summary>What one child's subtree covered on screen in the last walk, relative to its parent's origin.</summary>
    internal readonly record struct WalkedChild(Rect? Bounds, bool Complete);

    internal bool WalkBoundsStillHold(Vector2 size, in Matrix4x4 world) =>
        WalkBoundsKnown && WalkSize == size && WalkLinear == new Vector4(world.M11, world.M12, world.M21, world.M22);

    internal void RememberWalkBounds(bool complete, bool inside, Vector2 size, in Matrix4x4 world)
    {
        WalkBoundsKnown = complete;
        WalkSubtreeInside = inside;
        WalkSize = size;
        WalkLinear = new Vector4(world.M11, world.M12, world.M21, world.M22);
    }

    internal bool WalkChildrenStillHold(int count, Vector2 size, in Matrix4x4 world) =>
        WalkChildrenKnown && WalkChildren != null && WalkChildrenCount == count && WalkChildrenSize == size &&
        WalkChildrenLinear == new Vector4(world.M11, world.M12, world.M21, world.M22);

    internal void RememberWalkChildren(Vector2 size, in Matrix4x4 world)
    {
        WalkChildrenKnown = true;
        WalkChildrenSize = size;
        WalkChildrenLinear = new Vector4(world.M11, world.M12, world.M21, world.M22);
    }

    /// <summary>Forgets what the draw walk knew of this subtree and of every subtree holding it.</summary>
    internal void ForgetWalkBounds()
    {
        WalkBoundsKnown = false;
        ForgetAncestorsWalkBounds();
    }

    // This rectangle's entry in its parent is stale, and so is every ancestor's in its own parent.
    private void ForgetAncestorsWalkBounds()
    {
        if (GameObject == null) return;
        // Up to the root every time: an ancestor that the walk went through without its children is fresh again
        // while this one is still stale.
        MarkWalkStale();
        for (var p = GameObject.Parent; p != null; p = p.Parent)
            if (p.RectTransform is { } prt)
            {
                prt.WalkBoundsKnown = false;
                prt.MarkWalkStale();
            }
    }

    private void MarkWalkStale()
    {
        if (WalkStale) return;
        WalkStale = true;
        // Only a parent that keeps entries for its children looks them up again; the others visit every child anyway.
        if (ParentRect is { WalkChildren: not null } parent) (parent.WalkStaleChildren ??= []).Add(this);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
