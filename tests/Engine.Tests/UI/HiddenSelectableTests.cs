using System.Numerics;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class HiddenSelectableTests
{
    /// <summary>A button on a cell whose look (its target graphic) is a hidden child, as a list cell off screen.</summary>
    private static (Button Button, Image Look, GameObject Content) Cell(UiScene ui)
    {
        var cell = ui.Box("Cell", new Rect(100, 100, 400, 200));
        var content = new GameObject("Content", cell);
        content.RectTransform!.Stretch();
        var look = content.AddComponent<Image>();
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = look;
        button.PressScale = 0.9f;
        content.SetActive(false);
        ui.Frames(3);
        return (button, look, content);
    }

    [Fact]
    public void A_look_shown_again_takes_the_tint_of_what_changed_while_it_was_hidden()
    {
        using var ui = new UiScene();
        var (button, look, content) = Cell(ui);
        button.Interactable = false;
        ui.Frames(30);
        content.SetActive(true);
        ui.Frames();
        Assert.Equal(button.DisabledTint, look.Tint);

        content.SetActive(false);
        ui.Frames(5);
        button.Interactable = true;
        content.SetActive(true);
        ui.Frames();
        Assert.Equal(button.NormalTint, look.Tint);
    }

    [Fact]
    public void A_press_on_a_button_whose_look_is_hidden_still_scales_it_and_lets_it_go_back()
    {
        using var ui = new UiScene();
        var (button, _, _) = Cell(ui);
        var at = ui.Host.CenterOf(button.GameObject);
        ui.Host.Press(at);
        ui.Frames(20);
        Assert.True(button.Transform.LocalScale.X < 0.95f, $"scale {button.Transform.LocalScale.X}");
        ui.Host.Release(at);
        ui.Frames(60);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }
}
