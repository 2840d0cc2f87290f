using BlockShelf.App.Scene.Kit;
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

    public sealed record Result(GameObject Message, Button Yes, Button No);

    public static Result Build(GameObject canvas)
    {
        Button? yes = null, no = null;
        var dim = canvas.Panel("MessageAreYouSureDownload", Color.Black.WithAlpha(0.6f)).Anchor(Preset.Stretch);
        dim.GameObject.Panel("Card", Theme.RaisedSurface, Theme.CardRadius, card =>
        {
            card.Column("Content", Theme.CardGap, column =>
            {
                column.Label("Question", QuestionText, TextRole.SectionTitle, align: TextAnchor.MiddleCenter).Wrapped();
                column.Label("Detail", DetailText, TextRole.Body, Theme.TextSecondary, TextAnchor.MiddleCenter).Wrapped();
                column.Row("Buttons", Theme.CardGap, row =>
                {
                    no = row.TextButton("No", "No").Prefer(flexWidth: 1);
                    yes = row.TextButton("Yes", "Yes", accent: true, radius: Theme.MainButtonHeight / 2).Prefer(flexWidth: 1);
                }).Prefer(height: Theme.ControlHeight);
            }).Padding(56).Anchor(Preset.Stretch);
        }).Anchor(Preset.Center, Looks.ContentWidth - 2 * Theme.OuterMargin, 560);
        dim.GameObject.SetActive(false);
        return new Result(dim.GameObject, yes!, no!);
    }
}
