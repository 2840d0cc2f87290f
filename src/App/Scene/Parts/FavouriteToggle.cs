using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The heart: an outline when off, filled in the favourite colour when on.</summary>
public static class FavouriteToggle
{
    public static Toggle Build(GameObject parent, string name = "Favourite", float size = Theme.IconTarget)
    {
        var face = parent.Panel(name, Theme.RaisedSurface, size / 2);
        var off = face.GameObject.Icon(IconKind.Heart, Theme.TextSecondary).Anchor(Preset.Center);
        var on = face.GameObject.Icon(IconKind.HeartFilled, Theme.Favourite).Anchor(Preset.Center);
        on.GameObject.Name = "On";
        var toggle = face.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Graphic = on;
        toggle.OffGraphic = off;
        toggle.SetIsOnWithoutNotify(false);
        toggle.Tip("Favourite");
        return toggle.Size(size, size);
    }
}
