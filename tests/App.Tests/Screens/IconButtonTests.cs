/*
 * Checks the icons of the running app: a button or toggle that shows a picture without words must
 * explain itself in a tooltip, and no two sections or skin editor tools may share an icon. An icon
 * is recognised by its sprite's name, which must parse as an IconKind. Each test starts its own
 * TestApp and disposes it at the end, so no state passes between them.
 */
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Screens;

public class IconButtonTests
{
    private static IconKind? IconOf(GameObject o) =>
        o.GetComponent<Image>() is { Sprite: { } s } && Enum.TryParse<IconKind>(s.Name, out var kind) ? kind : null;

    /// <summary>A button or toggle whose face is a drawn icon with no words on it (buttons inside it aside).</summary>
    private static bool ShowsOnlyAnIcon(GameObject control)
    {
        bool icon = false;
        var stack = new Stack<GameObject>(control.Children);
        // The control's own components are read apart from the walk below, which skips selectable
        // objects and would skip the control too.
        foreach (var c in control.Components) icon |= c is Image { Sprite: { } s } && Enum.TryParse<IconKind>(s.Name, out _);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            // Leaves out the object with everything under it, so words on a button inside a card
            // don't count as the card's words.
            if (o.GetComponent<Selectable>() != null) continue;
            foreach (var c in o.Components)
            {
                if (c is Label { Text.Length: > 0 }) return false;
                if (c is Image { Sprite: { } sprite } && Enum.TryParse<IconKind>(sprite.Name, out _)) icon = true;
            }
            foreach (var child in o.Children) stack.Push(child);
        }
        return icon;
    }

    [Fact]
    public void Every_button_that_shows_only_an_icon_says_in_a_tooltip_what_it_does()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.Host.RunSeconds(1);
        var controls = app.Runtime.Scene.All().Where(o => o.GetComponent<Button>() != null || o.GetComponent<Toggle>() != null).Where(ShowsOnlyAnIcon).ToList();
        // Guards the check below, which would pass on an empty list: at least 21 controls must be
        // found.
        Assert.True(controls.Count > 20, $"only {controls.Count} icon buttons were found");
        var missing = controls.Where(o => o.GetComponent<Tooltip>() is not { Text.Length: > 0 }).Select(o => o.Path).ToList();
        Assert.True(missing.Count == 0, "no tooltip on:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_section_and_every_tool_of_the_skin_editor_has_an_icon_of_its_own()
    {
        var sections = Sections.All.GroupBy(s => s.Icon).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(s => s.Title))}");
        Assert.Empty(sections);

        using var app = TestApp.Start();
        var editor = app.Host.Get("Canvas/SkinEditor/Body/Draw");
        // Icons are read from a button's direct children; a child without one gives null and is
        // dropped.
        var icons = app.Runtime.Scene.All().Where(o => o.IsChildOf(editor) && o.GetComponent<Button>() != null)
            .SelectMany(b => b.Children.Select(c => (Button: b.Name, Icon: IconOf(c)))).Where(x => x.Icon != null).ToList();
        Assert.True(icons.Count >= 10, $"only {icons.Count} icons in the editor");
        Assert.Empty(icons.GroupBy(x => x.Icon).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(x => x.Button))}"));
    }
}
