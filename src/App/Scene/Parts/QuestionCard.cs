using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Ui;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// A question over a dimmed screen: a card with the question, a line under it and two buttons side by side. The
/// dim layer takes every tap; it is built hidden, with Enter pressing <c>default</c> and Escape <c>cancel</c>, and
/// while it shows the description's pictures take no taps and the home button is away (going home would leave
/// the question open over the home menu).
/// </summary>
public static class QuestionCard
{
    private const float CardWidth = Looks.ContentWidth - 2 * Theme.OuterMargin;
    private const float CardHeight = 500;
    private const float Inset = 56;
    private const float QuestionHeight = 80;
    private const float DetailGap = 24;
    private const float DetailHeight = 110;

    /// <summary>One of the two buttons: its object name, its text and its colour (null: the accent).</summary>
    public sealed record Choice(string Name, string Text, Color? Colour);

    public sealed record Result(GameObject Dim, Label Detail, Button Left, Button Right);

    public static Result Build(GameObject parent, string name, string question, string detail, Choice left, Choice right,
        bool defaultIsRight)
    {
        Button? leftButton = null, rightButton = null;
        Label? detailLabel = null;
        var dim = parent.Panel(name, Looks.Dim).Anchor(Preset.Stretch);
        dim.GameObject.Panel("Card", Theme.RaisedSurface, Theme.CardRadius, card =>
        {
            card.Node("Content", content =>
            {
                content.Label("Question", question, TextRole.SectionTitle, align: TextAnchor.MiddleCenter)
                    .Anchor(Preset.TopStretch, height: QuestionHeight).Margins(Inset, Inset, Inset, 0);
                detailLabel = content.Label("Detail", detail, TextRole.Body, Theme.TextSecondary, TextAnchor.UpperCenter).Wrapped()
                    .Anchor(Preset.TopStretch, height: DetailHeight).Margins(Inset, Inset + QuestionHeight + DetailGap, Inset, 0);
                content.Row("Buttons", Theme.CardGap, row =>
                {
                    leftButton = ChoiceButton(row, left);
                    rightButton = ChoiceButton(row, right);
                }).Anchor(Preset.BottomStretch, height: Theme.ControlHeight).Margins(Inset, 0, Inset, Inset);
            }).Anchor(Preset.Stretch);
        }).Anchor(Preset.Center, CardWidth, CardHeight);
        var keys = dim.GameObject.AddComponent<ModalLayer>();
        keys.DefaultButton = defaultIsRight ? rightButton : leftButton;
        keys.CancelButton = leftButton;
        dim.GameObject.SetActive(false);
        // Added once hidden, so building the question changes nothing behind it.
        dim.GameObject.AddComponent<BoxColliderSwitch>();
        var menu = dim.GameObject.AddComponent<ButtonMenuStateSwitch>();
        menu.onEnableAction = ButtonMenuStateSwitch.ActionType.DisableTarnelAndroid;
        menu.onDisableAction = ButtonMenuStateSwitch.ActionType.EnableTarnelAndroid;
        return new Result(dim.GameObject, detailLabel!, leftButton!, rightButton!);
    }

    private static Button ChoiceButton(GameObject row, Choice choice)
    {
        var button = row.TextButton(choice.Name, choice.Text, accent: choice.Colour == null, radius: Theme.ControlHeight / 2)
            .Prefer(flexWidth: 1);
        if (choice.Colour is { } colour) ((Image)button.TargetGraphic!).Color = colour;
        return button;
    }
}
