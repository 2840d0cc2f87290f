namespace BlockShelf.App.Scene.Kit;

/// <summary>The type scale of the look: size and weight come with the role.</summary>
public enum TextRole
{
    Title,
    SectionTitle,
    Body,
    BodyBold,
    Caption,
}
