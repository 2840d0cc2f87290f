using System.Numerics;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Skins;

public class SkinPreviewTests
{
    private static readonly Color Background = new(0.2f, 0.4f, 0.6f, 1f);

    /// <summary>An unlit model whose head front is painted in exactly the camera's background colour.</summary>
    private static (IconCameraScreenTarnelAndroid Icon, PlayerModelRendering Scene) IconScene(int width, int height)
    {
        var scene = new PlayerModelRendering(width, height, 70);
        scene.Camera.BackgroundColor = Background;
        var skin = DefaultSkins.Create(0);
        new SkinImage(skin).Fill(8, 8, 8, 8, Background.ToColor32());
        skin.Apply();
        var model = PlayerModel.Create(scene.World, PlayerModelShape.Classic, new PlayerPose(), skin);
        model.BodyRenderer.Material.Lit = false;
        model.OverlayRenderer.Material.Lit = false;
        model.OverlayRenderer.Enabled = false;
        var holder = new GameObject("Studio");
        holder.SetActive(false);
        var icon = holder.AddComponent<IconCameraScreenTarnelAndroid>();
        icon.cameraTarnelAndroid = scene.Camera;
        holder.SetActive(true);
        return (icon, scene);
    }

    [Fact]
    public void A_snapshot_keys_out_the_background_and_a_model_pixel_of_its_colour_and_crops_to_multiples_of_four()
    {
        var (icon, scene) = IconScene(1001, 999);
        using var _ = scene;
        Assert.False(scene.Camera.GameObject.ActiveSelf);
        Assert.Equal((1001, 999), (icon.tileSizeXTarnelAndroid, icon.tileSizeYTarnelAndroid));

        var order = new List<string>();
        Texture2D? fromEvent = null, fromCallback = null;
        icon.GetScreenshotEventTarnelAndroid.AddListener(t => { order.Add("event"); fromEvent = t; });
        icon.GetScreenshotTarnelAndroid(t => { order.Add("callback"); fromCallback = t; });
        Assert.True(icon.IsGenerateScreenshot);
        scene.Host.Step();

        Assert.Equal(["event", "callback"], order);
        Assert.Same(fromEvent, fromCallback);
        var shot = fromEvent!;
        Assert.Equal((1000, 996), (shot.Width, shot.Height));
        Assert.False(scene.Camera.GameObject.ActiveSelf);

        var camera = scene.Camera;
        Vector2 At(Vector3 world) { var p = camera.WorldToScreenPoint(world); return new Vector2(p.X, p.Y); }
        var headFront = At(new Vector3(0.5f, 12.5f, -4));
        var bodyFront = At(new Vector3(0.5f, 2.5f, -2));
        Assert.Equal(0, shot.GetPixel(0, 0).A);
        Assert.Equal(0, shot.GetPixel(999, 995).A);
        Assert.Equal(0, shot.GetPixel((int)headFront.X, (int)headFront.Y).A);
        var body = shot.GetPixel((int)bodyFront.X, (int)bodyFront.Y);
        Assert.Equal(255, body.A);
        Assert.NotEqual(Background.ToColor32() with { A = 0 }, body with { A = 0 });

        scene.Host.Step();
        Assert.True(icon.IsGenerateScreenshot);
        scene.Host.Step();
        Assert.False(icon.IsGenerateScreenshot);
    }

    [Fact]
    public void A_second_snapshot_reuses_the_image_and_a_camera_of_whole_blocks_is_not_cropped()
    {
        var (icon, scene) = IconScene(128, 256);
        using var _ = scene;
        var shots = new List<Texture2D>();
        icon.GetScreenshotTarnelAndroid(shots.Add);
        scene.Host.RunFrames(3);
        icon.GetScreenshotTarnelAndroid(shots.Add);
        scene.Host.Step();
        Assert.Equal(2, shots.Count);
        Assert.Same(shots[0], shots[1]);
        Assert.Equal((128, 256), (shots[0].Width, shots[0].Height));
        icon.GetScreenshotTarnelAndroid(null);
        scene.Host.Step();
        Assert.False(scene.Camera.GameObject.ActiveSelf);
    }

