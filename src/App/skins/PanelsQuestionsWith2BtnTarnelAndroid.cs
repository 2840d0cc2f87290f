using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>A question panel with a cancel button, an OK button and an optional input field; its owner wires the buttons.</summary>
public sealed class PanelsQuestionsWith2BtnTarnelAndroid : Component
{
    public Button? CancelBtnAnswerTarnelAndroid;
    public Button? AssignBtnAnswerTarnelAndroid;
    public InputField? inputFieldAnswerTarnelAndroid;
    public Label? questionText;
}
