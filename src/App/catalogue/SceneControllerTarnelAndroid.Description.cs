using System.Collections;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

// Opening the description of a tapped cell.
public sealed partial class SceneControllerTarnelAndroid
{
    public Label? textTitleDescriptionModTarnelAndroid;
    public Label? textTitleUpperPartDescriptionModTarnelAndroid;
    public Label? textContentDescriptionModTarnelAndroid;
    public RectTransform? transDescriptionScrollRectTarnelAndroid;
    public DescriptionImageBuilder? descriptionImageBuilder;
    public Toggle? descriptionToggleFavoriteModsTarnelAndroid, descriptionToggleFavoriteSkinsTarnelAndroid;
    public SkinDescriptionPanel? skinDescriptionPanel;

    /// <summary>The title of the skin panel (the skin's sub-group).</summary>
    public Label? textTitleSkin;

    /// <summary>An opening is under way.</summary>
    public bool _oneClickContentTarnelAndroid;

    /// <summary>Pieces the description is split into: six words above the pictures, the rest under them.</summary>
    public const int DescriptionPieces = 7;

    /// <summary>Opens the description of the entry of <paramref name="contentInstance"/>; <paramref name="isSkin"/> selects the skin panel.</summary>
    public void OnContentInstanceButtonClicked(ModAllDataTarnelAndroid contentInstance, bool isSkin)
    {
        if (_oneClickContentTarnelAndroid) return;
        var e = contentInstance.ThisModContentDataTarnelAndroid;
        if (e == null) return;
        _oneClickContentTarnelAndroid = true;
        try
        {
            OpenDescription(e, isSkin, contentInstance);
        }
        finally
        {
            _oneClickContentTarnelAndroid = false;
        }
    }

    private void OpenDescription(ModContentDataTarnelAndroid e, bool isSkin, ModAllDataTarnelAndroid? contentInstance)
    {
        var hub = Hub;
        CurrentModContentDataTarnelAndroid = e;
        if (textTitleDescriptionModTarnelAndroid != null) textTitleDescriptionModTarnelAndroid.Text = e.NameTarnelAndroid ?? "";
        hub?.SetMatch(1f);

        if (isSkin)
        {
            skinDescriptionPanel?.BuildTarnelAndroid(e);
            if (textTitleSkin != null) textTitleSkin.Text = e.SubGroupTarnelAndroid ?? "Skin";
        }
        else
        {
            if (e.IsWallpapersTarnelAndroid)
            {
                SetText(textTitleUpperPartDescriptionModTarnelAndroid, "");
                SetText(textTitleDescriptionModTarnelAndroid, "");
                SetText(textContentDescriptionModTarnelAndroid, "");
            }
            else
            {
                if (hub?.SkinsScrollRectRecomendationTarnelAndroid is { } strip) strip.HorizontalNormalizedPosition = 0;
                if (transDescriptionScrollRectTarnelAndroid != null) transDescriptionScrollRectTarnelAndroid.AnchoredPosition = new(0, -10);
                var (upper, rest) = SplitDescription(e.DescriptionTarnelAndroid);
                if (rest == null && hub?.ModsMapsScrollRectRecomendationTarnelAndroid is { } modsStrip) modsStrip.HorizontalNormalizedPosition = 0;
                SetText(textTitleUpperPartDescriptionModTarnelAndroid, upper);
                // A short description has nothing below the pictures (the text of an earlier entry must not stay there).
                SetText(textContentDescriptionModTarnelAndroid, rest ?? "");
            }
            descriptionImageBuilder?.BuildTarnelAndroid(e);
            StartCoroutine(RemeasureDescription());
        }

        hub?.SetTextInstallToDownloadBtnTarnelAndroid(isSkin ? 1 : 0, e.UrlPathSourceTarnelAndroid != null && File.Exists(LocalTarnelAndroid.PathTarnelAndroid + e.UrlPathSourceTarnelAndroid));

        var toggle = isSkin ? descriptionToggleFavoriteSkinsTarnelAndroid : descriptionToggleFavoriteModsTarnelAndroid;
        if (toggle != null)
        {
            toggle.OnValueChanged.RemoveAllListeners();
            toggle.IsOn = e.IsFavoritesTarnelAndroid;
            // Kept on the entry only: the favourites are written to the store when the scene closes.
            toggle.OnValueChanged.AddListener(isOn => e.IsFavoritesTarnelAndroid = isOn);
        }
        descriptionToggleFavoriteModsTarnelAndroid?.GameObject.Parent?.SetActive(!e.IsWallpapersTarnelAndroid);

        hub?.SetActivePanelByIdTarnelAndroid(isSkin ? PanelIds.SkinDescription : PanelIds.Description);
        if (isSkin) InitRecommendationListCoroutine(contentInstance != null ? GetOtherSkinBySubgroupTarv(contentInstance) : GetOtherSkinBySubgroupTarv(e));
    }

    /// <summary>Opens an entry's description from outside a list (the home menu's strip).</summary>
    public void OpenDescription(ModContentDataTarnelAndroid e, bool isSkin)
    {
        if (_oneClickContentTarnelAndroid) return;
        _oneClickContentTarnelAndroid = true;
        try { OpenDescription(e, isSkin, null); }
        finally { _oneClickContentTarnelAndroid = false; }
    }

    /// <summary>
    /// Splits at single spaces into at most 7 pieces: with 7, the first six (each followed by a space) go above
    /// and the seventh, the rest unsplit, below; with fewer, all of it goes above and nothing below (null).
    /// </summary>
    public static (string Upper, string? Below) SplitDescription(string? description)
    {
        var text = description ?? "";
        var pieces = text.Split(' ', DescriptionPieces);
        if (pieces.Length < DescriptionPieces) return (text, null);
        return (string.Concat(pieces.Take(DescriptionPieces - 1).Select(p => p + " ")), pieces[^1]);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>The text's height is measured anew once its panel has been laid out.</summary>
    private IEnumerator RemeasureDescription()
    {
        yield return new WaitForSeconds(0.01f);
        Canvas.ForceUpdateCanvases();
        var fitter = textContentDescriptionModTarnelAndroid?.GameObject.Parent?.GetComponent<ContentSizeFitter>();
        if (fitter == null) yield break;
        fitter.Enabled = false;
        fitter.Enabled = true;
    }
}
