using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The question asked before a catalogue file is downloaded, with the "No" and "Yes" buttons; Escape answers
/// "No" and Enter "Yes".
/// </summary>
public static class DownloadConfirmation
{
    public const string QuestionText = "Download this file?";
    public const string DetailText = "It is saved on this computer; the next tap hands it to Minecraft.";

    public sealed record Result(GameObject Message, Button Yes, Button No);

    public static Result Build(GameObject canvas)
    {
        var question = QuestionCard.Build(canvas, "MessageAreYouSureDownload", QuestionText, DetailText,
            new QuestionCard.Choice("No", "No", Theme.Surface), new QuestionCard.Choice("Yes", "Yes", null), defaultIsRight: true);
        return new Result(question.Dim, question.Right, question.Left);
    }
}
