using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Players;

/// <summary>Holds the name generator and the player skin search and shows one of them at a time, the generator first.</summary>
public sealed class NameRootScreen : Component
{
    public NameGeneratorScreen? _nameGeneratorScreen;
    public NameSearchScreen? _nameSearchScreen;
    public Component? _openedScreen;

    protected override void Awake()
    {
        _nameSearchScreen?.GameObject.SetActive(false);
        OpenGeneratorScreen();
    }

    public void OpenGeneratorScreen() => OpenScreen(_nameGeneratorScreen);

    public void OpenSearchScreen() => OpenScreen(_nameSearchScreen);

    public void OpenScreen(Component? screen)
    {
        if (screen == null) return;
        if (_openedScreen != null && !_openedScreen.IsDestroyed) _openedScreen.GameObject.SetActive(false);
        _openedScreen = screen;
        screen.GameObject.SetActive(true);
    }
}
