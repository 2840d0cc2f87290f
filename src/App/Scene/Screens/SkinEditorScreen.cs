using System.Numerics;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Scene.Kit;
using BlockShelf.App.Scene.Parts;
using BlockShelf.App.Scene.Templates;
using BlockShelf.App.Skins;
using BlockShelf.App.Ui;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Screens;

/// <summary>
/// The skin studio (panel 4, group 3): the model picker (six templates in a horizontal list with page dots) and
/// the editor: the model on its stage with the layer, both-layers, undo and redo buttons beside it, then the
/// tools, the brush sizes and the colours under it, and the colour pad over everything when opened.
/// </summary>
public static class SkinEditorScreen
{
    public static readonly Color[] Swatches =
    [
        Color.FromHex("#5A3A22"), Color.FromHex("#F2F4F5"), Color.FromHex("#E5484D"), Color.FromHex("#F2A93B"),
        Color.FromHex("#F2C94C"), Color.FromHex("#5DBB4A"), Color.FromHex("#4A90D9"), Color.FromHex("#A070E0"),
    ];

    /// <summary>The saved skins grid's cells; the saved skins' icons, as the icon camera renders them.</summary>
    public const float SkinCellHeight = 520;
    public const int IconSize = 256;

    /// <summary>The message under the top bar when a name will not do.</summary>
    private const float NameMessageHeight = 110, NameMessageInset = 24;

    /// <summary>The empty list's line, and the colour of its link.</summary>
    private const float EmptyListHeight = 160;
    private const string LinkColour = "#6FB1FF";

    /// <summary>The editor: the name row with its save button, and the tool area under the model.</summary>
    public const float EditorNameRow = 130, SaveWidth = 220, EditorToolsHeight = 600;

    /// <summary>The tool area's rows: brush sizes, tools and colours; the recent colours' lower row; the swatches' corners.</summary>
    public const float EditorRowHeight = 120, RecentRowHeight = 56, SwatchRadius = 24;

    public const int BrushSizes = 5, RecentColourCount = 8;

    /// <summary>The ring of the colour in use round its sample, and the pictures the chosen swatch's ring and the pad are drawn at.</summary>
    private const float CurrentColourRing = 6;
    private const int SwatchRingSize = 64, PadPictureSize = 256;

    /// <summary>The editor's camera distance; the icon camera's distance and field of view (degrees), nearer and narrower.</summary>
    private const float EditorCameraDistance = 105, IconCameraDistance = 95, IconCameraFieldOfView = 30;

    /// <summary>The flat skin beside the model: the picture, its frame's corner and inset; the mirror toggle's width.</summary>
    public const float FlatSkin = 256;
    private const float FlatFrameRadius = 12, FlatFrameInset = 8, MirrorWidth = 300;

    /// <summary>The colour pad: the picture, its marker, the chosen colour's sample and the two buttons.</summary>
    public const float PadSize = 720;
    private const float PadMarkerSize = 40, ChosenSampleWidth = 140, PadButtonWidth = 220, PadButtonGap = 20;

