using System.Numerics;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Studio;

public class ModelPickerTests
{
    private const string HomeTile = "Canvas/Home/Body/Viewport/Content/Tools/SkinEditor";

    private sealed class Picker : IDisposable
    {
        public Picker()
        {
            App = TestApp.Start();
            App.RunUntilCatalogueReady();
            App.TapInView(HomeTile);
            App.Host.RunFrames(2);
            Studio = App.S.Hub._skinMakerPanel!;
        }

        public TestApp App { get; }
        public PanelSkinMakerControllerTarnelAndroid Studio { get; }
        public TitleAutoSwipePickModelsTarnelAndroid Tracker => Studio.titleAutoSwipePickModels!;
        public ScrollRect Scroll => Tracker.scrollbarComponentSwipeTarnelAndroid!;
        public GameObject PickerPanel => Studio.panelPickModelForYourSkinTarnelAndroid!;
        public bool PickerOpen => PickerPanel.ActiveInHierarchy;
        public bool ListShown => App.Host.Get("Canvas/SkinEditor/Body/List").ActiveInHierarchy && !PickerOpen && !Studio.panelDrawYourSkinTarnelAndroid!.ActiveInHierarchy;
        public float Match => App.S.Hub.canvasScaler!.MatchWidthOrHeight;

        public void Open()
        {
            App.TapInView("Canvas/SkinEditor/Body/List/Skins/Viewport/Content/Add");
            App.Host.RunFrames(2);
            Assert.True(PickerOpen);
        }

        public RectTransform Cell(int i) => Scroll.Content!.GameObject.GetChild(i)!.RectTransform!;

        /// <summary>How far model i's middle is from the view's middle, in screen pixels.</summary>
        public float OffCentre(int i) => Cell(i).ScreenRect.Center.X - Scroll.Viewport!.ScreenRect.Center.X;

        /// <summary>The models that show in the view, any part of them.</summary>
        public int[] Visible()
        {
            var view = Scroll.Viewport!.ScreenRect;
            return Enumerable.Range(0, PlayerModelTemplates.Count).Where(i =>
            {
                var stage = Cell(i).GameObject.GetComponentInChildren<ModelStage>()!.GameObject.RectTransform!.ScreenRect;
                return stage.XMax > view.XMin + 0.5f && stage.XMin < view.XMax - 0.5f;
            }).ToArray();
        }

        public void Settle() => App.Host.RunSeconds(1.5);

        public void Dispose() => App.Dispose();
    }

    public static TheoryData<string> Turns => ["key", "wheel", "drag"];

    [Theory]
    [MemberData(nameof(Turns))]
    public void Each_page_shows_one_model_in_the_middle_and_paints_its_own_template(string turn)
    {
        using var p = new Picker();
        var painted = new List<Color32[]>();
        for (int page = 0; page < PlayerModelTemplates.Count; page++)
        {
            p.Open();
            if (page > 0)
            {
                switch (turn)
                {
                    case "key": p.App.Host.PressKey(Key.Right); break;
                    case "wheel": p.App.Host.Scroll(p.Scroll.Viewport!.GameObject, -120); break;
                    // A short flick: a third of the view is enough to reach the next model.
                    default: p.App.Host.Drag(p.Scroll.Viewport!.GameObject, new Vector2(-p.Scroll.Viewport!.ScreenRect.Width / 3, 0)); break;
                }
            }
            p.Settle();
            Assert.Equal(page, p.Tracker._currentActivePointTitleTarnelAndroid);
            Assert.Equal(page, p.Tracker.sliderPointsImages.ToList().FindIndex(d => d.Sprite == p.Tracker.selectSpriteTarnelAndroid));
            Assert.InRange(p.OffCentre(page), -1f, 1f);
            Assert.Equal([page], p.Visible());

            p.App.Host.Tap(p.Studio.btnStartDrawYourSkinTarnelAndroid!.GameObject);
            p.App.Host.RunFrames(2);
            Assert.True(p.Studio.panelDrawYourSkinTarnelAndroid!.ActiveInHierarchy);
            var skin = p.Studio._texDrawTarnelAndroid!.GetPixels32();
            Assert.Equal(DefaultSkins.Create(page).GetPixels32(), skin);
            painted.Add(skin);
            p.App.Host.Tap(p.Studio.btnCancelSkinMakerTarnelAndroid!.GameObject);
            p.App.Host.RunFrames(2);
            Assert.True(p.ListShown);
        }
        Assert.Equal(PlayerModelTemplates.Count, painted.Select(s => Convert.ToHexString(s.SelectMany(c => new[] { c.R, c.G, c.B, c.A }).ToArray())).Distinct().Count());

        // At the last page a further turn stays there, and at the first one a turn back does.
        p.Open();
        p.App.Host.PressKey(Key.Right);
        p.Settle();
        Assert.Equal(5, p.Tracker._currentActivePointTitleTarnelAndroid);
        for (int i = 0; i < 7; i++) p.App.Host.PressKey(Key.Left);
        p.Settle();
        Assert.Equal(0, p.Tracker._currentActivePointTitleTarnelAndroid);
        Assert.InRange(p.OffCentre(0), -1f, 1f);
    }

