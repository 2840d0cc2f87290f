using BlockShelf.App.Navigation;
using BlockShelf.App.Players;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The name container: the name generator (shown first) and the player skin search, one at a time.</summary>
public static class NamePages
{
    public static NameRootScreen Build(GameObject panel, GameObject body, string namesFile, Navigation.PanelsAndBtnsTarnelAndroid? hub = null)
    {
        // The screens are built hidden, so each wakes with its references set when the container first shows it.
        var generator = NameGeneratorPage.Build(body, namesFile);
        generator.GameObject.SetActive(false);
        var search = PlayerSearchPage.Build(body, hub);
        search.GameObject.SetActive(false);
        var root = panel.AddComponent<NameRootScreen>();
        root._nameGeneratorScreen = generator;
        root._nameSearchScreen = search;
        return root;
    }
}