    public static GameObject Build(ScreenContext ctx)
    {
        var (panel, body, _, back) = SectionPanel.Build(ctx, PanelIds.SkinEditor, "SkinEditor", "Skin editor");
        var studio = panel.AddComponent<PanelSkinMakerControllerTarnelAndroid>();
        ctx.Hub._skinMakerPanel = studio;
        studio.canvasScaler = ctx.Scaler;
        // The layer button lights up in the accent while the overlay is the layer painted; the both-layers
        // button while it is held. Either way the icon on it stays readable.
        studio.layerOverlayColour = Theme.Accent;
        studio.layerBodyColour = Theme.RaisedSurface;
        studio.rawViewHeldColour = Theme.Accent;
        studio.rawViewIdleColour = Theme.RaisedSurface;
        studio.modelTemplates = PlayerModelTemplates.Create();

        body.Node("List", list => BuildList(list, studio)).Anchor(Preset.Stretch);
        studio.panelPickModelForYourSkinTarnelAndroid = body.Node("PickModel", pick => BuildPicker(pick, studio)).Anchor(Preset.Stretch).Hidden();
        studio.panelDrawYourSkinTarnelAndroid = body.Node("Draw", draw => BuildEditor(draw, studio)).Anchor(Preset.Stretch);
        // The picker lays out by the screen's height, the editor by its width, however each was opened (the
        // skin description and the randomizer open the editor straight from screens laid out by height).
        studio.panelPickModelForYourSkinTarnelAndroid.AddComponent<CanvasScalerController>()._canvasScalerValue = Looks.ByHeight;
        studio.panelDrawYourSkinTarnelAndroid.AddComponent<CanvasScalerController>()._canvasScalerValue = Looks.ByWidth;
        studio.panelWithBtnChooseTarnelAndroid = body.Panel("Options", Looks.Dim, 0, options =>
        {
            options.Column("Actions", Theme.CardGap, actions =>
            {
                studio.editSkinTarnelAndroid = actions.TextButton("Edit", "Edit").Prefer(height: Theme.MainButtonHeight);
                studio.installSkinTarnelAndroid = actions.TextButton("Install", "Install in the game", accent: true).Prefer(height: Theme.MainButtonHeight);
                studio.renameSkinTarnelAndroid = actions.TextButton("Rename", "Rename").Prefer(height: Theme.MainButtonHeight);
                studio.deleteSkinTarnelAndroid = actions.TextButton("Delete", "Delete").Prefer(height: Theme.MainButtonHeight);
                studio.closeSkinTarnelAndroid = actions.TextButton("Close", "Close").Prefer(height: Theme.MainButtonHeight);
            }).Anchor(Preset.Center, Looks.DialogWidth, 5 * Theme.MainButtonHeight + 4 * Theme.CardGap);
            options.AddComponent<ModalLayer>().CancelButton = studio.closeSkinTarnelAndroid;
        }).Anchor(Preset.Stretch).GameObject;
        studio.panelsQuestionsWith2BtnTarnelAndroid =
        [
            QuestionPanel.Build(body, "RenameQuestion", "A new name for this skin", "Rename", withInput: true, placeholder: "Name"),
            QuestionPanel.Build(body, "DeleteQuestion", "Delete this skin? This cannot be undone.", "Delete"),
            // The leave question says what its buttons do; Escape stays in the editor.
            QuestionPanel.Build(body, "SaveQuestion", "Save the changes before leaving?", "Save", cancel: "Discard"),
        ];
        var leave = studio.panelsQuestionsWith2BtnTarnelAndroid[2].GameObject;
        leave.GetComponent<ModalLayer>()!.Cancel = () => leave.SetActive(false);
        studio.massageNameNotCorrectTarnelAndroid = body.Panel("NameMessage", Theme.Danger, Theme.ButtonRadius, m =>
            m.Label("Text", "Give the skin a short name of its own, without spaces or slashes", TextRole.Caption, Theme.TextPrimary, TextAnchor.MiddleCenter).Wrapped()
                .Anchor(Preset.Stretch).Margins(NameMessageInset, 0, NameMessageInset, 0))
            .NoHits().Anchor(Preset.TopStretch, height: NameMessageHeight).Margins(Theme.OuterMargin, Theme.OuterMargin, Theme.OuterMargin, 0).GameObject;

        // Back (and Escape) close an open model picker, as its own back button does, and leave an open editor as its
        // leave button does (asking first when there is unsaved work), before they leave the section.
        back.OnClick.RemoveAllListeners();
        back.OnClick.AddListener(() =>
        {
            if (studio.panelPickModelForYourSkinTarnelAndroid is { ActiveSelf: true }) studio.btnBackpanelPickModelForYourSkinTarnelAndroid?.Press();
            else if (studio.panelDrawYourSkinTarnelAndroid is { ActiveSelf: true }) studio.LeaveEditor();
            else ctx.Hub.OnHomeButton();
        });
        panel.AddComponent<StudioCloseGuard>().Studio = studio;
        return panel;
    }

