using BlockShelf.App.Catalogue;
using BlockShelf.App.Scene.Kit;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>
/// A soft placeholder with the picture its holder names on it, loaded by an icon loader, and a spinner until it
/// arrives. Returns the placeholder (place it); the picture fills it.
/// </summary>
public static class IconFrame
{
    public const float DefaultRadius = 28;
    /// <param name="budget">The largest picture the frame's use takes (icons and pager pictures unless given).</param>
    public static Image Build(GameObject parent, string name = "Picture", float radius = DefaultRadius, bool preserveAspect = true, PictureBudget? budget = null)
    {
        Image icon = null!;
        return parent.Panel(name, Theme.RaisedSurface, radius, frame =>
        {
            icon = frame.Panel("Icon", Color.White.WithAlpha(0), radius).NoHits().Anchor(Preset.Stretch);
            icon.PreserveAspect = preserveAspect;
            var loader = icon.GameObject.AddComponent<IconLoader>();
            loader._rawImage = true;
            loader._iconImage = icon;
            loader._budget = budget ?? PictureBudget.Icon;
            Spinner.Build(frame, icon);
        }).NoHits();
    }
}
