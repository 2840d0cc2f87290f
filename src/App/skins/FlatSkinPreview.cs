using System.Numerics;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>
/// A front view of a player drawn flat from the skin's front faces, the second layer over the first;
/// or, for a cape, the cape's outer face. Stands where no 3D model is shown.
/// </summary>
public sealed class FlatSkinPreview : Component, IPlayerTexturePreview
{
    /// <summary>A front face: where it lies on the skin and where it goes on the 16 x 32 figure (pixels, rows from the top).</summary>
    private readonly record struct Piece(string Name, int U, int V, int Width, int Height, int X, int Y, bool Arm);

    private static readonly Piece[] Figure =
    [
        new("Head", 8, 8, 8, 8, 4, 0, false),
        new("Body", 20, 20, 8, 12, 4, 8, false),
        new("RightArm", 44, 20, 4, 12, 0, 8, true),
        new("LeftArm", 36, 52, 4, 12, 12, 8, true),
        new("RightLeg", 4, 20, 4, 12, 4, 20, false),
        new("LeftLeg", 20, 52, 4, 12, 8, 20, false),
        new("Hat", 40, 8, 8, 8, 4, 0, false),
        new("Jacket", 20, 36, 8, 12, 4, 8, false),
        new("RightSleeve", 44, 36, 4, 12, 0, 8, true),
        new("LeftSleeve", 52, 52, 4, 12, 12, 8, true),
        new("RightPants", 4, 36, 4, 12, 4, 20, false),
        new("LeftPants", 4, 52, 4, 12, 8, 20, false),
    ];

    /// <summary>Shows a cape's outer face instead of a player.</summary>
    public bool isCape;

    private readonly List<(Piece Piece, RawImage Image)> _pieces = [];

    public Texture2D? Texture { get; private set; }
    public bool Slim { get; private set; }

    protected override void Awake()
    {
        if (isCape)
        {
            var cape = UiFactory.Element(GameObject, "Cape").AddComponent<RawImage>();
            cape.RectTransform.Stretch();
            cape.RaycastTarget = false;
            _pieces.Add((new Piece("Cape", 1, 1, 10, 16, 0, 0, false), cape));
            return;
        }
        foreach (var piece in Figure)
        {
            var image = UiFactory.Element(GameObject, piece.Name).AddComponent<RawImage>();
            image.RaycastTarget = false;
            _pieces.Add((piece, image));
        }
    }

    public void SetPlayerTexture(Texture2D texture, bool slim)
    {
        Texture = texture;
        Slim = slim && !isCape;
        foreach (var (piece, image) in _pieces)
        {
            image.Texture = texture;
            // Slim arms are 3 pixels wide and sit against the body.
            int width = Slim && piece.Arm ? 3 : piece.Width;
            int x = Slim && piece.Arm && piece.X == 0 ? 1 : piece.X;
            image.UvRect = new Rect(piece.U / (float)texture.Width, (texture.Height - piece.V - piece.Height) / (float)texture.Height,
                width / (float)texture.Width, piece.Height / (float)texture.Height);
            if (!isCape) Place(image.RectTransform, x, piece.Y, width, piece.Height);
        }
    }

    /// <summary>Places a piece by figure pixels; the preview's rectangle is 16 by 32 figure pixels (half as wide as high).</summary>
    private static void Place(RectTransform rect, int x, int y, int width, int height)
    {
        const float figureWidth = 16, figureHeight = 32;
        rect.SetAnchors(new Vector2(x / figureWidth, 1 - (y + height) / figureHeight), new Vector2((x + width) / figureWidth, 1 - y / figureHeight));
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
