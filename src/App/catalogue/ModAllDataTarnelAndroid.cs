using System.Collections;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// A list cell: shows one entry, and counts as seen once any part of it has crossed the screen vertically.
/// Its first child, the content, is shown only while the cell is on screen. It is the icon-path holder of
/// the icon loaders below it.
/// </summary>
public sealed class ModAllDataTarnelAndroid : Component, IContentIconHolder
{
    public ModContentDataTarnelAndroid? ThisModContentDataTarnelAndroid;

    /// <summary>Set in the template: the cell counts as always on screen.</summary>
    public bool ignoreScreenPlacementDetection;

    public Label? nameModTarnelAndroid;
    public Label? descriptionModTarnelAndroid;
    public GameObject? isNewTarnelAndroid;
    public Button? ThisModBtnTarnelAndroid;
    public Toggle? ThisToggleFavoriteTarnelAndroid;

    private ScrollRect? _parentScroll;
    private ScrollWatch? _screenWatch;

    /// <summary>The cell has been on screen at least once since it was filled.</summary>
    public bool IsShowedOnScreen { get; private set; }

    public ScrollRect? ParentScroll => _parentScroll;

    protected override void Awake()
    {
        GameObject.GetChild(0)?.SetActive(false);
        _parentScroll = GameObject.Parent?.GetComponentInParent<ScrollRect>();
        // The scroll view's change notification, narrowed to those that can move this cell onto the screen or
        // off it: a long list's cells far off screen are not called at all.
        _screenWatch = _parentScroll?.WatchOnScreen(RectTransform, OnScrollValueChangedTarnelAndroid);
    }

    protected override void OnDestroy() => _screenWatch?.Dispose();

    public string? GetContentIconPath() => ThisModContentDataTarnelAndroid?.UrlPathIconTarnelAndroid;

    /// <summary>Shows the entry's data and starts watching for the cell to come on screen.</summary>
    public void InitModTarnelAndroid()
    {
        var e = ThisModContentDataTarnelAndroid;
        isNewTarnelAndroid?.SetActive(e?.isNewTarnelAndroid == true);
        if (nameModTarnelAndroid != null) nameModTarnelAndroid.Text = string.IsNullOrEmpty(e?.NameTarnelAndroid) ? "" : e.NameTarnelAndroid;
        if (descriptionModTarnelAndroid != null) descriptionModTarnelAndroid.Text = string.IsNullOrEmpty(e?.DescriptionTarnelAndroid) ? "" : e.DescriptionTarnelAndroid;
        if (GameObject.ActiveInHierarchy) StartCoroutine(WatchForScreen());
    }

    private IEnumerator WatchForScreen()
    {
        yield return null;
        while (!IsRectOnScreen()) yield return null;
        IsShowedOnScreen = true;
        // A tile added beside others in a row leaves the content's bounds as they were, so the scroll view
        // has no change to report: the cell shows itself the first time it is found on screen.
        GameObject.GetChild(0)?.SetActive(true);
    }

    public void OnScrollValueChangedTarnelAndroid(System.Numerics.Vector2 value) => GameObject.GetChild(0)?.SetActive(IsRectOnScreen());

    /// <summary>
    /// True when the cell's upper or lower edge, measured from its pivot on screen by half its height in its
    /// own layout units, lies between the bottom and the top of the screen. Only the vertical position counts.
    /// </summary>
    public bool IsRectOnScreen()
    {
        if (ignoreScreenPlacementDetection) return true;
        if (_parentScroll == null) return false;
        var rect = RectTransform;
        // The canvas is drawn straight to the screen, so the camera's projection of the pivot is its screen point.
        var screen = rect.ScreenRect;
        float y = screen.Y + screen.Height * rect.Pivot.Y;
        float halfHeight = rect.Height / 2;
        return IsWithinScreen(y + halfHeight) || IsWithinScreen(y - halfHeight);
    }

    private bool IsWithinScreen(float y) => y >= 0 && y <= Runtime.Platform.Screen.Height;
}
