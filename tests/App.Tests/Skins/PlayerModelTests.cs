using System.Numerics;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using Xunit.Abstractions;

namespace BlockShelf.App.Tests.Skins;

public class PlayerModelTests(ITestOutputHelper output)
{
    [Fact]
    public void The_six_templates_render_their_default_skins()
    {
        using var scene = new PlayerModelRendering(1200, 400, 90);
        var templates = PlayerModelTemplates.Create();
        for (int i = 0; i < templates.Length; i++)
        {
            var model = templates[i].Instantiate(scene.World);
            model.Transform.LocalPosition = new Vector3(-50 + i * 20, 0, 0);
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        }
        var picture = scene.Render();
        output.WriteLine(PlayerModelRendering.Keep(picture, "templates"));
    }
}
