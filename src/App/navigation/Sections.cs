using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.Engine;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Navigation;

/// <summary>
/// The one table of the app's sections. The home menu makes a tile per row, the section icons and labels come
/// from it, and the hub opens a group by its row instead of switching on group ids.
/// </summary>
public static class Sections
{
    private static Section Catalogue(ContentKind kind, string title, IconKind icon, string colour) => new()
    {
        Group = kind.GroupId, Panel = PanelIds.List, Title = title, Icon = icon, Colour = Color.FromHex(colour), Kind = kind,
        Open = kind.IsWallpapers ? (hub, _) => hub.OpenWallpapers() : (hub, s) => hub.OpenCatalogueGroup(s.Group),
    };

    private static Section Tool(int group, int panel, string title, string caption, IconKind icon, string colour,
        Action<PanelsAndBtnsTarnelAndroid, Section>? open = null) => new()
    {
        Group = group, Panel = panel, Title = title, Caption = caption, Icon = icon, Colour = Color.FromHex(colour),
        Open = open ?? ((hub, s) => hub.SetActivePanelByIdTarnelAndroid(s.Panel)),
    };

    public static readonly Section Mods = Catalogue(ContentKinds.Mods, "Mods", IconKind.Puzzle, "#5DBB4A");
    public static readonly Section Maps = Catalogue(ContentKinds.Maps, "Maps", IconKind.Map, "#4A90D9");
    public static readonly Section Skins = Catalogue(ContentKinds.Skins, "Skins", IconKind.Shirt, "#E98A3C");
    public static readonly Section Textures = Catalogue(ContentKinds.Textures, "Textures", IconKind.Cube, "#A070E0");
    public static readonly Section Seeds = Catalogue(ContentKinds.Seeds, "Seeds", IconKind.Sprout, "#D9B44A");
    public static readonly Section Wallpapers = Catalogue(ContentKinds.Wallpapers, "Wallpapers", IconKind.Picture, "#4AC0C0");

    public static readonly Section SkinEditor = Tool(GroupIds.SkinEditor, PanelIds.SkinEditor, "Skin editor", "Paint your own", IconKind.Pencil, "#E98A3C");

    // Group 5 does nothing of its own: the tile starts the randomizer.
    public static readonly Section Randomizer = Tool(GroupIds.Randomizer, PanelIds.Randomizer, "Random skin", "Any skin, by chance", IconKind.Dice, "#D96A8A",
        (_, _) => { }) with { StartsRandomizer = true };

    public static readonly Section PlayerSkins = Tool(GroupIds.PlayerSkins, PanelIds.PlayerSkins, "Player skins", "Search and names", IconKind.Person, "#4A90D9",
        (hub, s) => hub.OpenPlayerSkins(s.Panel));

    public static readonly Section AddonMaker = Tool(GroupIds.AddonMaker, PanelIds.AddonMaker, "Addons", "Tune a creature", IconKind.Egg, "#A070E0",
        (hub, s) =>
        {
            hub.ClearMainListTarnelAndroid();
            hub.SetActivePanelByIdTarnelAndroid(s.Panel);
        });

    public static readonly Section Servers = Tool(GroupIds.Servers, PanelIds.Servers, "Servers", "Play together", IconKind.Server, "#4AC0C0",
        (hub, _) => hub.OpenServers());

    public static readonly Section CraftGuide = Tool(GroupIds.CraftGuide, PanelIds.CraftGuide, "Craft guide", "Every recipe", IconKind.CraftGrid, "#5DBB4A");

    public static readonly Section Faq = Tool(GroupIds.Faq, PanelIds.Faq, "Questions", "Help and answers", IconKind.Question, "#D9B44A",
        (hub, s) =>
        {
            hub.SetActivePanelByIdTarnelAndroid(s.Panel);
            hub.fAQPanelControllerTarnelAndroid?.InitNewListFAQTarnelAndroid();
        });

    public static readonly Section Commands = Tool(GroupIds.Commands, PanelIds.Commands, "Commands", "Copy and paste", IconKind.Terminal, "#8A9AA8",
        (hub, s) =>
        {
            hub.SetActivePanelByIdTarnelAndroid(s.Panel);
            hub.commadsPanelControllerTarnelAndroid?.InitNewListFAQTarnelAndroid();
        });

    /// <summary>The catalogue lists, in the order the home menu shows them.</summary>
    public static readonly IReadOnlyList<Section> CatalogueLists = [Mods, Maps, Skins, Textures, Seeds, Wallpapers];

    /// <summary>The studio and the tools, in the order the home menu shows them.</summary>
    public static readonly IReadOnlyList<Section> Tools = [SkinEditor, Randomizer, PlayerSkins, AddonMaker, Servers, CraftGuide, Faq, Commands];

    public static readonly IReadOnlyList<Section> All = [.. CatalogueLists, .. Tools];

    /// <summary>The section of a group id, or null for an id no section carries.</summary>
    public static Section? ByGroup(int group)
    {
        foreach (var s in All)
            if (s.Group == group) return s;
        return null;
    }
}