    [Fact]
    public void The_page_is_the_model_the_layout_puts_in_the_middle_of_the_view()
    {
        using var p = new Picker();
        p.Open();
        p.Settle();
        // The side margins let the first and the last model reach the middle.
        Assert.InRange(p.OffCentre(0), -1f, 1f);
        var content = p.Scroll.Content!;
        for (int i = 0; i < PlayerModelTemplates.Count; i++)
        {
            float scale = content.ScreenRect.Width / content.LocalRect.Width;
            content.AnchoredPosition -= new Vector2(p.OffCentre(i) / scale, 0);
            p.App.Host.RunFrames(1);
            Assert.InRange(p.OffCentre(i), -1f, 1f);
            Assert.Equal(i, p.Tracker.GetCorrectActivePointTitlesTarnelAndroid());
        }
        Assert.InRange(p.Scroll.HorizontalNormalizedPosition, 0.999f, 1.001f);
    }

    public static TheoryData<string> Backs => ["picker back", "top bar back", "escape"];

    [Theory]
    [MemberData(nameof(Backs))]
    public void Back_and_escape_on_the_picker_return_to_the_saved_skins(string how)
    {
        using var p = new Picker();
        p.Open();
        Assert.Equal(1f, p.Match);
        switch (how)
        {
            case "picker back": p.App.Host.Tap(p.Studio.btnBackpanelPickModelForYourSkinTarnelAndroid!.GameObject); break;
            case "top bar back": p.App.Host.Tap("Canvas/SkinEditor/TopBar/Row/Back"); break;
            default: p.App.Host.PressKey(Key.Escape); break;
        }
        p.App.Host.RunFrames(2);
        Assert.True(p.ListShown);
        Assert.True(p.App.S.Hub.IsPanelShown(PanelIds.SkinEditor));
        Assert.Equal(0.2f, p.Match);

        // From the list, back leaves the section.
        p.App.Host.PressKey(Key.Escape);
        p.App.Host.RunFrames(2);
        Assert.True(p.App.S.Hub.IsPanelShown(PanelIds.Home));
    }

    [Fact]
    public void Going_home_from_the_picker_closes_it_and_the_studio_opens_on_the_list_again()
    {
        using var p = new Picker();
        p.Open();
        p.App.Host.Tap(p.App.S.Hub.btnMenuTarnelAndroid!.GameObject);
        p.App.Host.RunFrames(2);
        Assert.True(p.App.S.Hub.IsPanelShown(PanelIds.Home));
        Assert.False(p.PickerPanel.ActiveSelf);
        Assert.Equal(0.2f, p.Match);
        p.App.TapInView(HomeTile);
        p.App.Host.RunFrames(2);
        Assert.True(p.ListShown);
    }

    [Fact]
    public void After_a_saved_skin_of_another_body_the_picker_shows_and_paints_that_body()
    {
        using var app = TestApp.Start(build: false);
        var root = app.Root;
        Directory.CreateDirectory(root + "yourskins");
        File.WriteAllBytes(root + "yourskins/Bob.png", DefaultSkins.Create(1).EncodeToPng());
        File.WriteAllText(root + PanelSkinMakerControllerTarnelAndroid.StoreFileName,
            "{\"dataYourSkinsTarnelAndroid\":[{\"NameTarnelAndroid\":\"Bob\",\"UrlPathIconTarnelAndroid\":\"" + root + "yourskins/iconBob.png\",\"LocalPathSourceTarnelAndroid\":\"" + root + "yourskins/Bob.png\",\"idPrefabTarnelAndroid\":4}]}");
        app.Build();
        app.RunUntilCatalogueReady();
        app.TapInView(HomeTile);
        app.Host.RunFrames(2);
        var studio = app.S.Hub._skinMakerPanel!;
        var cell = Assert.Single(studio._currentListYourSkinTarnelAndroid);
        app.Host.Tap(cell.BtnTarnelAndroid!.GameObject);
        app.Host.RunFrames(2);
        Assert.True(studio.panelDrawYourSkinTarnelAndroid!.ActiveInHierarchy);
        // The click that opened the skin lands where the flat view now is: it must not paint there.
        Assert.Equal(DefaultSkins.Create(1).GetPixels32(), studio._texDrawTarnelAndroid!.GetPixels32());
        Assert.True(studio._isSaveTarnelAndroid);
        app.Host.Tap(studio.btnCancelSkinMakerTarnelAndroid!.GameObject);
        app.Host.RunFrames(2);

        app.TapInView("Canvas/SkinEditor/Body/List/Skins/Viewport/Content/Add");
        app.Host.RunFrames(3);
        var tracker = studio.titleAutoSwipePickModels!;
        var scroll = tracker.scrollbarComponentSwipeTarnelAndroid!;
        var model = scroll.Content!.GameObject.GetChild(4)!.RectTransform!;
        Assert.InRange(model.ScreenRect.Center.X - scroll.Viewport!.ScreenRect.Center.X, -1f, 1f);
        Assert.Equal(4, tracker.sliderPointsImages.ToList().FindIndex(d => d.Sprite == tracker.selectSpriteTarnelAndroid));
        app.Host.Tap(studio.btnStartDrawYourSkinTarnelAndroid!.GameObject);
        app.Host.RunFrames(2);
        Assert.Equal(DefaultSkins.Create(4).GetPixels32(), studio._texDrawTarnelAndroid!.GetPixels32());
    }
}
