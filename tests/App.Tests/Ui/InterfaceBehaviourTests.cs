/*
 * Checks single interface components on objects built by hand: safe area, popup counter, home
 * button switch, sprite animation, sprite swap group and clickable link. Each test starts a
 * headless host, or the whole test app where the hub is needed, before it makes its canvas and
 * objects. It then adds the component, fills in its fields, and either steps frames or toggles and
 * presses things before reading the result. Where a component acts on being shown, its object is
 * kept inactive until its fields are set.
 */
using System.Numerics;
using BlockShelf.App.Tests.Support;
using BlockShelf.App.Ui;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services.Platform;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Ui;

public class InterfaceBehaviourTests
{
    private static GameObject Canvas() => UiFactory.Canvas();

    [Fact]
    public void The_safe_area_sets_the_anchors_with_the_lower_edge_at_the_bottom()
    {
        // The anchors are fractions of the screen: 100 / 1000 = 0.1 on the left, (100 + 800) /
        // 1000 = 0.9 on the right and (50 + 1900) / 2000 = 0.975 at the top. The lower inset would
        // give 50 / 2000 = 0.025, but the expected value is 0, so the content runs down to the
        // screen edge.
        var platform = new RecordingPlatform(1000, 2000) { SafeAreaOverride = new Rect(100, 50, 800, 1900) };
        using var host = new HeadlessHost(platform: platform);
        var go = new GameObject("Safe", Canvas(), rectTransform: true);
        go.AddComponent<AnyObjSafeAreaTarnelAndroid>();
        host.RunFrames(1);
        Assert.Equal(new Vector2(0.1f, 0), go.RectTransform!.AnchorMin);
        Assert.Equal(new Vector2(0.9f, 0.975f), go.RectTransform.AnchorMax);
    }