    private static void BuildList(GameObject list, PanelSkinMakerControllerTarnelAndroid studio)
    {
        list.Panel("Background", Theme.Background).Anchor(Preset.Stretch);
        list.Row("Bar", Theme.CardGap, bar =>
        {
            bar.Label("Heading", "Your skins", TextRole.SectionTitle).Prefer(flexWidth: 1);
            studio.btnOpenSearchTarnelAndroid = bar.IconButton("Search", IconKind.Search, Theme.RaisedSurface).Tip("Search your skins").Prefer(width: Theme.IconTarget);
        }).Anchor(Preset.TopStretch, height: Theme.IconTarget).Margins(Theme.OuterMargin, Theme.OuterMargin, Theme.OuterMargin, 0);
        var scroll = list.Scroll("Skins", content: content =>
        {
            content.Padding((int)Theme.OuterMargin);
            studio.parentListSkinsTarnelAndroid = content.Grid("Cells", 2, new(Looks.HalfWidth, SkinCellHeight), Theme.CardGap).Reflowing().FitContent();
            studio.goWhenOneInListTarnelAndroid = EmptyListText(content, studio);
            studio.addNewSkinTarnelAndroid = content.TextButton("Add", "New skin", accent: true, radius: Theme.MainButtonHeight / 2).Prefer(height: Theme.MainButtonHeight);
        }).Anchor(Preset.Stretch).Margins(0, Theme.IconTarget + Theme.OuterMargin, 0, 0);
        studio.cellTemplate = SavedSkinCell.Template;
        studio.BGForInputFieldSearchTarnelAndroid = list.Tappable("SearchBackground", Looks.Dim, 0).Anchor(Preset.Stretch)
            .With(b => { b.Navigable = false; b.GameObject.AddComponent<EscapeAction>(); });
        studio.inputFieldSearchTarnelAndroid = UiFactory.InputField(list, "SearchField", "Search your skins")
            .Anchor(Preset.TopStretch, height: Theme.ControlHeight).Margins(Theme.OuterMargin, Theme.OuterMargin, Theme.OuterMargin + Theme.IconTarget + Theme.CardGap, 0)
            .With(f => f.GameObject.AddComponent<FocusOnShow>());
        studio.btnCancelSearchTarnelAndroid = list.IconButton("ClearSearch", IconKind.Close, Theme.RaisedSurface).Tip("Clear the search")
            .Anchor(Preset.TopRight, Theme.IconTarget, Theme.IconTarget).Offset(-Theme.OuterMargin, -Theme.OuterMargin);
    }

    public const string EmptyListLine = "No skins yet. Paint one to keep it here.";
    public const string EmptyListLink = "Paint one";

    /// <summary>What the empty list says, its "Paint one" a link that starts a new skin as the button under it does.</summary>
    private static GameObject EmptyListText(GameObject content, PanelSkinMakerControllerTarnelAndroid studio)
    {
        var empty = content.Label("Empty", EmptyListLine, TextRole.Caption, Theme.TextSecondary, TextAnchor.MiddleCenter).Prefer(height: EmptyListHeight).GameObject;
        var row = empty.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var link = empty.Tappable("Link", Color.Clear, 0);
        link.PressScale = 1;
        link.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        link.OnClick.AddListener(() => studio.addNewSkinTarnelAndroid?.Press());
        var linkText = empty.AddComponent<SubTextClickableLink>();
        linkText._urlTarnelAndroid = EmptyListLink;
        linkText._linkColour = LinkColour;
        linkText._textPartTemplate = new Template("Part", part =>
        {
            var label = part.AddComponent<Label>();
            label.FontSize = Theme.CaptionSize;
            label.Color = Theme.TextSecondary;
            label.Alignment = TextAnchor.MiddleCenter;
            label.RaycastTarget = false;
        });
        return empty;
    }

