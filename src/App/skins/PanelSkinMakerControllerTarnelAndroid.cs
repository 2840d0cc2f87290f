using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Skins;

/// <summary>The skin studio screen (panel 4): the editor and the list of the user's own skins.</summary>
public sealed class PanelSkinMakerControllerTarnelAndroid : Component
{
    /// <summary>The last skin image handed in from outside the studio.</summary>
    public Texture2D? LastHandedSkin { get; private set; }

    /// <summary>Opens the editor on a skin image from outside the studio (the randomizer, a catalogue skin); it becomes a new skin.</summary>
    public void StartEditFromRandomizer(Texture2D texture) => LastHandedSkin = texture;
}
