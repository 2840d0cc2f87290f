namespace BlockShelf.App.AddonMaker.Panels;

// The places of an entity document the addon maker reads and writes.
public sealed partial class AddonEditScreen
{
    public const string IdentifierTokenPath = "minecraft:entity.description.identifier";
    public const string ComponentsTokenPath = "minecraft:entity.components";
    public const string ScaleKey = "minecraft:scale";
    public const string HealthKey = "minecraft:health";
    public const string MovementKey = "minecraft:movement";
    public const string AttackKey = "minecraft:attack";
    public const string ValueProperty = "value";
    public const string PackNameProperty = "PackName";
}