    private static void BuildEditor(GameObject draw, PanelSkinMakerControllerTarnelAndroid studio)
    {
        draw.Panel("Background", Theme.Background).Anchor(Preset.Stretch);
        draw.Row("NameRow", Theme.CardGap, row =>
        {
            studio.btnCancelSkinMakerTarnelAndroid = row.IconButton("Leave", IconKind.Close, Theme.RaisedSurface).Tip("Leave the editor").Prefer(width: Theme.IconTarget);
            studio.inputFieldNameTarnelAndroid = UiFactory.InputField(row, "Name", "Name your skin").Prefer(flexWidth: 1);
            studio.saveSkinTarnelAndroid = row.TextButton("Save", "Save", accent: true).Prefer(width: SaveWidth);
        }).Anchor(Preset.TopStretch, height: Theme.IconTarget).Margins(Theme.OuterMargin, Theme.CardGap, Theme.OuterMargin, 0);
        var stage = draw.Panel("Stage", Color.Clear);
        studio.modelStage = stage.GameObject.Add<ModelStage>();
        studio.modelStage.distance = EditorCameraDistance;
        studio.rollingModelTarnelAndroid = stage.GameObject.Add<RollingModelTarnelAndroid>();
        stage.GameObject.Add<StageWheelZoom>().stage = studio.modelStage;

        var sideButtons = draw.Column("Side", Theme.CardGap, side =>
        {
            studio.btnLayerTarnelAndroid = side.IconButton("Layer", IconKind.Layers, Theme.RaisedSurface).Tip("Paint the body or the outer layer").Prefer(width: Theme.IconTarget, height: Theme.IconTarget);
            var raw = side.IconButton("BothLayers", IconKind.BothLayers, Theme.RaisedSurface).Tip("Hold to see both layers").Prefer(width: Theme.IconTarget, height: Theme.IconTarget);
            studio.btnRawViewTarnelAndroid = raw.GameObject.Add<RectTransformEvents>();
            studio.btnBackDrawTarnelAndroid = side.IconButton("Undo", IconKind.Undo, Theme.RaisedSurface).Tip("Undo").Prefer(width: Theme.IconTarget, height: Theme.IconTarget);
            studio.btnNextDrawTarnelAndroid = side.IconButton("Redo", IconKind.Redo, Theme.RaisedSurface).Tip("Redo").Prefer(width: Theme.IconTarget, height: Theme.IconTarget);
            studio.exportPng = side.IconButton("ExportPng", IconKind.Download, Theme.RaisedSurface).Tip("Save the skin as a picture").Prefer(width: Theme.IconTarget, height: Theme.IconTarget);
        });

        // The icon camera: a second view of the stage, rendered once per save, keyed against a colour no skin uses.
        studio.modelStage.Build();
        var iconCamera = new GameObject("IconCamera", studio.modelStage.Rig);
        iconCamera.Transform.LocalPosition = new Vector3(0, 0, -IconCameraDistance);
        var camera = iconCamera.AddComponent<Camera>();
        camera.FieldOfView = IconCameraFieldOfView;
        camera.NearClipPlane = 1;
        camera.CullingMask = 1 << studio.modelStage.Layer;
        camera.BackgroundColor = new Color(1, 0, 1, 1);
        camera.TargetTexture = new RenderTexture(IconSize, IconSize) { Name = "icon camera" };
        studio.iconCameraScreenTarnelAndroid = draw.Node("IconCamera").Add<IconCameraScreenTarnelAndroid>();
        studio.iconCameraScreenTarnelAndroid.cameraTarnelAndroid = camera;

        draw.Panel("FlatFrame", Theme.Surface, FlatFrameRadius, frame =>
        {
            studio.flatSkin = frame.Node("Flat").Anchor(Preset.Stretch).Margins(FlatFrameInset).Add<RawImage>();
        }).NoHits().Anchor(Preset.TopLeft, FlatSkin + 2 * FlatFrameInset, FlatSkin + 2 * FlatFrameInset).Offset(Theme.OuterMargin, -EditorNameRow - Theme.OuterMargin - Theme.IconTarget - Theme.CardGap);
        studio.mirrorToggle = UiFactory.Toggle(draw, "Mirror", "Mirror")
            .Anchor(Preset.TopLeft, MirrorWidth, Theme.IconTarget).Offset(Theme.OuterMargin, -EditorNameRow - Theme.OuterMargin);
        var toolArea = draw.Column("Tools", Theme.CardGap, tools =>
        {
            studio.panelPickPixelsCountToDrawTarnelAndroid = tools.Row("Sizes", Theme.CardGap, sizes =>
            {
                var list = new List<Button>();
                for (int n = 0; n < BrushSizes; n++)
                {
                    var b = sizes.TextButton($"Size{n + 1}", $"{n + 1}").Prefer(flexWidth: 1);
                    b.PressScale = 1f;
                    var look = b.GameObject.Add<EffectSelectDeselectCountDrawPixelsTarnelAndroid>();
                    look.thisTextImageTarnelAndroid = b.GetComponentInChildren<Label>(true);
                    look.colorSelectTarnelAndroid = Theme.Accent;
                    look.colorDeSelectTarnelAndroid = Theme.TextSecondary;
                    list.Add(b);
                }
                studio.btnCountDrawPixelsTarnelAndroid = [.. list];
            }).Prefer(height: EditorRowHeight, flexHeight: 0);

            tools.Row("Tools", Theme.CardGap, row =>
            {
                var on = new Sprite(Solid(Theme.Accent), name: "tool on");
                var off = new Sprite(Solid(Theme.RaisedSurface), name: "tool off");
                var list = new List<Button>();
                foreach (var (name, icon, tip) in new[] { ("Fill", IconKind.Bucket, "Fill"), ("Eraser", IconKind.Eraser, "Eraser"), ("Picker", IconKind.Dropper, "Pick a colour from the skin"), ("Pencil", IconKind.Pencil, "Pencil") })
                {
                    var b = row.Tappable(name, Color.White, Theme.ButtonRadius, face => face.Icon(icon, Theme.TextPrimary).Anchor(Preset.Center)).Tip(tip).Prefer(flexWidth: 1);
                    var look = b.GameObject.Add<BtnsEffectSelectDeselectMakerTarnelAndroid>();
                    look.colorActiveTarnelAndroid = on;
                    look.colorDeactivateTarnelAndroid = off;
                    look.SetButtonAndImageInitTarnelAndroid();
                    look.DeSelectThisBtnTarnelAndroid();
                    list.Add(b);
                }
                studio.btnSkinMakerTarnelAndroid = [.. list];
            }).Prefer(height: EditorRowHeight, flexHeight: 0);

            tools.Row("Recent", Theme.CardGap / 2, row =>
            {
                row.Label("Caption", "Recent", TextRole.Caption).Prefer(width: EditorRowHeight);
                studio.recentColours = Enumerable.Range(0, RecentColourCount).Select(i =>
                    row.Tappable($"Recent{i}", Theme.Surface, SwatchRadius / 2).Prefer(flexWidth: 1)).ToArray();
            }).Prefer(height: RecentRowHeight, flexHeight: 0);

            tools.Row("Colours", Theme.CardGap / 2, row =>
            {
                row.Panel("CurrentFrame", Theme.TextSecondary, Theme.ButtonRadius, frame =>
                    studio.currentImageColorTarnelAndroid = frame.Panel("Current", Color.Black, Theme.ButtonRadius - CurrentColourRing).NoHits().Anchor(Preset.Stretch).Margins(CurrentColourRing))
                    .NoHits().Prefer(width: EditorRowHeight);
                var ringed = new Sprite(SwatchRing(SwatchRingSize), name: "swatch chosen");
                studio.colorPickTarnelAndroid = Swatches.Select((c, i) =>
                    row.Tappable($"Swatch{i}", c, SwatchRadius).Prefer(flexWidth: 1).With(b =>
                    {
                        // The swatch of the colour in use wears a ring.
                        var swap = b.GameObject.AddComponent<ToggleButtonSpriteSwap>();
                        swap._groupKey = PanelSkinMakerControllerTarnelAndroid.SwatchGroup;
                        swap._spriteOnSelect = ringed;
                    })).ToArray();
                studio.openPalitraTarnelAndroid = row.IconButton("Pad", IconKind.Palette, Theme.RaisedSurface).Tip("More colours").Prefer(width: EditorRowHeight);
            }).Prefer(height: EditorRowHeight, flexHeight: 0);
            // The rows keep their heights and sit on the bottom edge whether or not the brush sizes are shown.
        }).Align(TextAnchor.LowerCenter);
        draw.Add<ArrangeBySize>().Arrange = size => ArrangeEditor(size, stage.GameObject, sideButtons, toolArea);

        // The colour pad: a card over a dimmed editor, which takes the taps meant for what lies behind it.
        studio.goPalleteTarnelAndroid = draw.Panel("ColourPad", Looks.Dim, 0, scrim => scrim.Panel("Card", Theme.Surface, Theme.CardRadius, pad =>
        {
            var padTexture = PadPicture(PadPictureSize);
            studio.PalleteImageTarnelAndroid = pad.Picture("Pad", new Sprite(padTexture)).Anchor(Preset.Top, PadSize, PadSize).Offset(0, -Theme.OuterMargin);
            studio.PalleteImageTarnelAndroid.Texture = padTexture;
            studio.PalleteImageTarnelAndroid.RaycastTarget = true;
            studio.PalleteImageTarnelAndroid.GameObject.Panel("Marker", Color.White, PadMarkerSize / 2).NoHits().Anchor(Preset.Center, PadMarkerSize, PadMarkerSize);
            studio.hexField = UiFactory.InputField(pad, "Hex", "#RRGGBB")
                .Anchor(Preset.BottomStretch, height: Theme.ControlHeight).Margins(Theme.OuterMargin, 0, Theme.OuterMargin, 2 * Theme.OuterMargin + Theme.MainButtonHeight);
            studio.PickerColorInside = pad.Panel("Chosen", Color.White, Theme.ButtonRadius).NoHits().Anchor(Preset.BottomLeft, ChosenSampleWidth, Theme.MainButtonHeight).Offset(Theme.OuterMargin, Theme.OuterMargin);
            studio.backPalleteTarnelAndroid = pad.TextButton("Back", "Back").Anchor(Preset.BottomRight, PadButtonWidth, Theme.MainButtonHeight).Offset(-Theme.OuterMargin - PadButtonWidth - PadButtonGap, Theme.OuterMargin);
            studio.confirmColorPalleteTarnelAndroid = pad.TextButton("Use", "Use", accent: true).Anchor(Preset.BottomRight, PadButtonWidth, Theme.MainButtonHeight).Offset(-Theme.OuterMargin, Theme.OuterMargin);
        }).Anchor(Preset.Center, PadSize + 2 * Theme.OuterMargin, PadSize + Theme.MainButtonHeight + Theme.ControlHeight + 4 * Theme.OuterMargin))
            .Anchor(Preset.Stretch).GameObject;
        var padKeys = studio.goPalleteTarnelAndroid.AddComponent<ModalLayer>();
        padKeys.CancelButton = studio.backPalleteTarnelAndroid;
        padKeys.DefaultButton = studio.confirmColorPalleteTarnelAndroid;
    }

