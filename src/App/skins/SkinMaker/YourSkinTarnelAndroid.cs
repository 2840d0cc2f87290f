using BlockShelf.App.Skins;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.SkinMaker;

/// <summary>A cell of the saved skins list: the icon, the name, the main button (edit) and the options button.</summary>
public sealed class YourSkinTarnelAndroid : Component
{
    public DataYourSkinsTarnelAndroid DataYourSkinsTarnelAndroid = new();
    public Sprite? SpriteTarnelAndroid;
    public Image? ImageTarnelAndroid;
    public Label? TextNameTarnelAndroid;
    public Button? BtnTarnelAndroid;
    public Button? optButtonTarv;
    public GameObject? panelWithBtnChooseTarnelAndroid;
    public PanelSkinMakerControllerTarnelAndroid? _panelSkinMakerControllerTarnelAndroid;

    private bool _wired;

    /// <summary>Wires the options button once: it shows the options panel and makes this cell the current skin.</summary>
    public void Wire()
    {
        if (_wired) return;
        _wired = true;
        optButtonTarv?.OnClick.AddListener(OnOptClickedTarv);
    }

    public void OnOptClickedTarv()
    {
        panelWithBtnChooseTarnelAndroid?.SetActive(true);
        if (_panelSkinMakerControllerTarnelAndroid != null) _panelSkinMakerControllerTarnelAndroid.currentYourSkinTarnelAndroid = this;
    }

    /// <summary>Shows the icon, its proportions kept inside the cell.</summary>
    public void SetImageTarnelAndroid()
    {
        if (ImageTarnelAndroid == null) return;
        ImageTarnelAndroid.Sprite = SpriteTarnelAndroid;
        ImageTarnelAndroid.PreserveAspect = true;
        ImageTarnelAndroid.GameObject.SetActive(SpriteTarnelAndroid != null);
    }
}
