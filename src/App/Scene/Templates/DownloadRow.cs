using BlockShelf.App.Delivery;
using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A file of the downloads list: a card with its name, its state, a thin bar while it downloads, and three buttons.</summary>
public static class DownloadRow
{
    public const float Height = 340;
    private const float Inset = 36;
    private const float BarHeight = 12;
    private const float ButtonHeight = 100;
    // Wide enough for "Install again" and "Show in folder" whole; Delete takes what is left.
    private const float PrimaryWidth = 340, FolderWidth = 350;

    /// <summary>Down the row: the title, the status line, the bar, and the buttons along the bottom edge.</summary>
    private const float TitleTop = 28, TitleHeight = 60, StatusTop = 92, StatusHeight = 48, BarTop = 156, ButtonsBottom = 32;

    public static readonly Template Template = new("DownloadRow", root =>
    {
        var view = root.AddComponent<DownloadRowView>();
        var face = root.AddComponent<Image>();
        face.Color = Theme.Surface;
        face.CornerRadius = Theme.CardRadius;
        root.Prefer(height: Height);
        view.title = root.Label("Title", "", TextRole.BodyBold).Ellipsised()
            .Anchor(Preset.TopStretch, height: TitleHeight).Margins(Inset, TitleTop, Inset, 0);
        view.status = root.Label("Status", "", TextRole.Caption, Theme.TextSecondary).Ellipsised()
            .Anchor(Preset.TopStretch, height: StatusHeight).Margins(Inset, StatusTop, Inset, 0);
        var track = root.Panel("Bar", Theme.Field, BarHeight / 2, bar =>
        {
            view.barFill = bar.Panel("Fill", Theme.Accent, BarHeight / 2).NoHits().RectTransform;
        }).NoHits().Anchor(Preset.TopStretch, height: BarHeight).Margins(Inset, BarTop, Inset, 0);
        view.bar = track.GameObject;
        view.SetBar(null);
        root.Row("Actions", Theme.CardGap, row =>
        {
            view.primary = row.TextButton("Primary", "Install", accent: true, radius: ButtonHeight / 2).Prefer(width: PrimaryWidth);
            view.primaryCaption = view.primary.GameObject.GetComponentInChildren<Label>(includeInactive: true);
            view.folder = row.TextButton("Folder", "Show in folder", radius: ButtonHeight / 2).Prefer(width: FolderWidth)
                .With(b => ((Image)b.TargetGraphic!).Color = Theme.RaisedSurface);
            view.delete = row.TextButton("Delete", "Delete", radius: ButtonHeight / 2).Prefer(flexWidth: 1)
                .With(b => ((Image)b.TargetGraphic!).Color = Theme.RaisedSurface);
            view.deleteCaption = view.delete.GameObject.GetComponentInChildren<Label>(includeInactive: true);
        }).Anchor(Preset.BottomStretch, height: ButtonHeight).Margins(Inset, 0, Inset, ButtonsBottom);
    });
}
