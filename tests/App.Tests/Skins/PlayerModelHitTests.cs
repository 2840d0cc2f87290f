/*
 * Checks that a ray cast at the player model comes back with the right skin pixel, and that old
 * skins are converted to the layout this relies on. The main test paints a skin whose pixels name
 * their own place, casts a ray at chosen pixels of each face, and reads the label back through the
 * hit's texture coordinate. Seen supplies the directions for this independently of the mesh. The
 * remaining tests cast from a camera, where the overlay lies in front of the body, and compare
 * converted skins with their source.
 */
using System.Numerics;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Tests.Skins;

public class PlayerModelHitTests
{
    /// <summary>
    /// Each face as a person outside the box sees it, the player facing -z: the way out of the face, then the
    /// directions of the skin rectangle's columns (left to right) and rows (bottom to top).
    /// </summary>
    private static readonly Dictionary<SkinFace, (Vector3 Out, Vector3 Right, Vector3 Up)> Seen = new()
    {
        [SkinFace.Front] = (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        [SkinFace.Back] = (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        [SkinFace.Right] = (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        [SkinFace.Left] = (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        [SkinFace.Top] = (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        [SkinFace.Bottom] = (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
    };

    /// <summary>A skin whose every face pixel names itself: red the box, face and layer, green and blue the column and row.</summary>
    private static Texture2D LabelledSkin(PlayerModelShape shape)
    {
        var texture = new Texture2D(64, 64) { FilterMode = FilterMode.Point };
        var image = new SkinImage(texture);
        foreach (var box in PlayerModelLayout.Boxes(shape))
            foreach (var face in Enum.GetValues<SkinFace>())
                foreach (bool overlay in new[] { false, true })
                {
                    // Row j counts down from the top of the face's rectangle. The labels survive
                    // only if no two rectangles share a pixel, as a later face would paint over an
                    // earlier one.
                    var (x, y, w, h) = box.FaceRect(face, overlay);
                    for (int j = 0; j < h; j++)
                        for (int i = 0; i < w; i++)
                            image[x + i, y + j] = new Color32(Label(box.Part, face, overlay), (byte)i, (byte)j, 255);
                }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Packs the three into one byte: part 2, face 3, overlay gives 32 + 6 + 1 + 1 = 40. Labels
    /// stay distinct while face values are below 8 and part values below 16.
    /// </summary>
    private static byte Label(PlayerPart part, SkinFace face, bool overlay) => (byte)((int)part * 16 + (int)face * 2 + (overlay ? 1 : 0) + 1);

    /// <summary>
    /// Collects what goes wrong in a list instead of stopping at the first, so one run names each
    /// face and pixel that disagrees.
    /// </summary>
    [Theory]
    [InlineData(PlayerModelShape.Classic)]
    [InlineData(PlayerModelShape.Slim)]
    public void Every_face_pixel_of_every_box_and_layer_is_hit_at_its_skin_pixel(PlayerModelShape shape)
    {
        using var scene = new PlayerModelRendering();
        var skin = LabelledSkin(shape);
        var model = PlayerModel.Create(scene.World, shape, new PlayerPose(), skin);
        // Turned about three axes and moved off the origin, so a cast that ignored the model's
        // transform would not pass.
        var turn = Quaternion.CreateFromYawPitchRoll(0.6f, 0.25f, -0.1f);
        model.Transform.LocalRotation = turn;
        model.Transform.LocalPosition = new Vector3(3, -2, 5);
        var image = new SkinImage(skin);
        var failures = new List<string>();
        int casts = 0;
        foreach (var box in PlayerModelLayout.Boxes(shape))
            foreach (var (face, (outward, right, up)) in Seen)
                foreach (bool overlay in new[] { false, true })
                {
                    var collider = overlay ? model.OverlayCollider : model.BodyCollider;
                    // The overlay is the same box grown by Inflate on each side, hence twice that
                    // amount in its size.
                    var grow = overlay ? box.Inflate : 0;
                    var min = box.Min - new Vector3(grow);
                    var size = box.Size + new Vector3(2 * grow);
                    // The dot product with the absolute direction picks the box's extent along
                    // that axis. For a box 8 deep and the front face it gives 8, so the face's
                    // centre is 4 in front of the box's centre.
                    var centre = min + size / 2 + outward * (Vector3.Dot(size, Abs(outward)) / 2);
                    var (_, _, w, h) = box.FaceRect(face, overlay);
                    // The size of one skin pixel on the face. An overlay grown by 0.5 stretches 8
                    // pixels over 9 units, so a pixel there is 1.125 wide.
                    float across = Vector3.Dot(size, Abs(right)) / w, down = Vector3.Dot(size, Abs(up)) / h;
                    // The four corners and the middle: a mirrored or turned face would give other
                    // corner pixels.
                    foreach (var (i, j) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1), (w / 2, h / 2) })
                    {
                        // Column i from the left, row j from the top, at the middle of the pixel.
                        var local = centre + right * ((i + 0.5f) * across - w * across / 2) + up * (h * down / 2 - (j + 0.5f) * down);
                        // The ray starts only 0.01 outside the face, so no neighbouring box comes
                        // between, and the hit distance must be 0.01 too. The origin takes the
                        // full transform, the direction only the rotation.
                        var origin = model.Transform.TransformPoint(local + outward * 0.01f);
                        var direction = Vector3.Normalize(Vector3.Transform(-outward, turn));
                        casts++;
                        string name = $"{box.Part} {face} {(overlay ? "overlay" : "body")} ({i}, {j})";
                        if (!collider.Raycast(new Ray(origin, direction), out var hit)) { failures.Add($"{name}: missed"); continue; }
                        // Texture coordinates count from the bottom and SkinImage rows from the
                        // top. A v of 52.5 / 64 is row 63 - 52 = 11.
                        var texel = image[(int)(hit.TextureCoord.X * 64), 63 - (int)(hit.TextureCoord.Y * 64)];
                        var expected = new Color32(Label(box.Part, face, overlay), (byte)i, (byte)j, 255);
                        if (texel != expected) failures.Add($"{name}: skin pixel {texel}, expected {expected}");
                        if (Vector3.Distance(hit.Normal, Vector3.Transform(outward, turn)) > 1e-3f) failures.Add($"{name}: normal {hit.Normal}");
                        // The triangle's index alone must lead back to the part and the face.
                        if (PlayerModelMesh.FaceOfTriangle(shape, hit.TriangleIndex) != (box.Part, face)) failures.Add($"{name}: triangle {hit.TriangleIndex}");
                        if (hit.Collider != collider || MathF.Abs(hit.Distance - 0.01f) > 1e-3f) failures.Add($"{name}: hit {hit.Collider.GameObject.Name} at {hit.Distance}");
                    }
                }
        // Six boxes, six faces, two layers and five pixels make 360 casts; without this count an
        // empty loop would pass.
        Assert.Equal(6 * 6 * 2 * 5, casts);
        Assert.Empty(failures);
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    [Fact]
    public void A_ray_from_the_camera_finds_the_nearest_layer_and_misses_beside_the_model()
    {
        using var scene = new PlayerModelRendering(200, 400);
        var model = PlayerModel.Create(scene.World, PlayerModelShape.Classic, PlayerPose.Standing, DefaultSkins.Create(0));
        var camera = scene.Camera;
        var world = Engine.Rendering.Scene3D.For(scene.Host.Runtime);

        // A point on the front of the head, projected to the screen and cast back from there, so
        // the camera's two conversions must agree as well.
        var faceCentre = camera.WorldToScreenPoint(new Vector3(0.5f, 12.5f, -4));
        Assert.True(world.Raycast(camera.ScreenPointToRay(new Vector2(faceCentre.X, faceCentre.Y)), out var hit));
        Assert.Same(model.OverlayCollider, hit.Collider);
        // The overlay stands half a unit in front of the head's own face at z -4, so it is met
        // first.
        Assert.Equal(-4.5f, hit.Point.Z, 3);

        // A disabled collider must let the ray through to the body behind it.
        model.OverlayCollider.Enabled = false;
        Assert.True(world.Raycast(camera.ScreenPointToRay(new Vector2(faceCentre.X, faceCentre.Y)), out hit));
        Assert.Same(model.BodyCollider, hit.Collider);
        Assert.Equal(-4f, hit.Point.Z, 3);
        // Pixel (4, 3) of the head's front, which starts at (8, 8) of the skin.
        Assert.Equal((12, 63 - 11), ((int)(hit.TextureCoord.X * 64), (int)(hit.TextureCoord.Y * 64)));

        // A screen point close to the picture's corner, where the ray passes beside the model.
        Assert.False(world.Raycast(camera.ScreenPointToRay(new Vector2(5, 5)), out _));
    }

    [Fact]
    public void A_legacy_skin_gets_mirrored_copies_of_its_right_limbs_in_the_left_limbs_places()
    {
        var old = new Texture2D(64, 32);
        var oldImage = new SkinImage(old);
        // Each pixel holds its own column and row, so a copy taken from the wrong place shows up
        // as a wrong colour.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                oldImage[x, y] = new Color32((byte)x, (byte)y, 7, 255);
        var skin = SkinTextures.ToModernLayout(old);
        Assert.Equal((64, 64), (skin.Width, skin.Height));
        var image = new SkinImage(skin);
        var boxes = PlayerModelLayout.Boxes(PlayerModelShape.Classic).ToDictionary(b => b.Part);
        foreach (var (from, to) in new[] { (PlayerPart.RightLeg, PlayerPart.LeftLeg), (PlayerPart.RightArm, PlayerPart.LeftArm) })
            foreach (var face in Enum.GetValues<SkinFace>())
            {
                // The left limb's outer side is the right limb's outer side, seen in a mirror.
                var sourceFace = face switch { SkinFace.Left => SkinFace.Right, SkinFace.Right => SkinFace.Left, _ => face };
                var (sx, sy, w, h) = boxes[from].FaceRect(sourceFace, false);
                var (tx, ty, _, _) = boxes[to].FaceRect(face, false);
                // Columns run backwards and rows do not: on a face 4 wide, target column 0 comes
                // from source column 3. Both limbs' rectangles must be of one size, as only the
                // source's is used.
                for (int j = 0; j < h; j++)
                    for (int i = 0; i < w; i++)
                        Assert.Equal(oldImage[sx + w - 1 - i, sy + j], image[tx + i, ty + j]);
            }
        // The old picture stays in the top half, and the rest of the new half is see-through.
        Assert.Equal(oldImage[10, 10], image[10, 10]);
        Assert.Equal(0, image[60, 60].A);
        // A skin already 64 x 64 comes back as the same object, not as a copy.
        Assert.Same(skin, SkinTextures.ToModernLayout(skin));
    }

    [Fact]
    public void Decoding_a_legacy_png_gives_a_point_filtered_64_by_64_skin()
    {
        var old = new Texture2D(64, 32);
        old.Fill(new Color32(200, 100, 50, 255));
        var skin = SkinTextures.Decode(old.EncodeToPng());
        Assert.NotNull(skin);
        Assert.Equal((64, 64, FilterMode.Point), (skin!.Width, skin.Height, skin.FilterMode));
        // Bytes that are no picture give null and not an exception.
        Assert.Null(SkinTextures.Decode([1, 2, 3, 4, 5, 6, 7, 8, 9]));
    }
}
