/*
 * Checks the cape's mesh by its vertices, its look by rendered pixels, and its attachment to the
 * model. The rendering test paints the two faces of the cape in different colours over a grey
 * player, then counts those colours in the middle of the picture. The player faces negative z, so
 * the back and the cape are on the positive side.
 */
using System.Numerics;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using Xunit.Abstractions;

namespace BlockShelf.App.Tests.Skins;

public class PlayerCapeTests(ITestOutputHelper output)
{
    private static readonly Color32 Grey = new(120, 120, 120, 255), Red = new(230, 20, 20, 255), Blue = new(20, 20, 230, 255);

    /// <summary>A cape picture whose outer face is red and whose inner face (towards the body) is blue.</summary>
    private static Texture2D Cape()
    {
        var cape = new Texture2D(64, 32) { FilterMode = FilterMode.Point };
        var image = new SkinImage(cape);
        // Grey goes on first and the two faces over it, so column 0, column 11 and row 0 stay grey
        // as the cape's edges. Point filtering keeps red and blue from blending into their
        // neighbours.
        image.Fill(0, 0, 22, 17, Grey);
        image.Fill(1, 1, 10, 16, Red);
        image.Fill(12, 1, 10, 16, Blue);
        cape.Apply();
        return cape;
    }

    [Fact]
    public void The_cape_hangs_from_the_shoulders_behind_the_back_and_swings_away_from_the_legs()
    {
        var body = PlayerModelLayout.Boxes(PlayerModelShape.Classic).Single(b => b.Part == PlayerPart.Body);
        float back = body.Min.Z + body.Size.Z;
        var vertices = PlayerCape.CreateMesh().Vertices;
        // Six faces with four vertices each.
        Assert.Equal(24, vertices.Length);
        Assert.All(vertices, v => Assert.True(v.Z > back, $"{v} is not behind the back at z {back}"));
        Assert.Equal(body.Min.Y + body.Size.Y, vertices.Max(v => v.Y), 0.2f);
        Assert.Equal(10, vertices.Max(v => v.X) - vertices.Min(v => v.X), 0.01f);
        // The lower edge stands further from the body than the upper one.
        float top = vertices.Where(v => v.Y > 7).Min(v => v.Z), bottom = vertices.Where(v => v.Y < -6).Min(v => v.Z);
        // Min throws on an empty sequence, so the limits of 7 and -6 also require the mesh to have
        // vertices near both edges.
        Assert.True(bottom > top + 1, $"lower edge at z {bottom}, upper at {top}");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(180f, true)]
    public void The_cape_is_seen_on_the_back_and_hidden_by_the_body_from_the_front(float yaw, bool capeSeen)
    {
        using var scene = new PlayerModelRendering(256, 512, 70);
        var skin = new Texture2D(64, 64) { FilterMode = FilterMode.Point };
        new SkinImage(skin).Fill(0, 0, 64, 64, Grey);
        skin.Apply();
        var model = PlayerModel.Create(scene.World, PlayerModelShape.Classic, PlayerPose.Standing, skin);
        PlayerCape.On(model).Texture = Cape();
        // At yaw 0 the camera sees the player's front, at 180 degrees the back.
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var picture = scene.Render();
        output.WriteLine(PlayerModelRendering.Keep(picture, $"cape-{yaw}"));

        // The middle of the body, on screen.
        int red = 0, blue = 0;
        // In a 256 x 512 picture this covers rows 256 to 319 and columns 112 to 143, which is 2048
        // pixels.
        for (int y = picture.Height / 2; y < picture.Height * 5 / 8; y++)
            for (int x = picture.Width * 7 / 16; x < picture.Width * 9 / 16; x++)
            {
                var p = picture.GetPixel(x, y);
                // The limits leave room for shading, while the grey of the skin fails both tests
                // because its channels are equal.
                if (p.R > 120 && p.G < 60 && p.B < 60) red++;
                if (p.B > 120 && p.R < 60 && p.G < 60) blue++;
            }
        // The inner face lies against the back, so blue may not appear from either side.
        Assert.Equal(0, blue);
        if (capeSeen) Assert.True(red > 100, $"{red} red pixels where the cape hangs");
        else Assert.Equal(0, red);
    }

    [Fact]
    public void A_model_has_one_cape_on_its_own_layer()
    {
        using var scene = new PlayerModelRendering();
        var model = PlayerModel.Create(scene.World, PlayerModelShape.Slim, PlayerPose.Standing, null, layer: 7);
        var cape = PlayerCape.On(model);
        // A second call has to return the cape already there and not hang another one on the
        // model.
        Assert.Same(cape, PlayerCape.On(model));
        // On is given no layer, so the 7 must come from the model.
        Assert.Equal(7, cape.Renderer.Layer);
        Assert.Same(model.GameObject, cape.GameObject.Parent);
    }
}
