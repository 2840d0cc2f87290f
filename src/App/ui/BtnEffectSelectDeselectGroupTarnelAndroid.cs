using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Ui;

/// <summary>A group button of the navigation hub: holds its text and its button; being selected shows nothing.</summary>
public sealed class BtnEffectSelectDeselectGroupTarnelAndroid : Component
{
    public Label? thisTextTarnelAndroid;
    public Button? thisButtonTarnelAndroid;

    public void SetThisButtonTarnelAndroid() => thisButtonTarnelAndroid = GetComponent<Button>();

    public void SelectThisBtnTarnelAndroid() { }

    public void DeSelectThisBtnTarnelAndroid() { }
}
