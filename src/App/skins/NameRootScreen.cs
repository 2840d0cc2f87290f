using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Skins;

/// <summary>The player names section (panel 7): the player skin search and the name generator, one shown at a time.</summary>
public sealed class NameRootScreen : Component
{
    public GameObject? _nameSearchScreen;
    public GameObject? _nameGeneratorScreen;
    public GameObject? _openedScreen;
}
