using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Skins;

/// <summary>Something that shows a player's skin or cape texture: a player model, a cape model or a flat view.</summary>
public interface IPlayerTexturePreview
{
    /// <param name="texture">A 64 x 64 skin (legacy skins are converted first) or a cape, with point filtering.</param>
    /// <param name="slim">Whether the skin is drawn for the slim model's 3-pixel arms.</param>
    void SetPlayerTexture(Texture2D texture, bool slim);

    /// <summary>The texture shown now; null before one was set.</summary>
    Texture2D? Texture { get; }

    /// <summary>Whether the skin is shown on the slim body.</summary>
    bool Slim { get; }
}
