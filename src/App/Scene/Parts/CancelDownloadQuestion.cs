using BlockShelf.App.Delivery;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Ui;
using BlockShelf.Engine;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// The question asked when a download under way is tapped: stop it, or let it go on. Staying is the default and
/// the cancel; the dim layer takes every tap meanwhile.
/// </summary>
public static class CancelDownloadQuestion
{
    public const string QuestionText = "Stop this download?";
    public const string DetailText = "What has arrived so far is deleted.";
    public const string StopText = "Stop download";
    public const string KeepText = "Keep going";
    private const float CardWidth = Looks.ContentWidth - 2 * Theme.OuterMargin;
    private const float CardHeight = 500;
    private const float Inset = 56;

    /// <summary>The question, hidden, with its prompt on a holder that stays active.</summary>
    public static CancelDownloadPrompt Build(GameObject canvas)
    {
        var holder = canvas.Node("CancelDownload").Anchor(Preset.Stretch);
        var prompt = holder.Add<CancelDownloadPrompt>();
        Button? stop = null, keep = null;
        Label? detail = null;
        var dim = holder.Panel("Question", Color.Black.WithAlpha(0.6f)).Anchor(Preset.Stretch);
        dim.GameObject.Panel("Card", Theme.RaisedSurface, Theme.CardRadius, card =>
        {
            card.Node("Content", content =>
            {
                content.Label("Question", QuestionText, TextRole.SectionTitle, align: TextAnchor.MiddleCenter)
                    .Anchor(Preset.TopStretch, height: 80).Margins(Inset, Inset, Inset, 0);
                detail = content.Label("Detail", DetailText, TextRole.Body, Theme.TextSecondary, TextAnchor.UpperCenter).Wrapped()
                    .Anchor(Preset.TopStretch, height: 110).Margins(Inset, Inset + 80 + 24, Inset, 0);
                content.Row("Buttons", Theme.CardGap, row =>
                {
                    keep = row.TextButton("Keep", KeepText, radius: Theme.ControlHeight / 2).Prefer(flexWidth: 1)
                        .With(b => ((Image)b.TargetGraphic!).Color = Theme.Surface);
                    stop = row.TextButton("Stop", StopText, radius: Theme.ControlHeight / 2).Prefer(flexWidth: 1)
                        .With(b => ((Image)b.TargetGraphic!).Color = Theme.Danger);
                }).Anchor(Preset.BottomStretch, height: Theme.ControlHeight).Margins(Inset, 0, Inset, Inset);
            }).Anchor(Preset.Stretch);
        }).Anchor(Preset.Center, CardWidth, CardHeight);
        dim.GameObject.SetActive(false);
        var modal = dim.GameObject.AddComponent<ModalLayer>();
        modal.DefaultButton = keep;
        modal.CancelButton = keep;
        dim.GameObject.AddComponent<BoxColliderSwitch>();
        var menu = dim.GameObject.AddComponent<ButtonMenuStateSwitch>();
        menu.onEnableAction = ButtonMenuStateSwitch.ActionType.DisableTarnelAndroid;
        menu.onDisableAction = ButtonMenuStateSwitch.ActionType.EnableTarnelAndroid;
        prompt.message = dim.GameObject;
        prompt.detail = detail;
        prompt.stop = stop;
        prompt.keep = keep;
        return prompt;
    }
}
