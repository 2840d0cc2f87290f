using BlockShelf.App.Delivery;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The drawn icon of each catalogue section.</summary>
public static class SectionIcons
{
    public static Sprite For(int groupId) => Icons.Sprite(groupId switch
    {
        GroupIds.Mods => IconKind.Gear,
        GroupIds.Maps => IconKind.Layers,
        GroupIds.Skins => IconKind.Pencil,
        GroupIds.Textures => IconKind.Bucket,
        GroupIds.Seeds => IconKind.Dropper,
        _ => IconKind.Download,
    }, 96);
}
