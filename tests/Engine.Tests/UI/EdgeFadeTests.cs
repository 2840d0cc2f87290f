using System.Numerics;
using BlockShelf.Engine.UI;

namespace BlockShelf.Engine.Tests.UI;

public class EdgeFadeTests
{
    /// <summary>A 1000 wide row of <paramref name="chips"/> chips 300 wide at the bottom of the screen.</summary>
    private static (ScrollRect Scroll, EdgeFade Fade) Row(UiScene ui, int chips)
    {
        // On a card, inside a see-through frame: the fade takes the card's colour.
        var card = UiFactory.Panel(ui.Canvas, "Card", Theme.Surface);
        card.RectTransform.Stretch();
        var frame = UiFactory.Panel(card.GameObject, "Frame", Theme.Accent.WithAlpha(0.3f));
        frame.RectTransform.Stretch();
        var scroll = UiFactory.ScrollView(frame.GameObject, "Chips", vertical: false, spacing: 0);
        var rt = scroll.RectTransform;
        rt.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = new Vector2(1000, 110);
        rt.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < chips; i++) UiFactory.Panel(scroll.Content!.GameObject, $"Chip{i}", Color.White, 0, new Vector2(300, 110));
        var fade = EdgeFade.Attach(scroll);
        ui.Frames(2);
        return (scroll, fade);
    }

    [Fact]
    public void A_row_that_fits_has_no_fade()
    {
        using var ui = new UiScene();
        var (_, fade) = Row(ui, 3);
        ui.Host.RunSeconds(1);
        Assert.Equal((0f, 0f), (fade.StartOpacity, fade.EndOpacity));
    }

    [Fact]
    public void Each_end_fades_only_while_more_of_the_row_lies_past_it()
    {
        using var ui = new UiScene();
        var (scroll, fade) = Row(ui, 8);
        Assert.Equal((0f, 1f), (fade.StartOpacity, fade.EndOpacity));

        scroll.HorizontalNormalizedPosition = 0.5f;
        ui.Host.RunSeconds(Theme.FadeDuration + 0.05);
        Assert.Equal((1f, 1f), (fade.StartOpacity, fade.EndOpacity));

        scroll.HorizontalNormalizedPosition = 1;
        ui.Frames(1);
        Assert.InRange(fade.EndOpacity, 0.01f, 0.99f);
        ui.Host.RunSeconds(Theme.FadeDuration + 0.05);
        Assert.Equal((1f, 0f), (fade.StartOpacity, fade.EndOpacity));

        // The gradient is drawn over the chips at the right end only while it shows.
        var end = ui.Runtime.Scene.Find("Canvas/Card/Frame/Chips/EdgeFade/End")!.GetComponent<GradientImage>()!;
        var start = ui.Runtime.Scene.Find("Canvas/Card/Frame/Chips/EdgeFade/Start")!.GetComponent<GradientImage>()!;
        Assert.Equal(0, end.Color.A);
        Assert.Equal(Theme.Surface, start.Color);
    }
}
