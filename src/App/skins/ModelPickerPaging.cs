using System.Numerics;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tweening;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>
/// Turns the model picker's list a whole model at a time. Each model gets a slot as wide as the view leaves
/// between the list's side margins, and the slots stand one view's width apart, so one model sits in the middle
/// with nothing of its neighbours in sight; in a view wider than <see cref="modelPitch"/> they stand that far apart
/// instead, the neighbours show beside the middle one, which a card marks, and a click on one turns to it. A drag
/// let go eases to the model nearest the middle (or the next one, after a short flick); the Left and Right keys and
/// each notch of the wheel turn one model. The page itself is still worked out by the page tracking, from where the
/// list is.
/// </summary>
public sealed class ModelPickerPaging : Component, IScrollHandler, IBeginDragHandler, IEndDragHandler, IMoveHandler
{
    /// <summary>Scroll units of one wheel notch; a touchpad's smaller steps add up to it.</summary>
    public const float WheelNotch = 120f;

    /// <summary>Share of the pitch a drag must cover to reach the next model when let go before the middle.</summary>
    public const float FlickShare = 0.15f;

    public const float TurnSeconds = 0.25f;

    public ScrollRect? scroll;
    public TitleAutoSwipePickModelsTarnelAndroid? pages;
    public HorizontalOrVerticalLayoutGroup? row;

    /// <summary>The distance between the models' middles in a view wider than it; 0 keeps one view's width.</summary>
    public float modelPitch;

    /// <summary>Shown behind the middle model while its neighbours are in sight.</summary>
    public GameObject? middleMark;

    private float _wheel;
    private float _dragStartX;
    private int _dragStartPage;
    private int? _target;

    private RectTransform? View => scroll == null ? null : scroll.Viewport ?? scroll.RectTransform;

    private int Count => scroll?.Content?.GameObject.Children.Count ?? 0;

    /// <summary>The model the list is at or heading for.</summary>
    public int Page => _target ?? pages?._currentActivePointTitleTarnelAndroid ?? 0;

    private bool _jumpPending;

    // The picker shows the page it will paint: a saved skin opened in between may have set another one. The jump
    // waits for the first update, when every slot under the list is awake and laid out.
    protected override void OnEnable()
    {
        _target = null;
        _wheel = 0;
        _jumpPending = true;
    }

    private void JumpToCurrentPage()
    {
        _jumpPending = false;
        if (pages == null) return;
        FitSlots();
        JumpTo(pages._currentActivePointTitleTarnelAndroid);
        pages.SetActivePointTitlesTarnelAndroid(pages._currentActivePointTitleTarnelAndroid);
    }

    protected override void LateUpdate() => FitSlots();

    /// <summary>How far apart the models' middles stand in a view of that width.</summary>
    public float PitchFor(float width) => modelPitch > 0 ? MathF.Min(width, modelPitch) : width;

    /// <summary>Slots as wide as the view between the margins, spaced so the next one starts a pitch further on.</summary>
    private void FitSlots()
    {
        if (row == null || View is not { } view || scroll?.Content is not { } content) return;
        float width = view.LocalRect.Width;
        float slot = MathF.Max(1, width - row.Padding.Left - row.Padding.Right);
        float pitch = PitchFor(width);
        float spacing = MathF.Max(0, pitch - slot);
        if (row.Spacing != spacing) row.Spacing = spacing;
        bool neighboursShow = pitch < width;
        if (middleMark != null && middleMark.ActiveSelf != neighboursShow) middleMark.SetActive(neighboursShow);
        foreach (var child in content.GameObject.Children)
            if (child.GetComponent<LayoutElement>() is { } element && element.PreferredWidth != slot) element.PreferredWidth = slot;
    }

    protected override void Update()
    {
        if (_jumpPending) JumpToCurrentPage();
    }

    /// <summary>The left and right arrows turn the pages while the picker shows (a field being edited keeps them).</summary>
    public bool OnMove(MoveDirection direction)
    {
        if (direction is not (MoveDirection.Left or MoveDirection.Right)) return false;
        TurnTo(Page + (direction == MoveDirection.Right ? 1 : -1));
        return true;
    }

    public void OnScroll(PointerEventData eventData)
    {
        // Down and right go forward, as in the list views.
        var d = eventData.ScrollDelta;
        float forward = MathF.Abs(d.Y) > MathF.Abs(d.X) ? -d.Y : d.X;
        if (forward == 0) return;
        if (MathF.Sign(forward) != MathF.Sign(_wheel)) _wheel = 0;
        _wheel += forward;
        while (MathF.Abs(_wheel) >= WheelNotch * 0.5f)
        {
            int step = MathF.Sign(_wheel);
            _wheel -= step * MathF.Min(WheelNotch, MathF.Abs(_wheel));
            TurnTo(Page + step);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        Runtime.Tweens.Kill(this);
        _target = null;
        _dragStartPage = pages?._currentActivePointTitleTarnelAndroid ?? 0;
        _dragStartX = scroll?.Content?.AnchoredPosition.X ?? 0;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (scroll?.Content is not { } content || View is not { } view || pages == null) return;
        scroll.StopMovement();
        int page = pages.GetCorrectActivePointTitlesTarnelAndroid();
        float moved = (_dragStartX - content.AnchoredPosition.X) / MathF.Max(1, PitchFor(view.LocalRect.Width));
        if (page == _dragStartPage && MathF.Abs(moved) >= FlickShare) page += MathF.Sign(moved);
        TurnTo(page);
    }

    /// <summary>Eases the list until model <paramref name="page"/> sits in the middle of the view.</summary>
    public void TurnTo(int page)
    {
        if (scroll?.Content is not { } content || Count == 0) return;
        page = Math.Clamp(page, 0, Count - 1);
        _target = page;
        scroll.StopMovement();
        Runtime.Tweens.Kill(this);
        float x = TargetX(page);
        Runtime.Tweens.To(() => content.AnchoredPosition.X, v => content.AnchoredPosition = new Vector2(v, content.AnchoredPosition.Y), x, TurnSeconds)
            .SetTarget(this).OnComplete(() => _target = null);
    }

    private void JumpTo(int page)
    {
        if (scroll?.Content is not { } content || Count == 0) return;
        Runtime.Tweens.Kill(this);
        scroll.StopMovement();
        content.AnchoredPosition = new Vector2(TargetX(Math.Clamp(page, 0, Count - 1)), content.AnchoredPosition.Y);
    }

    /// <summary>The list's position that puts a model's middle on the view's middle, from where the layout placed it.</summary>
    private float TargetX(int page)
    {
        UiContext.For(Runtime).EnsureLayout();
        var content = scroll!.Content!;
        var cell = content.GameObject.GetChild(page)!.RectTransform!;
        // In the view's own units: the content hangs in the view, the cell in the content, neither scaled.
        float middle = content.PivotInParent.X + cell.PivotInParent.X + cell.LocalRect.Center.X;
        return content.AnchoredPosition.X - (middle - View!.LocalRect.Center.X);
    }
}
