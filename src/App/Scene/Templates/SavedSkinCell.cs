using BlockShelf.App.Scene.Kit;
using BlockShelf.App.SkinMaker;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Templates;

/// <summary>A saved skin in the studio's list: its icon, its name under it, and an options button in the corner.</summary>
public static class SavedSkinCell
{
    /// <summary>The skin's picture above its name; the options button in the top right corner.</summary>
    private const float PictureBottom = 90, NameHeight = 70, NameBottom = 16, OptionsInset = 16;
    public static readonly Template Template = new("SkinCell", root =>
    {
        var view = root.AddComponent<YourSkinTarnelAndroid>();
        var face = root.AddComponent<Image>();
        face.Color = Theme.Surface;
        face.CornerRadius = Theme.CardRadius;
        view.BtnTarnelAndroid = root.AddComponent<Button>();
        view.BtnTarnelAndroid.TargetGraphic = face;
        view.ImageTarnelAndroid = root.Picture("Icon", null).NoHits().Anchor(Preset.Stretch).Margins(Looks.TileInset, Looks.TileInset, Looks.TileInset, PictureBottom);
        view.TextNameTarnelAndroid = root.Label("Name", "", TextRole.BodyBold, align: TextAnchor.MiddleCenter).Ellipsised()
            .Anchor(Preset.BottomStretch, height: NameHeight).Margins(Looks.TileInset, 0, Looks.TileInset, NameBottom);
        view.optButtonTarv = root.IconButton("Options", IconKind.Gear, Theme.RaisedSurface).Tip("Options")
            .Anchor(Preset.TopRight, Theme.IconTarget, Theme.IconTarget).Offset(-OptionsInset, -OptionsInset);
    });
}
