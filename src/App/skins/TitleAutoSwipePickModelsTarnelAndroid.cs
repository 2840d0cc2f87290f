using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>
/// The model picker's page tracking: which of the six templates is centred in the horizontally scrolling list,
/// shown by page dots. Pages change only by the user's scrolling.
/// </summary>
public sealed class TitleAutoSwipePickModelsTarnelAndroid : Component
{
    public ScrollRect? scrollbarComponentSwipeTarnelAndroid;

    /// <summary>The list's layout group (a row or a grid); its left and right inner margins are set here.</summary>
    public LayoutGroup? gridLayoutGroupTarnelAndroid;

    public Image[] sliderPointsImages = [];
    public Sprite? selectSpriteTarnelAndroid;
    public Sprite? deselectSpriteTarnelAndroid;

    /// <summary>The current page, 0–5: the editor's template number.</summary>
    public int _currentActivePointTitleTarnelAndroid;

    private float _marginsForWidth = -1;

    protected override void Start()
    {
        scrollbarComponentSwipeTarnelAndroid?.OnValueChanged.AddListener(_ => SetActivePointTitlesTarnelAndroid(GetCorrectActivePointTitlesTarnelAndroid()));
        SetActivePointTitlesTarnelAndroid(0);
        FitMargins();
    }

    // The window may be resized, and the canvas changes its width with the scaler's match: the margins follow.
    protected override void LateUpdate() => FitMargins();

    /// <summary>Left and right margins of a 2.5th of the safe area's width each, so the first and last models can sit in the middle.</summary>
    private void FitMargins()
    {
        if (gridLayoutGroupTarnelAndroid == null) return;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        float width = canvas != null ? canvas.SafeAreaInCanvas.Width : Runtime.Platform.Screen.SafeArea.Width;
        if (width == _marginsForWidth) return;
        _marginsForWidth = width;
        int margin = (int)(width / 2.5f);
        var padding = gridLayoutGroupTarnelAndroid.Padding;
        gridLayoutGroupTarnelAndroid.Padding = new RectOffset(margin, margin, padding.Top, padding.Bottom);
    }

    /// <summary>
    /// Recomputes the page from how far the list is scrolled, as a share of its scroll range (the content's width
    /// beyond the view's), so each model is its page when it sits in the middle; at exactly 30, 50 or 70 % the page stays.
    /// </summary>
    public int GetCorrectActivePointTitlesTarnelAndroid()
    {
        var scroll = scrollbarComponentSwipeTarnelAndroid;
        var content = scroll?.Content;
        if (scroll == null || content == null) return _currentActivePointTitleTarnelAndroid;
        float x = content.AnchoredPosition.X;
        float range = content.LocalRect.Width - (scroll.Viewport ?? scroll.RectTransform).LocalRect.Width;
        if (x >= 0 || range <= 0) return _currentActivePointTitleTarnelAndroid;
        float p = -x / range;
        if (p <= 0.1f) _currentActivePointTitleTarnelAndroid = 0;
        else if (p < 0.3f) _currentActivePointTitleTarnelAndroid = 1;
        else if (p > 0.3f && p < 0.5f) _currentActivePointTitleTarnelAndroid = 2;
        else if (p > 0.5f && p < 0.7f) _currentActivePointTitleTarnelAndroid = 3;
        else if (p > 0.7f && p < 0.9f) _currentActivePointTitleTarnelAndroid = 4;
        else if (p >= 0.9f) _currentActivePointTitleTarnelAndroid = 5;
        return _currentActivePointTitleTarnelAndroid;
    }

    public void SetActivePointTitlesTarnelAndroid(int i)
    {
        for (int k = 0; k < sliderPointsImages.Length; k++)
            if (sliderPointsImages[k] != null) sliderPointsImages[k].Sprite = deselectSpriteTarnelAndroid;
        if (i >= 0 && i < sliderPointsImages.Length && sliderPointsImages[i] != null)
            sliderPointsImages[i].Sprite = selectSpriteTarnelAndroid;
    }
}
