using System.Numerics;

namespace BlockShelf.App.Skins;

/// <summary>The boxes of the game's player model on a 64 x 64 skin, for both body shapes.</summary>
public static class PlayerModelLayout
{
    public const int SkinSize = 64;

    /// <summary>The model is 32 units tall, from y -16 (the soles) to 16 (the top of the head).</summary>
    public const float Height = 32;

    public static IReadOnlyList<SkinBox> Boxes(PlayerModelShape shape) => shape == PlayerModelShape.Slim ? Slim : Classic;

    private static readonly SkinBox[] Classic = Make(4);
    private static readonly SkinBox[] Slim = Make(3);

    private static SkinBox[] Make(int armWidth) =>
    [
        new(PlayerPart.Head, new(-4, 8, -4), new(8, 8, 8), new(0, 8, 0), 0, 0, 32, 0, 0.5f),
        new(PlayerPart.Body, new(-4, -4, -2), new(8, 12, 4), new(0, 8, 0), 16, 16, 16, 32, 0.25f),
        new(PlayerPart.RightArm, new(-4 - armWidth, -4, -2), new(armWidth, 12, 4), new(-4 - armWidth / 2f, 6, 0), 40, 16, 40, 32, 0.25f),
        new(PlayerPart.LeftArm, new(4, -4, -2), new(armWidth, 12, 4), new(4 + armWidth / 2f, 6, 0), 32, 48, 48, 48, 0.25f),
        new(PlayerPart.RightLeg, new(-4, -16, -2), new(4, 12, 4), new(-2, -4, 0), 0, 16, 0, 32, 0.25f),
        new(PlayerPart.LeftLeg, new(0, -16, -2), new(4, 12, 4), new(2, -4, 0), 16, 48, 0, 48, 0.25f),
    ];
}
