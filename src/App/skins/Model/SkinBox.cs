using System.Numerics;

namespace BlockShelf.App.Skins;

/// <summary>
/// One box of the player model: where it sits (model units are skin pixels, y up, the player facing -z, so
/// the player's right is -x), the joint it turns about, and where its faces lie on the skin for the body
/// layer and for the overlay, which is the same box grown by <see cref="Inflate"/> on every side.
/// </summary>
public readonly record struct SkinBox(PlayerPart Part, Vector3 Min, Vector3 Size, Vector3 Pivot, int U, int V, int OverlayU, int OverlayV, float Inflate)
{
    public int Width => (int)Size.X;
    public int Height => (int)Size.Y;
    public int Depth => (int)Size.Z;

    /// <summary>A face's rectangle on the skin, in picture pixels from the top-left corner.</summary>
    public (int X, int Y, int Width, int Height) FaceRect(SkinFace face, bool overlay)
    {
        int u = overlay ? OverlayU : U, v = overlay ? OverlayV : V;
        int w = Width, h = Height, d = Depth;
        return face switch
        {
            SkinFace.Top => (u + d, v, w, d),
            SkinFace.Bottom => (u + d + w, v, w, d),
            SkinFace.Right => (u, v + d, d, h),
            SkinFace.Front => (u + d, v + d, w, h),
            SkinFace.Left => (u + d + w, v + d, d, h),
            _ => (u + 2 * d + w, v + d, w, h),
        };
    }
}
