using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Navigation;

// The skin randomizer (panel 5) and the hand-over of a skin to the skin studio.
public sealed partial class PanelsAndBtnsTarnelAndroid
{
    public Button? btnStartRandomizerTarnelAndroid;
    public Button? btnReStartRandomizerTarnelAndroid;
    public Button? btnBackRandomizerTarnelAndroid;
    public Button? btnGoToEditFromRandomizerTarnelAndroid;
    public Toggle? toggleLikeRandomizerTarnelAndroid;
    public GameObject? imageLoadingTarnelAndroid;
    public Image? imageRandomizerTarnelAndroid;

    /// <summary>The animated player model that shows the random skin, and the object that holds it.</summary>
    public SkinAnimationMainTarnelAndroid? SkinAnimationMainTarnelAndroid;
    public GameObject? skinModelHolder;

    /// <summary>The skin entry the randomizer shows or is loading.</summary>
    public ModContentDataTarnelAndroid? _modContentDataRandomizerTarnelAndroid;

    /// <summary>The picture of the random skin now shown (what the edit button hands to the studio).</summary>
    public Texture2D? RandomizerTexture { get; private set; }

    private void AddRandomizerListeners()
    {
        btnStartRandomizerTarnelAndroid?.OnClick.AddListener(StartRandomizer);
        btnReStartRandomizerTarnelAndroid?.OnClick.AddListener(RestartRandomizer);
        btnBackRandomizerTarnelAndroid?.OnClick.AddListener(() =>
        {
            SetMatch(0.2f);
            skinModelHolder?.SetActive(false);
            OnGroupButton(GroupIds.SkinEditor);
        });
        btnGoToEditFromRandomizerTarnelAndroid?.OnClick.AddListener(EditFromRandomizer);
        toggleLikeRandomizerTarnelAndroid?.OnValueChanged.AddListener(isOn =>
        {
            var entry = _catalogue.CurrentModContentDataTarnelAndroid;
            if (entry != null) _catalogue.SetFavoriteFromList(entry, isOn);
        });
        _downloader.DownloadEndRandomizerTarnelAndroid += OnContentDownloaderTarnelAndroidRandomizerTarnelAndroid;
    }

    public void StartRandomizer()
    {
        skinModelHolder?.SetActive(true);
        SetMatch(1f);
        SetActivePanelByIdTarnelAndroid(PanelIds.Randomizer);
        RestartRandomizer();
    }

    /// <summary>Another random skin: the model waits behind the loading picture until its file has arrived.</summary>
    public void RestartRandomizer()
    {
        var controller = _catalogue;
        var entry = controller.GetRandomSkinsTarnelAndroid();
        if (controller == null || entry?.UrlPathSourceTarnelAndroid == null)
        {
            // No skins (yet): the screen keeps what it shows.
            Log.Warning("The skin randomizer has no skin to show.");
            return;
        }
        SkinAnimationMainTarnelAndroid?.GameObject.SetActive(false);
        imageLoadingTarnelAndroid?.SetActive(true);
        imageRandomizerTarnelAndroid?.GameObject.SetActive(false);
        _modContentDataRandomizerTarnelAndroid = entry;
        var source = entry.UrlPathSourceTarnelAndroid;
        _downloader
            .DownloadFileRandomizerTarnelAndroid(SceneControllerTarnelAndroid.ServerLocalFolder + source, LocalTarnelAndroid.PathTarnelAndroid + source, source);
        controller.CurrentModContentDataTarnelAndroid = entry;
        toggleLikeRandomizerTarnelAndroid?.SetIsOnWithoutNotify(entry.IsFavoritesTarnelAndroid);
    }

    /// <summary>The randomizer's download ended; an answer for a skin that was replaced since is ignored.</summary>
    public void OnContentDownloaderTarnelAndroidRandomizerTarnelAndroid(string localPathToMode)
    {
        var source = _modContentDataRandomizerTarnelAndroid?.UrlPathSourceTarnelAndroid;
        if (source == null || localPathToMode != source) return;
        Texture2D? image;
        try { image = SkinTextures.Decode(File.ReadAllBytes(LocalTarnelAndroid.PathTarnelAndroid + source), source); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The random skin {source} could not be read: {ex.Message}");
            return;
        }
        if (image == null)
        {
            Log.Warning($"The random skin {source} is not a picture.");
            return;
        }
        image.FilterMode = FilterMode.Point;
        RandomizerTexture = image;
        imageLoadingTarnelAndroid?.SetActive(false);
        SkinAnimationMainTarnelAndroid?.GameObject.SetActive(true);
        SkinAnimationMainTarnelAndroid?.SetSkinTexture(image);
        if (imageRandomizerTarnelAndroid != null)
        {
            // The flat picture of the skin stands in wherever the model does not draw it.
            imageRandomizerTarnelAndroid.Texture = image;
            imageRandomizerTarnelAndroid.Color = Engine.Color.White;
            imageRandomizerTarnelAndroid.GameObject.SetActive(SkinAnimationMainTarnelAndroid?.ShowsSkin != true);
        }
        Log.Info("Skin randomizer texture setted");
    }

    private void EditFromRandomizer()
    {
        _navigator.Swap(PanelIds.Randomizer, PanelIds.SkinEditor);
        SkinAnimationMainTarnelAndroid?.GameObject.SetActive(false);
        var texture = SkinAnimationMainTarnelAndroid?.SkinTexture ?? RandomizerTexture;
        if (texture != null) _skinMakerPanel?.StartEditFromRandomizer(texture);
    }
}
