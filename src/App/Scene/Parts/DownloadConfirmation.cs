using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Ui;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The question asked before a catalogue file is downloaded: a dimmed screen with a card, its text and the
/// "No" and "Yes" buttons. The dim layer takes every tap, so nothing behind it can be pressed meanwhile.
/// </summary>
public static class DownloadConfirmation
{
    public const string QuestionText = "Download this file?";
    public const string DetailText = "It is saved on this computer; the next tap hands it to Minecraft.";
    private const float CardWidth = Looks.ContentWidth - 2 * Theme.OuterMargin;
    private const float CardHeight = 500;
    private const float Inset = 56;

    public sealed record Result(GameObject Message, Button Yes, Button No);

    public static Result Build(GameObject canvas)
    {
        Button? yes = null, no = null;
        var dim = canvas.Panel("MessageAreYouSureDownload", Color.Black.WithAlpha(0.6f)).Anchor(Preset.Stretch);
        dim.GameObject.Panel("Card", Theme.RaisedSurface, Theme.CardRadius, card =>
        {
            card.Node("Content", content =>
            {
                content.Label("Question", QuestionText, TextRole.SectionTitle, align: TextAnchor.MiddleCenter)
                    .Anchor(Preset.TopStretch, height: 80).Margins(Inset, Inset, Inset, 0);
                content.Label("Detail", DetailText, TextRole.Body, Theme.TextSecondary, TextAnchor.UpperCenter).Wrapped()
                    .Anchor(Preset.TopStretch, height: 110).Margins(Inset, Inset + 80 + 24, Inset, 0);
                content.Row("Buttons", Theme.CardGap, row =>
                {
                    no = row.TextButton("No", "No", radius: Theme.ControlHeight / 2).Prefer(flexWidth: 1)
                        .With(b => ((Image)b.TargetGraphic!).Color = Theme.Surface);
                    yes = row.TextButton("Yes", "Yes", accent: true, radius: Theme.ControlHeight / 2).Prefer(flexWidth: 1);
                }).Anchor(Preset.BottomStretch, height: Theme.ControlHeight).Margins(Inset, 0, Inset, Inset);
            }).Anchor(Preset.Stretch);
        }).Anchor(Preset.Center, CardWidth, CardHeight);
        // Escape answers "No" and Enter "Yes"; Tab stays on the two buttons.
        var keys = dim.GameObject.AddComponent<ModalLayer>();
        keys.DefaultButton = yes;
        keys.CancelButton = no;
        dim.GameObject.SetActive(false);
        // Added once hidden, so building it changes nothing: while it is shown the description's pictures take no
        // taps and the home button is away (going home would leave the question open over the home menu).
        dim.GameObject.AddComponent<BoxColliderSwitch>();
        var menu = dim.GameObject.AddComponent<ButtonMenuStateSwitch>();
        menu.onEnableAction = ButtonMenuStateSwitch.ActionType.DisableTarnelAndroid;
        menu.onDisableAction = ButtonMenuStateSwitch.ActionType.EnableTarnelAndroid;
        return new Result(dim.GameObject, yes!, no!);
    }
}
