namespace BlockShelf.App.Skins;

/// <summary>The six boxes of the player model.</summary>
public enum PlayerPart { Head, Body, RightArm, LeftArm, RightLeg, LeftLeg }
