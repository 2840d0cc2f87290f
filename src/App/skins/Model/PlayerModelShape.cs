namespace BlockShelf.App.Skins;

/// <summary>The game's two player bodies: arms 4 pixels wide, or 3.</summary>
public enum PlayerModelShape { Classic, Slim }