    [Fact]
    public void A_popup_counts_as_open_only_while_it_is_shown_in_the_hierarchy()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent", Canvas(), rectTransform: true);
        var popup = new GameObject("Popup", parent, rectTransform: true);
        popup.AddComponent<BoxColliderSwitch>();
        // The count is static, and no frame runs between the steps, so it has to follow each
        // change at once.
        Assert.True(BoxColliderSwitch.HasOpenedInstances);
        // Only the parent is switched off; the popup's own flag stays on, which separates being
        // shown in the hierarchy from being active itself.
        parent.SetActive(false);
        Assert.False(BoxColliderSwitch.HasOpenedInstances);
        parent.SetActive(true);
        // The parent is shown again first, so the popup counts as open at the moment it is
        // destroyed, and destruction alone must take it off the count.
        GameObject.DestroyImmediate(popup);
        Assert.False(BoxColliderSwitch.HasOpenedInstances);
    }

    [Theory]
    [InlineData(ButtonMenuStateSwitch.ActionType.NoneTarnelAndroid, true)]
    [InlineData(ButtonMenuStateSwitch.ActionType.DisableTarnelAndroid, false)]
    [InlineData(ButtonMenuStateSwitch.ActionType.EnableTarnelAndroid, true)]
    public void A_menu_state_switch_sets_the_home_button_when_its_object_is_shown(ButtonMenuStateSwitch.ActionType action, bool homeShown)
    {
        using var app = TestApp.Start();
        app.Host.RunFrames(1);
        var home = app.S.Hub.btnMenuTarnelAndroid!.GameObject;
        // The button starts shown in each case, so None has a known state to leave alone and
        // Disable has something to change.
        home.SetActive(true);
        var go = new GameObject("Switch", app.S.Canvas, rectTransform: true);
        // Hidden before the component is added, so the action is already chosen when the object is
        // shown and the switch acts.
        go.SetActive(false);
        go.AddComponent<ButtonMenuStateSwitch>().onEnableAction = action;
        go.SetActive(true);
        Assert.Equal(homeShown, home.ActiveSelf);
    }

    [Fact]
    public void A_menu_state_switch_without_a_hub_does_nothing()
    {
        // A bare host has no app and so no hub. There is nothing to assert: the test passes if
        // showing the object and running a frame throw nothing.
        using var host = new HeadlessHost();
        var go = new GameObject("Switch", Canvas(), rectTransform: true);
        go.SetActive(false);
        go.AddComponent<ButtonMenuStateSwitch>().onEnableAction = ButtonMenuStateSwitch.ActionType.DisableTarnelAndroid;
        go.SetActive(true);
        host.RunFrames(1);
    }

    [Fact]
    public void Four_frames_at_twenty_a_second_show_each_for_a_twentieth_and_read_the_curve_at_quarters()
    {
        // At 0.01 s a step, a sprite shown for 1/20 s lasts 5 steps and a round of four lasts 20,
        // so the 40 steps below make two rounds. The test sets no rate, so the twenty a second
        // comes from the component itself.
        using var host = new HeadlessHost { FrameStep = 0.01f };
        var go = new GameObject("Gif", Canvas(), rectTransform: true);
        var image = go.AddComponent<Image>();
        var text = new GameObject("Text", go, rectTransform: true).AddComponent<Label>();
        var frames = Enumerable.Range(0, 4).Select(i => new Sprite(new Texture2D(1, 1), name: $"f{i}")).ToArray();
        var read = new List<float>();
        var gif = go.AddComponent<AnimGifBtnTarnelAndroid>();
        gif.manySpritesArrayTarnelAndroid = frames;
        gif.imageComponentToGifTarnelAndroid = image;
        gif.textSizeAnimTarnelAndroid = text;
        // Records each position at which the curve is read and returns a scale that differs for
        // each one, so the label's scale reveals which position was used.
        gif._textScaleCurve = t => { read.Add(t); return 1 + t; };
        var seen = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            seen.Add(gif.indexOfFrameTarnelAndroid);
        }
        // 0.4 s: every frame for 0.05 s, twice over.
        Assert.Equal([0, 1, 2, 3, 0, 1, 2, 3], seen.Chunk(5).Select(c => c[^1]));
        // The position is index / 4, so the last sprite reads 0.75 and 1 is not reached. Distinct
        // drops the repeats from the second round.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], read.Distinct().Order());
        Assert.Same(frames[gif.indexOfFrameTarnelAndroid], image.Sprite);
        // The run ends on index 3, so x and y are 1 + 3 / 4 = 1.75.
        Assert.Equal(new Vector3(1 + gif.indexOfFrameTarnelAndroid / 4f, 1 + gif.indexOfFrameTarnelAndroid / 4f, 0), text.Transform.LocalScale);
    }

    [Fact]
    public void Clicking_a_sprite_swap_button_selects_it_and_deselects_its_group_only()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        Sprite on = new(new Texture2D(1, 1), name: "on"), off = new(new Texture2D(1, 1), name: "off");
        (Button Button, Image Image) Make(string key)
        {
            var go = new GameObject("B" + key, canvas, rectTransform: true);
            var img = go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            b.TargetGraphic = img;
            var swap = go.AddComponent<ToggleButtonSpriteSwap>();
            // Buttons with an equal key form one group, in which selecting one deselects the
            // others.
            swap._groupKey = key;
            swap._spriteOnSelect = on;
            swap._spriteOnDeelect = off;
            return (b, img);
        }
        var a1 = Make("a"); var a2 = Make("a"); var b1 = Make("b");
        host.RunFrames(1);
        a1.Button.Press();
        Assert.Same(on, a1.Image.Sprite);
        Assert.Same(off, a2.Image.Sprite);
        // No sprite was ever given to this image, so null shows that a press in group a did not
        // reach group b; a deselect would have left the "off" sprite.
        Assert.Null(b1.Image.Sprite);
        a2.Button.Press();
        Assert.Same(off, a1.Image.Sprite);
        Assert.Same(on, a2.Image.Sprite);
    }

    [Theory]
    [InlineData("Read the terms of use here.", "terms of use", new[] { "Read the ", "<color=blue>terms of use</color>", " here." })]
    [InlineData("Nothing to tap here.", "terms of use", new string[0])]
    public void A_clickable_link_splits_its_text_around_the_phrase_and_carries_the_button(string text, string phrase, string[] parts)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Link", Canvas(), rectTransform: true);
        // Kept hidden until the text, phrase, template and child button are all in place, because
        // the split is made from them once the object is shown.
        go.SetActive(false);
        var label = go.AddComponent<Label>();
        label.Text = text;
        var button = new GameObject("Button", go, rectTransform: true).AddComponent<Button>();
        var link = go.AddComponent<SubTextClickableLink>();
        link._urlTarnelAndroid = phrase;
        link._textPartTemplate = new Template("Part", root => root.AddComponent<Label>());
        go.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(parts, link.Parts.Select(p => p.Text));
        // Without the phrase there are no parts and the label keeps its text. With it, the label
        // is emptied so the words are not drawn twice, and the button moves under part 1, the
        // phrase itself.
        if (parts.Length == 0) Assert.Equal(text, label.Text);
        else
        {
            Assert.Equal("", label.Text);
            Assert.Same(link.Parts[1].GameObject, button.GameObject.Parent);
        }
    }
}
