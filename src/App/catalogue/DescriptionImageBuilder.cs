using System.Numerics;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Ui;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The description's pager of large pictures: a horizontal scroll view whose content is an empty strip one
/// pager width W per page (the canvas width where the pager spans it); the pages themselves stay centred and are
/// scaled, shifted and tinted by how far the strip is from them, the nearest on top. When let go it eases to the
/// nearest page. A pager smaller than its pictures shrinks them to fit. It is the icon-path holder of the pages'
/// loaders, handing out the entry's pictures in turn.
/// </summary>
public sealed class DescriptionImageBuilder : Component, IContentIconHolder, IMoveHandler
{
    public const int MaxCardsCount = 14;

    /// <summary>Room kept round a picture that is fitted to the pager.</summary>
    public const float FitMargin = 40;

    /// <summary>How far a picture may grow to fill a pager larger than it (1: never; the screen's layout sets it).</summary>
    public float largestFit = 1;

    public Template? _iconPrefab, _iconPrefabWallpapers;
    public ScrollRect? _iconsScroll;
    public RectTransformEvents? _scrollEvents;

    /// <summary>Horizontal scroll speed at or below which the pager snaps to a page.</summary>
    public float _minAnchorSpeed = 400;

    public Template? _pageIndicatorPrefab;
    public GameObject? _pageIndicatorHolder;

    /// <summary>Lower edge of the pager above its parent's lower edge, for wallpapers and for everything else.</summary>
    public float bottomOffsetWallpapers = 600, bottomOffset = 1030;

    public bool _isPointerOnScreen;
    public int _currentPageIndex;
    public int _returnedIconPathes;
    public float _screenSize;
    public RectTransform? _canvasRect;
    public ModContentDataTarnelAndroid? _contentData;
    public readonly List<GameObject> _iconInstances = [];
    public readonly List<Image> _pageIndicatorInstances = [];
    public readonly Dictionary<GameObject, Image> _iconImages = [];
    public readonly Dictionary<GameObject, Graphic> _iconColliders = [];

    /// <summary>What of each page must fit in the pager: its card.</summary>
    private readonly Dictionary<GameObject, RectTransform> _pageFrames = [];

    /// <summary>A page the arrow keys asked for; snapping heads there instead of the nearest page until the next press.</summary>
    private int? _targetPage;

    protected override void Start()
    {
        if (_scrollEvents == null) return;
        _scrollEvents.OnPointerDown += _ => { _isPointerOnScreen = true; _targetPage = null; };
        _scrollEvents.OnPointerUp += _ => _isPointerOnScreen = false;
    }

    public static float AnimationEase(float value) => value * value * value;

    /// <summary>Rebuilds the pages and their indicators for an entry.</summary>
    public void BuildTarnelAndroid(ModContentDataTarnelAndroid contentData)
    {
        _contentData = contentData;
        _canvasRect = GameObject.GetComponentInParent<Canvas>()?.RectTransform;
        _screenSize = PageWidth;
        _iconInstances.Clear();
        _pageFrames.Clear();
        _pageIndicatorInstances.Clear();
        _iconImages.Clear();
        _iconColliders.Clear();
        // Each entry shows its first picture first.
        _returnedIconPathes = 0;
        _targetPage = null;
        _currentPageIndex = 0;
        if (_iconsScroll == null || _iconsScroll.Viewport == null || _iconsScroll.Content == null) return;

        var scrollRect = _iconsScroll.RectTransform;
        bool wallpapers = PanelsAndBtnsTarnelAndroid.IsGroupWallpapersTarnelAndroid;
        scrollRect.OffsetMin = new Vector2(0, wallpapers ? bottomOffsetWallpapers : bottomOffset);

        var viewport = _iconsScroll.Viewport.GameObject;
        for (int i = viewport.Children.Count - 1; i >= 1; i--) GameObject.DestroyImmediate(viewport.Children[i]);
        var strip = _iconsScroll.Content;
        strip.AnchoredPosition = Vector2.Zero;
        _iconsScroll.StopMovement();

        int n = contentData.UrlPathIconTarnelAndroidMultiple?.Count ?? 1;
        var template = contentData.IsWallpapersTarnelAndroid ? _iconPrefabWallpapers : _iconPrefab;
        if (template != null)
        {
            for (int i = 0; i < Math.Min(n, MaxCardsCount); i++)
            {
                var page = template.Instantiate(viewport, active: false);
                // Each page's loader asks its own page for its picture, so re-showing the pager (which re-enables
                // the loaders in drawing order) never moves pictures between pages.
                var holder = page.AddComponent<PagePicture>();
                holder.pager = this;
                holder.index = i;
                page.SetActive(true);
                var rt = page.RectTransform!;
                var hit = page.GetComponent<Graphic>() ?? ClearHitArea(page);
                _iconColliders[page] = hit;
                if (contentData.IsWallpapersTarnelAndroid)
                {
                    float w = rt.Width;
                    rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
                    rt.SizeDelta = new Vector2(1.2f * w, 1.5f * 1.2f * w);
                }
                else
                {
                    float w = rt.Width;
                    rt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
                    rt.SizeDelta = new Vector2(w, rt.SizeDelta.Y);
                    rt.OffsetMin = new Vector2(rt.OffsetMin.X, 100);
                    rt.OffsetMax = new Vector2(rt.OffsetMax.X, 100);
                }
                // The page's picture: the image its loader fills, else the first image under the page.
                var image = page.GetComponentInChildren<IconLoader>(includeInactive: true)?._iconImage
                    ?? page.GetComponentsInChildren<Image>(includeInactive: true).FirstOrDefault(img => img.GameObject != page);
                if (image != null) _iconImages[page] = image;
                _pageFrames[page] = page.Children.FirstOrDefault(c => c.Name == "Card")?.RectTransform ?? rt;
                _iconInstances.Add(page);
            }
        }
        strip.SizeDelta = new Vector2(_screenSize * _iconInstances.Count, strip.SizeDelta.Y);

        if (_pageIndicatorHolder != null)
        {
            for (int i = _pageIndicatorHolder.Children.Count - 1; i >= 0; i--) GameObject.DestroyImmediate(_pageIndicatorHolder.Children[i]);
            if (_pageIndicatorPrefab != null)
                foreach (var _ in _iconInstances)
                {
                    var indicator = _pageIndicatorPrefab.Instantiate(_pageIndicatorHolder);
                    var light = indicator.GetChild(1)?.GetComponent<Image>();
                    if (light != null) _pageIndicatorInstances.Add(light);
                }
        }
    }

