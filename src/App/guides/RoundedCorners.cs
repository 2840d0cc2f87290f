using System.Numerics;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Guides;

/// <summary>
/// Gives the image on its object four independent corner radii: x top-left, y top-right, z bottom-right,
/// w bottom-left. The radii are applied when the component is enabled or set; disabling or destroying it
/// leaves the image as it is, so the owner clears the image's rounding itself where rounding is dropped.
/// </summary>
public sealed class RoundedCorners : Component
{
    private Vector4 _r;

    public Image? Image { get; set; }

    public Vector4 r
    {
        get => _r;
        set
        {
            _r = value;
            if (IsActiveAndEnabled) Refresh();
        }
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var image = Image ?? GetComponent<Image>();
        if (image != null) image.CornerRadii = ToRadii(_r);
    }

    public static CornerRadii ToRadii(Vector4 r) => new(BottomLeft: r.W, TopLeft: r.X, TopRight: r.Y, BottomRight: r.Z);

    /// <summary>Drops the rounding of an image, as clearing its material does.</summary>
    public static void ClearMaterial(Image? image)
    {
        if (image != null && !image.IsDestroyed) image.CornerRadii = CornerRadii.None;
    }
}
