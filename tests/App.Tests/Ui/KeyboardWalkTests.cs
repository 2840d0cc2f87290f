/*
 * Walks the app with key presses only and checks where the focus lands and which panel opens. One
 * test goes from the home menu to a list and on to an item; the other types a search over a list
 * and opens the first result. Both wait for the catalogue first, since the lists are filled from
 * it, and run frames after each Enter that opens a panel before reading the hub. PressUntil moves
 * the focus without fixing how many stops lie on the way.
 */
using BlockShelf.App.Catalogue;
using BlockShelf.App.Navigation;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Ui;

/// <summary>The app used with the keyboard alone: Tab, the arrows and Enter reach and open what a tap would.</summary>
public class KeyboardWalkTests
{
    private static EventSystem Events(TestApp app) => UiContext.For(app.Runtime).EventSystem;

    /// <summary>Presses the key until the focus rests on an object the test accepts; fails after a bounded number of presses.</summary>
    private static Engine.Scene.GameObject PressUntil(TestApp app, Key key, Func<Engine.Scene.GameObject, bool> reached, int most = 60)
    {
        // Keeps the names the focus passed through, so a failure shows the route taken.
        var seen = new List<string>();
        for (int i = 0; i < most; i++)
        {
            app.Host.PressKey(key);
            // A press that leaves nothing selected still uses up one of the allowed presses. The
            // test runs only after a press, so an object already in focus is not accepted without
            // moving first.
            if (Events(app).Selected?.GameObject is { } go)
            {
                seen.Add(go.Name);
                if (reached(go)) return go;
            }
        }
        throw new Xunit.Sdk.XunitException($"{key} never reached the control; the focus went through: {string.Join(", ", seen)}");
    }

    [Fact]
    public void Tab_arrows_and_enter_alone_open_a_section_from_the_home_menu_and_an_item_from_its_list()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.Host.RunFrames(10);

        PressUntil(app, Key.Tab, go => go.Path == "Canvas/Home/Body/Viewport/Content/Sections/Mods");
        Assert.True(Events(app).FocusVisible);
        app.Host.PressKey(Key.Enter);
        app.Host.RunFrames(30);
        Assert.Equal(PanelIds.List, app.S.Hub.ShownPanel.Value);

        // Down from the top of the list screen reaches the cells; Down again moves to the cell below the first.
        var first = PressUntil(app, Key.Down, go => go.GetComponent<ModAllDataTarnelAndroid>() != null);
        // Taken before the next press, so the second stop must be a cell that was already in the
        // list.
        var cellsBefore = app.S.Hub.CurrentListModDataTarnelAndroids.Select(c => c.GameObject).ToList();
        app.Host.PressKey(Key.Down);
        var second = Events(app).Selected!.GameObject;
        Assert.NotSame(first, second);
        Assert.Contains(second, cellsBefore);
        // Screen y grows upwards, so a lower cell has the smaller centre.
        Assert.True(second.RectTransform!.ScreenRect.Center.Y < first.RectTransform!.ScreenRect.Center.Y, "Down should move to a cell lower down");
        // Read before Enter, to compare with the entry the controller holds once the description
        // is open.
        var entry = second.GetComponent<ModAllDataTarnelAndroid>()!.ThisModContentDataTarnelAndroid;

        app.Host.PressKey(Key.Enter);
        app.Host.RunFrames(30);
        Assert.Equal(PanelIds.Description, app.S.Hub.ShownPanel.Value);
        Assert.Same(entry, app.S.Controller.CurrentModContentDataTarnelAndroid);
    }

    [Fact]
    public void Enter_commits_a_search_typed_over_a_list_and_puts_the_keys_on_the_first_result()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.S.Hub.OnGroupButton(GroupIds.Mods);
        app.Host.RunFrames(30);
        var field = app.S.Hub.InputFieldSearchTarnelAndroid!;

        // Nothing focuses the field first: typing while the list is shown has to bring the focus
        // to it.
        app.Host.Type("lamp");
        app.Host.RunFrames(10);
        Assert.True(field.IsFocused);
        // This first Enter only ends the typing: the text stays and the focus moves to the first
        // result. Opening that result takes the second Enter below.
        app.Host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("lamp", field.Text);
        var first = app.S.Hub.CurrentListModDataTarnelAndroids[0];
        Assert.Same(first.GameObject, Events(app).Selected?.GameObject);
        Assert.True(Events(app).FocusVisible);

        app.Host.PressKey(Key.Enter);
        app.Host.RunFrames(30);
        Assert.Equal(PanelIds.Description, app.S.Hub.ShownPanel.Value);
        Assert.Same(first.ThisModContentDataTarnelAndroid, app.S.Controller.CurrentModContentDataTarnelAndroid);
        // Case is ignored because the typed text is in lower case and the entry's name may not be.
        Assert.Contains("lamp", first.ThisModContentDataTarnelAndroid!.NameTarnelAndroid!, StringComparison.OrdinalIgnoreCase);
    }
}
