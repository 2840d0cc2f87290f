using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>
/// The cells of the servers list: the first server as a large card with its picture across the top, every
/// other one as a row with the picture at the left; both show the name, two lines of description and "NEW".
/// </summary>
public static class ServerCell
{
    public const float RowHeight = 250;
    public const float FirstHeight = 690;
    private const float StatusHeight = 44, DotSize = 22;
    private const float PictureWidth = 256, PictureHeight = 144;
    private const float DotGap = 16;

    /// <summary>The first server's card: the picture across the top, then the name, the status and the description up from the bottom.</summary>
    private const float FirstPictureRadius = 26, FirstPictureInset = 24, FirstPictureBottom = 250;
    private const float FirstTextInset = 36, FirstBadgeInset = 40;
    private const float FirstNameBottom = 168, FirstNameHeight = 70, FirstStatusBottom = 118, FirstDescriptionBottom = 24;

    /// <summary>Every other server's row: the picture at the left, the name, the status and the description down beside it.</summary>
    private const float PictureRadius = 22, PictureInset = 28;
    private const float TextLeft = PictureInset + PictureWidth + 28, TextRight = 32, BadgeInset = 16;
    private const float NameTop = 26, NameHeight = 56, StatusTop = 88, DescriptionTop = 140;

    /// <summary>Two lines of description in either cell.</summary>
    private const float DescriptionHeight = 84;

    public static readonly Template First = new("ServerCellFirst", root =>
    {
        var cell = CellRoot.Build(root);
        root.Prefer(height: FirstHeight);
        root.Node("Content", content =>
        {
            var face = content.Panel("Face", Theme.Surface, Theme.CardRadius).NoHits().Anchor(Preset.Stretch);
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = face;
            RawIconFrame(content, FirstPictureRadius).Anchor(Preset.Stretch).Margins(FirstPictureInset, FirstPictureInset, FirstPictureInset, FirstPictureBottom);
            cell.nameModTarnelAndroid = content.Label("Name", "", TextRole.SectionTitle).Ellipsised()
                .Anchor(Preset.BottomStretch, height: FirstNameHeight).Margins(FirstTextInset, 0, FirstTextInset, FirstNameBottom);
            StatusLine(content).Anchor(Preset.BottomStretch, height: StatusHeight).Margins(FirstTextInset, 0, FirstTextInset, FirstStatusBottom);
            cell.descriptionModTarnelAndroid = content.Label("Description", "", TextRole.Caption, align: TextAnchor.UpperLeft).Ellipsised().Wrapped()
                .Anchor(Preset.BottomStretch, height: DescriptionHeight).Margins(FirstTextInset, 0, FirstTextInset, FirstDescriptionBottom);
            cell.isNewTarnelAndroid = NewBadge.Build(content).Anchor(Preset.TopLeft, NewBadge.Width, NewBadge.Height).Offset(FirstBadgeInset, -FirstBadgeInset);
        }).Anchor(Preset.Stretch);
    });

    /// <summary>The live status: a dot coloured up, down or checking, and the summary beside it.</summary>
    public static GameObject StatusLine(GameObject parent, float dot = DotSize)
    {
        var line = parent.Node("Status");
        var view = line.AddComponent<ServerStatusView>();
        view.Dot = line.Panel("Dot", ServerStatusView.CheckingColour, dot / 2).NoHits().Anchor(Preset.Left, dot, dot);
        view.Summary = line.Label("Summary", ServerStatusView.CheckingText, TextRole.Caption).Ellipsised()
            .Anchor(Preset.Stretch).Margins(dot + DotGap, 0, 0, 0);
        return line;
    }

    /// <summary>A picture frame whose loader reads the raw icon files server pictures are kept as.</summary>
    public static Image RawIconFrame(GameObject parent, float radius) =>
        IconFrame.Build(parent, radius: radius).With(frame => frame.GameObject.GetComponentInChildren<IconLoader>(includeInactive: true)!._rawImage = false);

    public static readonly Template Other = new("ServerCell", root =>
    {
        var cell = CellRoot.Build(root);
        root.Prefer(height: RowHeight);
        root.Node("Content", content =>
        {
            var face = content.Panel("Face", Theme.Surface, Theme.CardRadius).NoHits().Anchor(Preset.Stretch);
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = face;
            RawIconFrame(content, PictureRadius).Anchor(Preset.Left, PictureWidth, PictureHeight).Offset(PictureInset, 0);
            cell.nameModTarnelAndroid = content.Label("Name", "", TextRole.BodyBold).Ellipsised()
                .Anchor(Preset.TopStretch, height: NameHeight).Margins(TextLeft, NameTop, TextRight, 0);
            StatusLine(content).Anchor(Preset.TopStretch, height: StatusHeight).Margins(TextLeft, StatusTop, TextRight, 0);
            cell.descriptionModTarnelAndroid = content.Label("Description", "", TextRole.Caption, align: TextAnchor.UpperLeft).Ellipsised().Wrapped()
                .Anchor(Preset.TopStretch, height: DescriptionHeight).Margins(TextLeft, DescriptionTop, TextRight, 0);
            cell.isNewTarnelAndroid = NewBadge.Build(content).Anchor(Preset.TopLeft, NewBadge.Width, NewBadge.Height).Offset(BadgeInset, -BadgeInset);
        }).Anchor(Preset.Stretch);
    });
}