    /// <summary>
    /// The model picker: a model's stage and its name under it; the models' middles stand a view's width apart, or
    /// a phone's width apart in a wider view, which shows the neighbours too.
    /// </summary>
    public const float PickerCell = 600, PickerCellHeight = 1300, PickerNameHeight = 60, PickerModelPitch = 1080;

    /// <summary>The room under the list: the page dots, then the buttons.</summary>
    public const float PickerBottom = 320, PickerDotsAbove = 80, PickerDot = 28, PickerDotGap = 20;

    /// <summary>How far each model's camera stands, and how far the model is turned (radians) to show its side.</summary>
    private const float PickerCameraDistance = 100, PickerModelTurn = 0.45f;

    /// <summary>The card behind the middle model while its neighbours are in sight reaches this far round the stage.</summary>
    private const float PickerMarkInset = 40;

    /// <summary>From this width the tools stand in a column of this share (within these bounds) beside the model, which takes the whole height.</summary>
    public const float EditorSideBySideWidth = 1700;

    public const float ToolColumnShare = 0.4f, ToolColumnMin = 1080, ToolColumnMax = 1300;

    /// <summary>
    /// Places the model's stage, the buttons along its right edge and the tools for an editor of that size: the tools
    /// under the model, or in a column beside it in a wide window.
    /// </summary>
    private static void ArrangeEditor(Vector2 size, GameObject stage, GameObject sideButtons, GameObject tools)
    {
        const float sideHeight = 5 * Theme.IconTarget + 4 * Theme.CardGap;
        const float sideTop = EditorNameRow + Theme.OuterMargin;
        float split = 1;
        if (size.X >= EditorSideBySideWidth)
        {
            float column = Math.Clamp(size.X * ToolColumnShare, ToolColumnMin, ToolColumnMax);
            split = (size.X - column) / size.X;
            stage.Within(Vector2.Zero, new(split, 1), 0, EditorNameRow, 0, Theme.OuterMargin);
            tools.Within(new(split, 0), new(1, 0), Theme.OuterMargin, -EditorToolsHeight, Theme.OuterMargin, Theme.OuterMargin);
        }
        else
        {
            stage.Within(Vector2.Zero, Vector2.One, 0, EditorNameRow, 0, EditorToolsHeight);
            tools.Within(Vector2.Zero, new(1, 0), Theme.OuterMargin, -EditorToolsHeight, Theme.OuterMargin, Theme.OuterMargin);
        }
        sideButtons.Within(new(split, 1), new(split, 1), -Theme.OuterMargin - Theme.IconTarget, sideTop, Theme.OuterMargin, -(sideTop + sideHeight));
    }

