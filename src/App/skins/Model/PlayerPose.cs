using System.Numerics;

namespace BlockShelf.App.Skins;

/// <summary>
/// How the limbs are turned, in degrees about their joints: x swings forward (positive) and back, z lifts
/// sideways (an arm's hand moves out and up as it grows away from zero), y turns the head.
/// </summary>
public readonly record struct PlayerPose(
    Vector3 Head = default,
    Vector3 RightArm = default,
    Vector3 LeftArm = default,
    Vector3 RightLeg = default,
    Vector3 LeftLeg = default)
{
    public static readonly PlayerPose Standing = new(RightArm: new(0, 0, -5), LeftArm: new(0, 0, 5));

    public static readonly PlayerPose Walking = new(
        Head: new(0, -12, 0), RightArm: new(-28, 0, -3), LeftArm: new(28, 0, 3), RightLeg: new(24, 0, 0), LeftLeg: new(-24, 0, 0));

    public static readonly PlayerPose Waving = new(
        Head: new(-6, 10, 0), RightArm: new(0, 0, -150), LeftArm: new(0, 0, 6), RightLeg: new(0, 0, 0), LeftLeg: new(0, 0, 0));

    public Vector3 AnglesOf(PlayerPart part) => part switch
    {
        PlayerPart.Head => Head,
        PlayerPart.RightArm => RightArm,
        PlayerPart.LeftArm => LeftArm,
        PlayerPart.RightLeg => RightLeg,
        PlayerPart.LeftLeg => LeftLeg,
        _ => Vector3.Zero,
    };
}