    /// <summary>
    /// Where the pager's lower edge sits above its parent's, for wallpapers and for everything else (the screen's
    /// layout moves it with the window's shape); the pager moves there at once.
    /// </summary>
    public void SetBottoms(float others, float wallpapers)
    {
        bottomOffset = others;
        bottomOffsetWallpapers = wallpapers;
        if (_iconsScroll == null) return;
        var rect = _iconsScroll.RectTransform;
        rect.OffsetMin = new Vector2(rect.OffsetMin.X, PanelsAndBtnsTarnelAndroid.IsGroupWallpapersTarnelAndroid ? wallpapers : others);
    }

    /// <summary>One page of the strip: the pager's own width (the canvas's on a phone, where the pager spans it).</summary>
    private float PageWidth => _iconsScroll?.Viewport is { Width: > 0 } view ? view.Width : _canvasRect?.Width ?? 0;

    /// <summary>How much a page is scaled so that its card fits the pager with a margin round it: below 1 when it would not fit.</summary>
    private float FitOf(GameObject page)
    {
        if (!_pageFrames.TryGetValue(page, out var frame) || _iconsScroll?.Viewport is not { } view) return 1;
        var card = frame.Size;
        var room = view.Size - new Vector2(2 * FitMargin);
        if (card.X <= 0 || card.Y <= 0) return 1;
        return Math.Clamp(MathF.Min(room.X / card.X, room.Y / card.Y), 0.05f, MathF.Max(1, largestFit));
    }

    private static Image ClearHitArea(GameObject page)
    {
        var image = page.AddComponent<Image>();
        image.Color = Engine.Color.Clear;
        return image;
    }

    /// <summary>The next picture of the entry, in turn; an entry without a picture list has its icon.</summary>
    public string? GetContentIconPath()
    {
        var e = _contentData;
        if (e == null) return null;
        var list = e.UrlPathIconTarnelAndroidMultiple;
        if (list == null || list.Count == 0) return e.UrlPathIconTarnelAndroid;
        var path = list[_returnedIconPathes % list.Count];
        _returnedIconPathes++;
        return path;
    }

    /// <summary>The picture of page <paramref name="index"/>: the index-th of the entry's list, or its icon.</summary>
    public string? GetPagePath(int index)
    {
        var e = _contentData;
        if (e == null) return null;
        var list = e.UrlPathIconTarnelAndroidMultiple;
        if (list == null || list.Count == 0) return e.UrlPathIconTarnelAndroid;
        return list[index % list.Count];
    }

