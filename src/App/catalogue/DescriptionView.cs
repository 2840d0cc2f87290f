using System.Collections;
using BlockShelf.App.Navigation;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// Opening an entry's description: the shared panel of mods, maps, texture packs, seeds and wallpapers (title,
/// text split around the picture pager, favourite toggle) or the skin panel with its strip of other skins; the
/// download button's label. The catalogue controller's description members forward here.
/// </summary>
public sealed class DescriptionView(SceneControllerTarnelAndroid controller)
{
    /// <summary>Pieces the description is split into: six words above the pictures, the rest under them.</summary>
    public const int DescriptionPieces = 7;

    /// <summary>The description panel's title, the text above the pictures and the rest under them.</summary>
    public Label? Title { get; set; }
    public Label? UpperText { get; set; }
    public Label? RestText { get; set; }

    /// <summary>The moving content of the description panel's scroll view.</summary>
    public RectTransform? ScrollContent { get; set; }

    /// <summary>The picture pager of the description panel.</summary>
    public DescriptionImageBuilder? Pager { get; set; }

    /// <summary>The favourite toggles of the description panel and of the skin panel.</summary>
    public Toggle? ModsFavourite { get; set; }
    public Toggle? SkinsFavourite { get; set; }

    /// <summary>The skin panel's picture holder.</summary>
    public SkinDescriptionPanel? SkinPanel { get; set; }

    /// <summary>An opening is under way; a second one asked for meanwhile does nothing.</summary>
    public bool IsOpening { get; private set; }

    private PanelsAndBtnsTarnelAndroid? Hub => controller.panelsAndBtnsTarnelAndroid;

    /// <summary>Opens the description of a cell's entry; <paramref name="isSkin"/> selects the skin panel.</summary>
    public void Open(ModAllDataTarnelAndroid cell, bool isSkin)
    {
        if (cell.ThisModContentDataTarnelAndroid is { } entry) Open(entry, isSkin, cell);
    }

    /// <summary>Opens an entry's description from outside a list (the home menu's strip, a search result).</summary>
    public void Open(ModContentDataTarnelAndroid entry, bool isSkin) => Open(entry, isSkin, null);

    private void Open(ModContentDataTarnelAndroid entry, bool isSkin, ModAllDataTarnelAndroid? cell)
    {
        if (IsOpening) return;
        IsOpening = true;
        try { Show(entry, isSkin, cell); }
        finally { IsOpening = false; }
    }

    private void Show(ModContentDataTarnelAndroid e, bool isSkin, ModAllDataTarnelAndroid? cell)
    {
        var hub = Hub;
        controller.CurrentModContentDataTarnelAndroid = e;
        SetText(Title, e.NameTarnelAndroid ?? "");
        hub?.SetMatch(1f);

        if (isSkin) SkinPanel?.BuildTarnelAndroid(e);
        else
        {
            if (e.IsWallpapersTarnelAndroid)
            {
                SetText(UpperText, "");
                SetText(Title, "");
                SetText(RestText, "");
            }
            else
            {
                if (hub?.SkinsScrollRectRecomendationTarnelAndroid is { } strip) strip.HorizontalNormalizedPosition = 0;
                if (ScrollContent != null) ScrollContent.AnchoredPosition = new(0, -10);
                var (upper, rest) = SplitDescription(e.DescriptionTarnelAndroid);
                if (rest == null && hub?.ModsMapsScrollRectRecomendationTarnelAndroid is { } modsStrip) modsStrip.HorizontalNormalizedPosition = 0;
                SetText(UpperText, upper);
                // A short description has nothing below the pictures (the text of an earlier entry must not stay there).
                SetText(RestText, rest ?? "");
            }
            Pager?.BuildTarnelAndroid(e);
            controller.StartCoroutine(RemeasureText());
        }

        hub?.SetTextInstallToDownloadBtnTarnelAndroid(isSkin ? 1 : 0, e.UrlPathSourceTarnelAndroid != null && File.Exists(LocalTarnelAndroid.PathTarnelAndroid + e.UrlPathSourceTarnelAndroid));

        var toggle = isSkin ? SkinsFavourite : ModsFavourite;
        if (toggle != null)
        {
            toggle.OnValueChanged.RemoveAllListeners();
            toggle.IsOn = e.IsFavoritesTarnelAndroid;
            // Kept on the entry only: the favourites are written to the store when the scene closes.
            toggle.OnValueChanged.AddListener(isOn => e.IsFavoritesTarnelAndroid = isOn);
        }
        ModsFavourite?.GameObject.Parent?.SetActive(!e.IsWallpapersTarnelAndroid);

        hub?.SetActivePanelByIdTarnelAndroid(isSkin ? PanelIds.SkinDescription : PanelIds.Description);
        if (isSkin) controller.MainList.BuildStrip(cell != null ? controller.GetOtherSkinBySubgroupTarv(cell) : controller.GetOtherSkinBySubgroupTarv(e));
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
    private IEnumerator RemeasureText()
    {
        yield return new WaitForSeconds(0.01f);
        Canvas.ForceUpdateCanvases();
        var fitter = RestText?.GameObject.Parent?.GetComponent<ContentSizeFitter>();
        if (fitter == null) yield break;
        fitter.Enabled = false;
        fitter.Enabled = true;
    }
}
