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

    public static readonly Template First = new("ServerCellFirst", root =>
    {
        var cell = CellRoot.Build(root);
        root.Prefer(height: FirstHeight);
        root.Node("Content", content =>
        {
            var face = content.Panel("Face", Theme.Surface, Theme.CardRadius).NoHits().Anchor(Preset.Stretch);
            cell.ThisModBtnTarnelAndroid!.TargetGraphic = face;
            RawIconFrame(content, 26).Anchor(Preset.Stretch).Margins(24, 24, 24, 250);
            cell.nameModTarnelAndroid = content.Label("Name", "", TextRole.SectionTitle).Ellipsised()
                .Anchor(Preset.BottomStretch, height: 70).Margins(36, 0, 36, 168);
            StatusLine(content).Anchor(Preset.BottomStretch, height: StatusHeight).Margins(36, 0, 36, 118);
            cell.descriptionModTarnelAndroid = content.Label("Description", "", TextRole.Caption, align: TextAnchor.UpperLeft).Ellipsised().Wrapped()
                .Anchor(Preset.BottomStretch, height: 84).Margins(36, 0, 36, 24);
            cell.isNewTarnelAndroid = NewBadge.Build(content).Anchor(Preset.TopLeft, 104, 44).Offset(40, -40);
        }).Anchor(Preset.Stretch);
    });

    /// <summary>The live status: a dot coloured up, down or checking, and the summary beside it.</summary>
    public static GameObject StatusLine(GameObject parent, float dot = DotSize)
    {
        var line = parent.Node("Status");
        var view = line.AddComponent<ServerStatusView>();
        view.Dot = line.Panel("Dot", ServerStatusView.CheckingColour, dot / 2).NoHits().Anchor(Preset.Left, dot, dot);
        view.Summary = line.Label("Summary", ServerStatusView.CheckingText, TextRole.Caption).Ellipsised()
            .Anchor(Preset.Stretch).Margins(dot + 16, 0, 0, 0);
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
            RawIconFrame(content, 22).Anchor(Preset.Left, PictureWidth, PictureHeight).Offset(28, 0);
            const float textLeft = 28 + PictureWidth + 28;
            cell.nameModTarnelAndroid = content.Label("Name", "", TextRole.BodyBold).Ellipsised()
                .Anchor(Preset.TopStretch, height: 56).Margins(textLeft, 26, 32, 0);
            StatusLine(content).Anchor(Preset.TopStretch, height: StatusHeight).Margins(textLeft, 88, 32, 0);
            cell.descriptionModTarnelAndroid = content.Label("Description", "", TextRole.Caption, align: TextAnchor.UpperLeft).Ellipsised().Wrapped()
                .Anchor(Preset.TopStretch, height: 84).Margins(textLeft, 140, 32, 0);
            cell.isNewTarnelAndroid = NewBadge.Build(content).Anchor(Preset.TopLeft, 104, 44).Offset(16, -16);
        }).Anchor(Preset.Stretch);
    });
}
