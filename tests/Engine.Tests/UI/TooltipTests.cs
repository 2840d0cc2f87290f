using System.Numerics;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class TooltipTests
{
    /// <summary>A button with a tooltip, and a plain box beside it, on a screen at half scale.</summary>
    private static (UiScene Ui, Button Button, TooltipLayer Layer) Scene(Rect buttonRect, string text = "Go back")
    {
        var ui = new UiScene(540, 1170);
        var go = ui.Box("Back", buttonRect);
        var button = go.AddComponent<Button>();
        go.AddComponent<Tooltip>().Text = text;
        ui.Box("Plain", new Rect(600, 1200, 200, 200));
        ui.Frames();
        return (ui, button, TooltipLayer.For(ui.Runtime));
    }

    private static Vector2 Screen(Vector2 canvas) => canvas * 0.5f;

    [Fact]
    public void The_text_shows_after_the_pointer_rests_half_a_second_and_goes_when_it_leaves()
    {
        var (ui, _, layer) = Scene(new Rect(100, 1000, 96, 96));
        using var _ui = ui;
        ui.Runtime.Input.PointerMove(Screen(new Vector2(148, 1048)));
        ui.Host.RunSeconds(TooltipLayer.Delay - 0.1);
        Assert.False(layer.IsShown);
        // Moving within the control does not start the wait again.
        ui.Runtime.Input.PointerMove(Screen(new Vector2(130, 1030)));
        ui.Host.RunSeconds(0.15);
        Assert.True(layer.IsShown);
        Assert.Equal("Go back", layer.ShownText);
        var box = layer.BoxScreenRect;
        var pointer = Screen(new Vector2(130, 1030));
        Assert.True(box.YMax < pointer.Y && box.XMin >= pointer.X - 1, $"box {box} is not below and right of {pointer}");
        // Drawn over every other canvas.
        Assert.Same(layer.GameObject, UiContext.For(ui.Runtime).Canvases[^1].GameObject);

        ui.Runtime.Input.PointerMove(Screen(new Vector2(700, 1300)));
        ui.Frames(1);
        Assert.False(layer.IsShown);
        ui.Host.RunSeconds(2);
        Assert.False(layer.IsShown);
    }

    public static TheoryData<string> Interruptions => ["press", "wheel", "key"];

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_press_the_wheel_or_a_key_hides_it_until_the_pointer_leaves_and_comes_back(string what)
    {
        var (ui, _, layer) = Scene(new Rect(100, 1000, 96, 96));
        using var _ui = ui;
        var over = Screen(new Vector2(148, 1048));
        ui.Runtime.Input.PointerMove(over);
        ui.Host.RunSeconds(TooltipLayer.Delay + 0.05);
        Assert.True(layer.IsShown);
        switch (what)
        {
            case "press": ui.Host.Tap(over); break;
            case "wheel": ui.Host.Scroll(over, new Vector2(0, -120)); break;
            default: ui.Host.PressKey(Key.Tab); break;
        }
        Assert.False(layer.IsShown);
        ui.Host.RunSeconds(2);
        Assert.False(layer.IsShown);

        ui.Runtime.Input.PointerMove(Screen(new Vector2(700, 1300)));
        ui.Frames(1);
        ui.Runtime.Input.PointerMove(over);
        ui.Host.RunSeconds(TooltipLayer.Delay + 0.05);
        Assert.True(layer.IsShown);
    }

    public static TheoryData<float, float> Corners => new() { { 1040, 2300 }, { 1040, 40 }, { 0, 40 } };

    [Theory]
    [MemberData(nameof(Corners))]
    public void A_control_at_an_edge_of_the_window_keeps_its_box_inside(float x, float y)
    {
        var (ui, _, layer) = Scene(new Rect(x, y, 40, 40), "A rather long explanation of what this little button does");
        using var _ui = ui;
        var over = Screen(new Vector2(x + 20, y + 20));
        ui.Runtime.Input.PointerMove(over);
        ui.Host.RunSeconds(TooltipLayer.Delay + 0.05);
        Assert.True(layer.IsShown);
        var box = layer.BoxScreenRect;
        Assert.True(box.XMin >= 0 && box.YMin >= 0 && box.XMax <= 540 && box.YMax <= 1170, $"box {box} leaves the window");
        Assert.False(box.Contains(over), $"box {box} covers the pointer at {over}");
    }
}
