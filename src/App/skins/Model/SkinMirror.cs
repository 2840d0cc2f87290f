namespace BlockShelf.App.Skins;

/// <summary>
/// Where a skin pixel lands when the player is mirrored left to right: the other arm or leg (the head and body
/// onto themselves), the two sides swapped, each face's columns reversed. Picture coordinates, y down.
/// </summary>
public static class SkinMirror
{
    public static (int X, int Y)? Mirror(int x, int y, PlayerModelShape shape)
    {
        var boxes = PlayerModelLayout.Boxes(shape);
        foreach (var box in boxes)
            foreach (bool overlay in new[] { false, true })
                foreach (var face in Enum.GetValues<SkinFace>())
                {
                    var (fx, fy, w, h) = box.FaceRect(face, overlay);
                    if (x < fx || y < fy || x >= fx + w || y >= fy + h) continue;
                    var other = boxes.First(b => b.Part == Counterpart(box.Part));
                    var otherFace = face switch { SkinFace.Right => SkinFace.Left, SkinFace.Left => SkinFace.Right, _ => face };
                    var (tx, ty, tw, _) = other.FaceRect(otherFace, overlay);
                    return (tx + tw - 1 - (x - fx), ty + (y - fy));
                }
        return null;
    }

    private static PlayerPart Counterpart(PlayerPart part) => part switch
    {
        PlayerPart.RightArm => PlayerPart.LeftArm,
        PlayerPart.LeftArm => PlayerPart.RightArm,
        PlayerPart.RightLeg => PlayerPart.LeftLeg,
        PlayerPart.LeftLeg => PlayerPart.RightLeg,
        _ => part,
    };
}
