using BlockShelf.App.Navigation;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Scene.Parts;

/// <summary>The drawn icon of each section, from its row of <see cref="Sections"/>.</summary>
public static class SectionIcons
{
    public const int Size = 96;

    public static Sprite For(int groupId) => For(Sections.ByGroup(groupId));

    public static Sprite For(Section? section) => Icons.Sprite(section?.Icon ?? IconKind.Download, Size);
}
