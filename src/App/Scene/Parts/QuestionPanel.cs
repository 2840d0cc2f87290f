using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Skins;
using BlockShelf.App.Ui;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// A question over a dimmed screen: the text, an optional input field, then cancel and OK. It holds the keys while
/// it is shown: Escape is its cancel, Enter its OK (in the field too), and the field takes the focus when it opens.
/// </summary>
public static class QuestionPanel
{
    /// <summary>The dialog: the question at the top, the field under it when asked for, the buttons along the bottom.</summary>
    private const float QuestionHeight = 160, FieldTop = 200;
    private const float Height = 420, HeightWithField = 560;
    public static PanelsQuestionsWith2BtnTarnelAndroid Build(GameObject parent, string name, string question, string ok, bool withInput = false,
        string placeholder = "", string cancel = "Cancel")
    {
        PanelsQuestionsWith2BtnTarnelAndroid view = null!;
        parent.Panel(name, Looks.Dim, 0, dim =>
        {
            view = dim.Add<PanelsQuestionsWith2BtnTarnelAndroid>();
            dim.Panel("Dialog", Theme.RaisedSurface, Theme.CardRadius, dialog =>
            {
                view.questionText = dialog.Label("Question", question, TextRole.Body, align: TextAnchor.MiddleCenter).Wrapped()
                    .Anchor(Preset.TopStretch, height: QuestionHeight).Margins(Theme.OuterMargin, Theme.OuterMargin, Theme.OuterMargin, 0);
                if (withInput)
                {
                    view.inputFieldAnswerTarnelAndroid = UiFactory.InputField(dialog, "Answer", placeholder)
                        .Anchor(Preset.TopStretch, height: Theme.ControlHeight).Margins(Theme.OuterMargin, FieldTop, Theme.OuterMargin, 0);
                    view.inputFieldAnswerTarnelAndroid.GameObject.AddComponent<FocusOnShow>();
                }
                view.CancelBtnAnswerTarnelAndroid = dialog.TextButton("Cancel", cancel)
                    .Anchor(Preset.BottomLeft, Looks.DialogButton, Theme.MainButtonHeight).Offset(Theme.OuterMargin, Theme.OuterMargin);
                view.AssignBtnAnswerTarnelAndroid = dialog.TextButton("Ok", ok, accent: true)
                    .Anchor(Preset.BottomRight, Looks.DialogButton, Theme.MainButtonHeight).Offset(-Theme.OuterMargin, Theme.OuterMargin);
            }).Anchor(Preset.Center, Looks.DialogWidth, withInput ? HeightWithField : Height);
            var keys = dim.AddComponent<ModalLayer>();
            keys.CancelButton = view.CancelBtnAnswerTarnelAndroid;
            keys.DefaultButton = view.AssignBtnAnswerTarnelAndroid;
            view.inputFieldAnswerTarnelAndroid?.OnSubmit.AddListener(_ => view.AssignBtnAnswerTarnelAndroid!.Press());
        }).Anchor(Preset.Stretch);
        return view;
    }
}
