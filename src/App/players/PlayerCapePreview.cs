using BlockShelf.App.Skins;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Players;

/// <summary>
/// The skin search's cape: worn on the back of the player model while the model shows the player, and drawn flat
/// (its outer face) only when there is no model to wear it, as when the skin could not be fetched.
/// </summary>
public sealed class PlayerCapePreview : Component, IPlayerTexturePreview
{
    /// <summary>The player model that wears the cape, and the flat view used without it.</summary>
    public PlayerModelPreview? player;
    public FlatSkinPreview? flat;

    public Texture2D? Texture { get; private set; }

    public bool Slim => false;

    /// <summary>The cape on the model's back now, or null (none, or shown flat).</summary>
    public PlayerCape? Worn { get; private set; }

    public void SetPlayerTexture(Texture2D texture, bool slim)
    {
        Texture = texture;
        var model = player is { IsDestroyed: false } p && p.GameObject.ActiveInHierarchy ? p.Model : null;
        if (model is { IsDestroyed: false })
        {
            Worn = PlayerCape.On(model);
            Worn.GameObject.SetActive(true);
            Worn.Texture = texture;
            flat?.GameObject.SetActive(false);
            return;
        }
        TakeOff();
        if (flat == null) return;
        flat.GameObject.SetActive(true);
        flat.SetPlayerTexture(texture, false);
    }

    // A search that finds no cape hides this preview: the model takes the cape off.
    protected override void OnDisable() => TakeOff();

    private void TakeOff()
    {
        if (Worn is { IsDestroyed: false }) Worn.GameObject.SetActive(false);
        Worn = null;
    }
}
