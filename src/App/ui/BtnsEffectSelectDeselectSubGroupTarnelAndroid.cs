using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Ui;

/// <summary>A sub-group button of the navigation hub: its name in two texts and a selected or unselected picture.</summary>
public sealed class BtnsEffectSelectDeselectSubGroupTarnelAndroid : Component
{
    public Label? thisText1ForSizeTarnelAndroid;
    public Label? thisText2TarnelAndroid;
    public Image? thisIconImageTarnelAndroid;
    public Sprite? spriteSelectTarnelAndroid;
    public Sprite? spriteDeSelectTarnelAndroid;
    public Button? thisButtonTarnelAndroid;

    /// <summary>Colours of the first text when selected and when not (none leaves the text as it is).</summary>
    public Engine.Color? textSelectedColour, textUnselectedColour;

    public void SetThisButtonTarnelAndroid() => thisButtonTarnelAndroid = GetComponent<Button>();

    public void SetNameSubgroupTarnelAndroid(string nameSubgroup)
    {
        if (thisText1ForSizeTarnelAndroid != null) thisText1ForSizeTarnelAndroid.Text = nameSubgroup;
        if (thisText2TarnelAndroid != null) thisText2TarnelAndroid.Text = nameSubgroup;
    }

    public void SelectThisBtnTarnelAndroid()
    {
        if (thisIconImageTarnelAndroid != null) thisIconImageTarnelAndroid.Sprite = spriteSelectTarnelAndroid;
        if (thisText1ForSizeTarnelAndroid != null && textSelectedColour is { } c) thisText1ForSizeTarnelAndroid.Color = c;
    }

    public void DeSelectThisBtnTarnelAndroid()
    {
        if (thisIconImageTarnelAndroid != null) thisIconImageTarnelAndroid.Sprite = spriteDeSelectTarnelAndroid;
        if (thisText1ForSizeTarnelAndroid != null && textUnselectedColour is { } c) thisText1ForSizeTarnelAndroid.Color = c;
    }
}
