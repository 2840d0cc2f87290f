namespace BlockShelf.App.Skins;

/// <summary>The six faces of a box of the player model, named as the player sees them.</summary>
public enum SkinFace { Top, Bottom, Right, Front, Left, Back }
