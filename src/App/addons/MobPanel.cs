using BlockShelf.App.Addons;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.AddonMaker.Panels;

/// <summary>
/// One creature card: loading until both its image and its entity document have arrived, then tappable. The
/// options button and the heart work at once.
/// </summary>
public sealed class MobPanel : Component
{
    public Button? panelButton;
    public Label? titleText;
    public Image? image;
    public Button? optButton;
    public Toggle? likeButton;
    public CanvasGroup? loadingAnimation;
    public GameObject? newPanel;
    public MobModel? mobModel;

    public event Action<MobModel>? ClickedTarnelAndroid;
    public event Action<MobModel>? OptClicked;
    public event Action<MobModel>? LikeClickedTarnelAndroid;

    /// <summary>True once the image is shown and the document is on disk.</summary>
    public bool IsReady => panelButton is { Interactable: true };

    /// <summary>
    /// Wires the card's buttons; the card template leaves <see cref="panelButton"/> disabled, since a card on a hidden
    /// panel wakes only when first shown, possibly after its downloads were done.
    /// </summary>
    protected override void Awake()
    {
        panelButton?.OnClick.AddListener(() => { if (mobModel != null) ClickedTarnelAndroid?.Invoke(mobModel); });
        optButton?.OnClick.AddListener(() => { if (mobModel != null) OptClicked?.Invoke(mobModel); });
    }

    public async Task InitTarnelAndroid(MobModel inMobModel)
    {
        mobModel = inMobModel;
        if (titleText != null) titleText.Text = inMobModel.DisplayNameTarnelAndroid;
        if (likeButton != null)
        {
            likeButton.SetIsOnWithoutNotify(inMobModel.IsFavorite);
            likeButton.OnValueChanged.AddListener(_ => LikeClickedTarnelAndroid?.Invoke(inMobModel));
        }
        newPanel?.SetActive(inMobModel.IsNew);

        var document = AddonMakerDownload.ReDownloadMobJson(inMobModel.InternalNameTarnelAndroid);

        Texture2D texture;
        try
        {
            texture = await inMobModel.GetImageTa();
        }
        catch (Exception ex)
        {
            // The card stays in its loading state: there is no picture to show and nothing to open.
            Log.Error($"The image of {inMobModel.InternalNameTarnelAndroid} could not be shown: {ex.Message}");
            await Observe(document, inMobModel);
            return;
        }

        var sprite = Sprite.Create(texture);
        if (loadingAnimation is { } overlay && !overlay.IsDestroyed)
            Runtime.Tweens.To(() => overlay.Alpha, a => overlay.Alpha = a, 0f, Theme.FadeDuration).SetTarget(overlay);

        if (image == null || image.IsDestroyed || IsDestroyed) return;
        image.Sprite = sprite;
        image.Color = Color.White;

        if (!await Observe(document, inMobModel) || IsDestroyed) return;
        if (panelButton != null) panelButton.Interactable = true;
    }

    private static async Task<bool> Observe(Task document, MobModel mob)
    {
        try
        {
            await document;
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"The entity document of {mob.InternalNameTarnelAndroid} could not be stored: {ex.Message}");
            return false;
        }
    }

    protected override void OnDestroy()
    {
        if (loadingAnimation != null) Runtime.Tweens.Kill(loadingAnimation);
    }
}
