using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>The look of a tool button: its image shows one sprite when selected and another when not.</summary>
public sealed class BtnsEffectSelectDeselectMakerTarnelAndroid : Component
{
    public Image? _thisBtnImageTarnelAndroid;

    /// <summary>The sprite of the selected look (named as a colour, it is a picture).</summary>
    public Sprite? colorActiveTarnelAndroid;

    /// <summary>The sprite of the look when not selected.</summary>
    public Sprite? colorDeactivateTarnelAndroid;

    private Button? _thisButtonTarnelAndroid;

    public Button? thisButtonTarnelAndroid => _thisButtonTarnelAndroid ??= GetComponent<Button>();

    public void SetButtonAndImageInitTarnelAndroid()
    {
        _thisBtnImageTarnelAndroid = GetComponent<Image>();
        _thisButtonTarnelAndroid = GetComponent<Button>();
    }

    public void SelectThisBtnTarnelAndroid()
    {
        if (_thisBtnImageTarnelAndroid == null) SetButtonAndImageInitTarnelAndroid();
        if (_thisBtnImageTarnelAndroid != null) _thisBtnImageTarnelAndroid.Sprite = colorActiveTarnelAndroid;
    }

    public void DeSelectThisBtnTarnelAndroid()
    {
        if (_thisBtnImageTarnelAndroid == null) SetButtonAndImageInitTarnelAndroid();
        if (_thisBtnImageTarnelAndroid != null) _thisBtnImageTarnelAndroid.Sprite = colorDeactivateTarnelAndroid;
    }
}
