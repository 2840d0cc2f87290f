using BlockShelf.App.Delivery;
using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The question asked when a download under way is tapped: stop it, or let it go on. Staying is the default and
/// the cancel.
/// </summary>
public static class CancelDownloadQuestion
{
    public const string QuestionText = "Stop this download?";
    public const string DetailText = "What has arrived so far is deleted.";
    public const string StopText = "Stop download";
    public const string KeepText = "Keep going";

    /// <summary>The question, hidden, with its prompt on a holder that stays active.</summary>
    public static CancelDownloadPrompt Build(GameObject canvas)
    {
        var holder = canvas.Node("CancelDownload").Anchor(Preset.Stretch);
        var prompt = holder.Add<CancelDownloadPrompt>();
        var question = QuestionCard.Build(holder, "Question", QuestionText, DetailText,
            new QuestionCard.Choice("Keep", KeepText, Theme.Surface), new QuestionCard.Choice("Stop", StopText, Theme.Danger),
            defaultIsRight: false);
        prompt.message = question.Dim;
        prompt.detail = question.Detail;
        prompt.stop = question.Right;
        prompt.keep = question.Left;
        return prompt;
    }
}