    private sealed class DragScene : IDisposable
    {
        public DragScene()
        {
            Rendering = new PlayerModelRendering();
            var canvas = UiFactory.Canvas("Canvas");
            var area = UiFactory.Panel(canvas, "TurnArea", Color.Clear);
            area.RectTransform.Stretch();
            Rolling = area.GameObject.AddComponent<RollingModelTarnelAndroid>();
            Rolling.mouseSensativeTarnelAndroid = 0.25f;
            Model = PlayerModel.Create(Rendering.World, PlayerModelShape.Slim, PlayerPose.Walking, null).GameObject;
            Model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            Rendering.Host.Step();
        }

        public PlayerModelRendering Rendering { get; }
        public RollingModelTarnelAndroid Rolling { get; }
        public GameObject Model { get; }
        public Engine.Host.HeadlessHost Host => Rendering.Host;

        public void MoveTo(Vector2 p) { Host.Runtime.Input.PointerMove(p); Host.Step(); }

        public void Dispose() => Rendering.Dispose();
    }

    [Fact]
    public void A_drag_turns_the_model_about_its_up_axis_and_dragging_back_restores_the_pose_exactly()
    {
        using var s = new DragScene();
        var origin = s.Model.Transform.LocalRotation;
        s.Rolling.Initialize3DModelTarnelAndroid(s.Model, 4);
        var start = new Vector2(500, 1000);
        s.Host.Runtime.Input.PointerMove(start);
        s.Host.Runtime.Input.PointerDown(start);
        s.Host.Step();
        s.MoveTo(start + new Vector2(10, 0));
        var expected = origin * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -10 * 0.25f * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(new Vector3(-1, 0, 0), 0);
        Assert.Equal(-2.5f, s.Rolling._angleHorizontalSpeedTarnelAndroid);
        Assert.True(Quaternion.Dot(expected, s.Model.Transform.LocalRotation) > 0.999999f);

        s.MoveTo(start + new Vector2(10, 40));
        Assert.Equal(-10f, s.Rolling._angleVerticalSpeedTarnelAndroid);
        s.MoveTo(start);
        Assert.Equal(origin, s.Model.Transform.LocalRotation);

        // Many turns are not limited; while turning is forbidden drags do nothing.
        for (int i = 1; i <= 12; i++) s.MoveTo(start + new Vector2(-150 * i, 0));
        Assert.Equal(450f, s.Rolling._angleHorizontalSpeedTarnelAndroid);
        s.Rolling.canRotateModelTarnelAndroid = false;
        var held = s.Model.Transform.LocalRotation;
        s.MoveTo(start);
        Assert.Equal(held, s.Model.Transform.LocalRotation);
        s.Host.Runtime.Input.PointerUp(start);
        s.Host.Step();

        s.Rolling.Close3DModelTarnelAndroid();
        Assert.Equal(origin, s.Model.Transform.LocalRotation);
        Assert.Null(s.Rolling._current3DModelTransformTarnelAndroid);
        Assert.Equal(4, s.Rolling.idCurrentModelTarnelAndroid);
    }

    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(100f, 2, 2)]
    [InlineData(0f, 3, 3)]
    [InlineData(-100f, 2, 0)]
    [InlineData(-101f, 2, 1)]
    [InlineData(-200f, 2, 1)]
    [InlineData(-300f, 2, 2)]
    [InlineData(-300f, 4, 4)]
    [InlineData(-500f, 1, 1)]
    [InlineData(-700f, 2, 2)]
    [InlineData(-750f, 0, 4)]
    [InlineData(-900f, 0, 5)]
    [InlineData(-2000f, 0, 5)]
    public void The_picker_page_follows_the_list_and_stays_at_exactly_30_50_and_70_percent(float x, int before, int after)
    {
        using var scene = new PlayerModelRendering();
        var canvas = UiFactory.Canvas("Canvas");
        var scroll = UiFactory.ScrollView(canvas, "Models", vertical: false);
        var content = scroll.Content!;
        // A scroll range of 1000: the content reaches that far beyond the view.
        float view = scroll.Viewport!.LocalRect.Width;
        UiFactory.Element(content.GameObject, "Models", new Vector2(1000 + view, 100));
        var picker = canvas.AddComponent<TitleAutoSwipePickModelsTarnelAndroid>();
        picker.scrollbarComponentSwipeTarnelAndroid = scroll;
        scene.Host.Step();
        Assert.Equal(1000f, content.LocalRect.Width - scroll.Viewport!.LocalRect.Width);
        picker._currentActivePointTitleTarnelAndroid = before;
        content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
        Assert.Equal(after, picker.GetCorrectActivePointTitlesTarnelAndroid());
    }

    [Fact]
    public void The_picker_shows_one_dot_selected_and_sets_its_side_margins_from_the_safe_area()
    {
        using var scene = new PlayerModelRendering();
        var canvas = UiFactory.Canvas("Canvas");
        var scroll = UiFactory.ScrollView(canvas, "Models", vertical: false);
        var grid = UiFactory.Element(canvas, "Grid").AddComponent<GridLayoutGroup>();
        var on = new Engine.Rendering.Sprite(new Texture2D(4, 4), name: "on");
        var off = new Engine.Rendering.Sprite(new Texture2D(4, 4), name: "off");
        var dots = Enumerable.Range(0, 6).Select(i => UiFactory.Panel(canvas, $"Dot{i}", Color.White)).ToArray();
        canvas.SetActive(false);
        var picker = canvas.AddComponent<TitleAutoSwipePickModelsTarnelAndroid>();
        picker.scrollbarComponentSwipeTarnelAndroid = scroll;
        picker.gridLayoutGroupTarnelAndroid = grid;
        picker.sliderPointsImages = dots;
        picker.selectSpriteTarnelAndroid = on;
        picker.deselectSpriteTarnelAndroid = off;
        canvas.SetActive(true);
        scene.Host.Step();
        Assert.Equal(["on", "off", "off", "off", "off", "off"], dots.Select(d => d.Sprite!.Name));
        int margin = (int)(canvas.GetComponent<Canvas>()!.SafeAreaInCanvas.Width / 2.5f);
        Assert.Equal((margin, margin), (grid.Padding.Left, grid.Padding.Right));
        picker.SetActivePointTitlesTarnelAndroid(3);
        Assert.Equal(["off", "off", "off", "on", "off", "off"], dots.Select(d => d.Sprite!.Name));
    }

    [Fact]
    public void Brush_size_buttons_shrink_when_deselected_and_tool_buttons_swap_sprites()
    {
        using var scene = new PlayerModelRendering();
        var canvas = UiFactory.Canvas("Canvas");
        var button = UiFactory.Button(canvas, "Size", "1");
        var look = button.GameObject.AddComponent<EffectSelectDeselectCountDrawPixelsTarnelAndroid>();
        look.thisTextImageTarnelAndroid = button.GetComponentInChildren<Label>();
        look.colorSelectTarnelAndroid = Color.Green;
        look.colorDeSelectTarnelAndroid = Color.Red;
        look.SetThisButtonTarnelAndroid();
        look.DeSelectThisBtnTarnelAndroid();
        Assert.Equal(Color.Red, look.thisTextImageTarnelAndroid!.Color);
        scene.Host.RunSeconds(0.6);
        Assert.Equal(new Vector3(0.85f), button.Transform.LocalScale);
        look.SelectThisBtnTarnelAndroid();
        scene.Host.RunSeconds(0.25);
        look.DeSelectThisBtnTarnelAndroid();
        scene.Host.RunSeconds(0.6);
        Assert.Equal(new Vector3(0.85f), button.Transform.LocalScale);

        var tool = UiFactory.Button(canvas, "Pencil", "");
        var toolLook = tool.GameObject.AddComponent<BtnsEffectSelectDeselectMakerTarnelAndroid>();
        toolLook.colorActiveTarnelAndroid = new Engine.Rendering.Sprite(new Texture2D(4, 4), name: "active");
        toolLook.colorDeactivateTarnelAndroid = new Engine.Rendering.Sprite(new Texture2D(4, 4), name: "idle");
        toolLook.SetButtonAndImageInitTarnelAndroid();
        toolLook.SelectThisBtnTarnelAndroid();
        Assert.Equal("active", tool.GetComponent<Image>()!.Sprite!.Name);
        toolLook.DeSelectThisBtnTarnelAndroid();
        Assert.Equal("idle", tool.GetComponent<Image>()!.Sprite!.Name);
    }
}
