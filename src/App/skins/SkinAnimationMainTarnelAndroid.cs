using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Skins;

/// <summary>The animated 3D player model of the skin randomizer; its material shows the skin it is given.</summary>
public sealed class SkinAnimationMainTarnelAndroid : Component
{
    /// <summary>The skin the model shows now.</summary>
    public Texture2D? SkinTexture { get; private set; }

    public void SetSkinTexture(Texture2D texture) => SkinTexture = texture;

    /// <summary>True once the model draws the skin itself (the randomizer then hides its flat picture of it).</summary>
    public bool ShowsSkin => false;
}