    protected override void FixedUpdate()
    {
        if (_canvasRect != null && _iconsScroll?.Content is { } strip)
        {
            // A pager that changes width (the window resized, the layout switched) stays on the page it shows.
            float width = PageWidth;
            if (_screenSize > 0 && width > 0 && width != _screenSize)
            {
                strip.AnchoredPosition = new Vector2(strip.AnchoredPosition.X * width / _screenSize, strip.AnchoredPosition.Y);
                _iconsScroll.StopMovement();
            }
            _screenSize = width;
            strip.SizeDelta = new Vector2(_screenSize * _iconInstances.Count, strip.SizeDelta.Y);
        }
        if (!GameObject.ActiveInHierarchy || _iconInstances.Count == 0 || _screenSize <= 0) return;
        float step = Runtime.Clock.FixedDeltaTime;
        ComputePageTransforms();
        if (!_isPointerOnScreen && _iconsScroll != null && MathF.Abs(_iconsScroll.Velocity.X) <= _minAnchorSpeed) Snap(step);
        UpdateIndicators(step);
    }

    /// <summary>Scales, shifts and tints each page by its distance from the centre; the nearest is drawn on top.</summary>
    public void ComputePageTransforms()
    {
        float x = _iconsScroll!.Content!.AnchoredPosition.X, w = _screenSize;
        _currentPageIndex = 0;
        float best = 0;
        for (int i = 0; i < _iconInstances.Count; i++)
        {
            var page = _iconInstances[i];
            float signed = w * i + x;
            float d = MathF.Abs(signed) / w;
            float p = 1 - MathF.Min(d, 1);
            float f = Math.Clamp(AnimationEase(p), 0, 1);
            page.Transform.LocalScale = new Vector3((0.5f + 0.5f * f) * FitOf(page));
            float o = (signed < 0 ? -1 : 1) * w / 4 * (1 - f);
            page.RectTransform!.AnchoredPosition = new Vector2(o, 0);
            if (_iconImages.TryGetValue(page, out var image)) image.Tint = new Engine.Color(p + 0.5f, p + 0.5f, p + 0.5f, 1);
            if (p > best)
            {
                _currentPageIndex = i;
                page.SetAsLastSibling();
                best = p;
            }
        }
        if (_currentPageIndex > 0) _iconInstances[_currentPageIndex - 1].SetAsLastSibling();
        if (_currentPageIndex < _iconInstances.Count - 1) _iconInstances[_currentPageIndex + 1].SetAsLastSibling();
        _iconInstances[_currentPageIndex].SetAsLastSibling();

        bool popup = BoxColliderSwitch.HasOpenedInstances;
        foreach (var page in _iconInstances)
        {
            bool top = page.Parent != null && ReferenceEquals(page.Parent.Children[^1], page);
            if (_iconColliders.TryGetValue(page, out var hit)) hit.RaycastTarget = top && !popup;
        }
    }

    /// <summary>Eases the strip towards the nearest page (halves to the even one) by a fixed share of the way each step.</summary>
    public void Snap(float stepSeconds)
    {
        var strip = _iconsScroll!.Content!;
        float x = strip.AnchoredPosition.X, w = _screenSize;
        float t = _targetPage is { } page ? -page : MathF.Round(x / w, MidpointRounding.ToEven);
        _iconsScroll.Velocity = Vector2.Zero;
        float c = Math.Clamp(5 * stepSeconds, 0, 1);
        strip.AnchoredPosition = new Vector2(x + (t * w - x) * c, 0);
    }

    private void UpdateIndicators(float stepSeconds)
    {
        if (_iconInstances.Count < 2) return;
        float c = Math.Clamp(5 * stepSeconds, 0, 1);
        for (int k = 0; k < _pageIndicatorInstances.Count; k++)
        {
            var img = _pageIndicatorInstances[k];
            var target = new Engine.Color(1, 1, 1, k == _currentPageIndex ? 1 : 0);
            var col = img.Color;
            img.Color = new Engine.Color(col.R + (target.R - col.R) * c, col.G + (target.G - col.G) * c, col.B + (target.B - col.B) * c, col.A + (target.A - col.A) * c);
        }
    }

    /// <summary>Left and right arrows turn the pages while the pager is shown and no text field has the keys.</summary>
    /// <summary>The left and right arrows turn the pictures while there are several (a field being edited keeps them).</summary>
    public bool OnMove(MoveDirection direction)
    {
        if (_iconInstances.Count < 2 || direction is not (MoveDirection.Left or MoveDirection.Right)) return false;
        int from = _targetPage ?? _currentPageIndex;
        _targetPage = Math.Clamp(from + (direction == MoveDirection.Right ? 1 : -1), 0, _iconInstances.Count - 1);
        return true;
    }
}