    private static void BuildPicker(GameObject pick, PanelSkinMakerControllerTarnelAndroid studio)
    {
        pick.Panel("Background", Theme.Background).Anchor(Preset.Stretch);
        var picker = pick.Add<TitleAutoSwipePickModelsTarnelAndroid>();
        studio.titleAutoSwipePickModels = picker;
        pick.Label("Heading", "Choose a body", TextRole.SectionTitle, align: TextAnchor.MiddleCenter).Anchor(Preset.TopStretch, height: Looks.HeadingHeight).Offset(0, -Theme.OuterMargin);
        var middleMark = pick.Panel("Middle", Theme.Surface, Theme.CardRadius).NoHits()
            .Anchor(Preset.CenterStretch, width: PickerCell + 2 * PickerMarkInset)
            .Margins(0, Looks.HeadingHeight + Theme.OuterMargin + Theme.CardGap, 0, PickerBottom).Hidden().GameObject;
        ModelPickerPaging? paging = null;
        // Each model has a slot between the list's side margins; its stage reaches beyond the slot, over the
        // empty spacing the paging keeps between slots, so the model shows large.
        var scroll = pick.Scroll("Models", vertical: false, spacing: 0, content: content =>
        {
            for (int i = 0; i < PlayerModelTemplates.Count; i++)
            {
                var cell = content.Node($"Model{i}").Prefer(width: PickerCell, height: PickerCellHeight);
                var stage = cell.Node("Stage").Anchor(Preset.CenterStretch, width: PickerCell).Margins(0, 0, 0, PickerNameHeight).Add<ModelStage>();
                stage.distance = PickerCameraDistance;
                stage.AddFromTemplate(studio.modelTemplates[i]).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, PickerModelTurn);
                cell.Label("Name", i < 3 ? "Classic" : "Slim", TextRole.Caption, align: TextAnchor.MiddleCenter).Anchor(Preset.Bottom, PickerCell, PickerNameHeight);
                // A click on a model in sight beside the middle one turns the list to it (a drag still turns the list).
                int page = i;
                var tap = cell.Tappable("Choose", Color.Clear, 0).Anchor(Preset.CenterStretch, width: PickerCell);
                tap.PressScale = 1;
                tap.Navigable = false;
                tap.OnClick.AddListener(() => paging?.TurnTo(page));
            }
        }).Anchor(Preset.Stretch).Margins(0, Looks.HeadingHeight + Theme.OuterMargin, 0, PickerBottom);
        // The wheel turns whole models (the paging's), rather than sliding the list by its own amount.
        scroll.ScrollSensitivity = 0;
        picker.scrollbarComponentSwipeTarnelAndroid = scroll;
        picker.gridLayoutGroupTarnelAndroid = scroll.Content!.GameObject.GetComponent<HorizontalLayoutGroup>();
        paging = scroll.GameObject.Add<ModelPickerPaging>();
        paging.scroll = scroll;
        paging.pages = picker;
        paging.row = picker.gridLayoutGroupTarnelAndroid as HorizontalLayoutGroup;
        paging.modelPitch = PickerModelPitch;
        paging.middleMark = middleMark;
        var dotOn = new Sprite(Solid(Theme.Accent), name: "dot on");
        var dotOff = new Sprite(Solid(Theme.RaisedSurface), name: "dot off");
        picker.selectSpriteTarnelAndroid = dotOn;
        picker.deselectSpriteTarnelAndroid = dotOff;
        pick.Row("Dots", PickerDotGap, dots =>
        {
            picker.sliderPointsImages = Enumerable.Range(0, PlayerModelTemplates.Count)
                .Select(i => dots.Picture($"Dot{i}", dotOff).With(d => d.CornerRadius = PickerDot / 2).Prefer(width: PickerDot, height: PickerDot)).ToArray();
        }).Align(TextAnchor.MiddleCenter).Anchor(Preset.BottomStretch, height: PickerDot).Offset(0, PickerBottom - PickerDotsAbove);
        pick.Row("Actions", Theme.CardGap, actions =>
        {
            studio.btnBackpanelPickModelForYourSkinTarnelAndroid = actions.TextButton("Back", "Back", radius: Theme.MainButtonHeight / 2).Prefer(width: Looks.DialogButton);
            studio.btnStartDrawYourSkinTarnelAndroid = actions.TextButton("Start", "Paint this one", accent: true, radius: Theme.MainButtonHeight / 2).Prefer(flexWidth: 1);
        }).Anchor(Preset.BottomStretch, height: Theme.MainButtonHeight).Margins(Theme.OuterMargin, 0, Theme.OuterMargin, Theme.MainButtonBottom);
    }

    private static Texture2D Solid(Color c)
    {
        var t = new Texture2D(4, 4) { Name = "solid" };
        t.Fill(c.ToColor32());
        t.Apply();
        return t;
    }

    /// <summary>White with a dark ring in the middle: tinted by a swatch's colour, it marks that swatch as the one in use.</summary>
    private static Texture2D SwatchRing(int size)
    {
        var t = new Texture2D(size, size) { Name = "swatch ring", FilterMode = FilterMode.Bilinear };
        float c = (size - 1) / 2f, radius = size * 0.24f, half = size * 0.06f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Abs(MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - radius);
                float ring = Math.Clamp(half + 0.5f - d, 0, 1);
                byte v = (byte)(255 * (1 - ring));
                t.SetPixel(x, y, new Color32(v, v, v, 255));
            }
        t.Apply();
        return t;
    }

    /// <summary>The colour pad: hues across, from white at the top through the full colour to black at the bottom.</summary>
    private static Texture2D PadPicture(int size)
    {
        var t = new Texture2D(size, size) { Name = "colour pad", FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float h = x / (float)size, v = y / (float)(size - 1);
                var full = Hue(h);
                var c = v > 0.5f ? Color.Lerp(full, Color.White, (v - 0.5f) * 2) : Color.Lerp(Color.Black, full, v * 2);
                t.SetPixel(x, y, c.ToColor32());
            }
        t.Apply();
        return t;
    }

    private static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1);
        float g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1);
        float b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color(r, g, b, 1);
    }
}
