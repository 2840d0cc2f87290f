/*
 * Renders scenes of player models off screen and judges the pictures by counting pixels. Both
 * tests go through InHiddenWindow, which opens a window for the graphics context and passes in a
 * scene and a GPU device. The Device property of the scene's Scene3D decides who draws: the GPU
 * device when set, the software rasteriser when null. One test checks that each template shows up
 * in its own column, the other renders one scene both ways and compares the results pixel by
 * pixel.
 */
using System.Numerics;
using BlockShelf.App.Skins;
using BlockShelf.App.Tests.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Raylib;
using BlockShelf.Engine.Rendering;
using BlockShelf.Tests.Shared;
using Raylib_cs;
using Color = BlockShelf.Engine.Color;
using Material = BlockShelf.Engine.Rendering.Material;
using Xunit.Abstractions;
using Rl = Raylib_cs.Raylib;

namespace BlockShelf.App.Tests.Window;

/// <summary>A camera's picture drawn by the GPU in a real (hidden) window and by the software rasteriser must agree.</summary>
public class GpuPictureTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void The_six_templates_drawn_by_the_gpu()
    {
        InHiddenWindow("templates", 1200, 400, 90, (scene, device) =>
        {
            var templates = PlayerModelTemplates.Create();
            for (int i = 0; i < templates.Length; i++)
            {
                var model = templates[i].Instantiate(scene.World);
                // Centres run from -50 to 50 in steps of 20, which gives each template a column of
                // its own in the wide picture.
                model.Transform.LocalPosition = new Vector3(-50 + i * 20, 0, 0);
                model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            }
            Engine.Rendering.Scene3D.For(scene.Host.Runtime).Device = device;
            var picture = scene.Render();
            output.WriteLine(PlayerModelRendering.Keep(picture, "gpu-templates"));
            // Six figures side by side, about 145 pixels apart from x = 175.
            var background = scene.Camera.BackgroundColor.ToColor32();
            // Column 0 spans x 175 to 319 and column 5 spans 900 to 1044, inside the 1200 pixel
            // width. Counting per column means one missing template fails under its own index,
            // however well the others are drawn.
            for (int i = 0; i < 6; i++)
            {
                int covered = 0;
                for (int y = 0; y < picture.Height; y++)
                    for (int x = 175 + i * 145; x < 175 + (i + 1) * 145; x++)
                        if (picture.GetPixel(x, y) != background) covered++;
                Assert.True(covered > 3000, $"template {i}: {covered} pixels");
            }
        });
    }

    [SkippableFact]
    public void The_gpu_and_the_software_rasteriser_draw_the_same_models()
    {
        InHiddenWindow("3d check", 320, 480, 80, (scene, device) =>
        {
            var templates = PlayerModelTemplates.Create();
            // The page number picks the template and also serves as its z position, so the two
            // models stand at different depths.
            foreach (var (page, x, turn) in new[] { (2, -7f, 0.5f), (4, 9f, -0.8f) })
            {
                var model = templates[page].Instantiate(scene.World);
                model.Transform.LocalPosition = new Vector3(x, 0, page);
                model.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(turn, 0.2f, 0);
            }
            // A see-through box in front shows that blending agrees too.
            var glass = new Engine.Scene.GameObject("Glass", scene.World);
            glass.Transform.LocalPosition = new Vector3(0, -8, -12);
            var renderer = glass.AddComponent<MeshRenderer>();
            renderer.Mesh = PlayerModelMesh.Create(PlayerModelShape.Classic, new PlayerPose(), false);
            glass.Transform.LocalScale = new Vector3(0.4f);
            renderer.Material = new Material { Mode = MaterialMode.Transparent, Color = new Color(0.4f, 0.8f, 1f, 0.45f), Lit = false };

            var world = Engine.Rendering.Scene3D.For(scene.Host.Runtime);

            // Nothing in the scene changes between the two renders except Device, so a difference
            // in the pictures comes from the drawing alone.
            world.Device = device;
            var gpu = scene.Render();
            world.Device = null;
            var software = scene.Render();
            output.WriteLine(PlayerModelRendering.Keep(gpu, "gpu-picture"));
            output.WriteLine(PlayerModelRendering.Keep(software, "software-picture"));

            var a = gpu.GetPixels32();
            var b = software.GetPixels32();
            int differing = 0, covered = 0;
            long total = 0;
            var background = scene.Camera.BackgroundColor.ToColor32();
            for (int i = 0; i < a.Length; i++)
            {
                // The largest gap in a single channel, not the sum. Pixels (10, 20, 30, 255) and
                // (12, 20, 25, 255) give 5, which counts as differing.
                int d = Math.Max(Math.Max(Math.Abs(a[i].R - b[i].R), Math.Abs(a[i].G - b[i].G)), Math.Max(Math.Abs(a[i].B - b[i].B), Math.Abs(a[i].A - b[i].A)));
                total += d;
                if (d > 3) differing++;
                // Coverage is taken from the software picture, which acts as the reference for the
                // limits below.
                if (b[i] != background) covered++;
            }
            output.WriteLine($"{covered} model pixels; {differing} of {a.Length} pixels differ by more than 3; mean difference {total / (double)a.Length:F3}");
            // The picture has 153600 pixels, so more than 15360 must be covered. Without this, two
            // empty pictures would agree perfectly. At 20000 covered pixels the next check allows
            // fewer than 400 to differ.
            Assert.True(covered > a.Length / 10, "the models should cover a good part of the picture");
            // Only pixels on edges, where the two decide a pixel centre on the line differently, may differ.
            Assert.True(differing < covered / 50, $"{differing} pixels differ");
            // Catches a slight shift over the whole picture that the threshold of 3 lets through:
            // if each pixel were off by 2, none would count as differing, yet the mean would be 2.
            Assert.True(total / (double)a.Length < 1.0);
        });
    }

    /// <summary>Runs a check with a hidden window open, a scene of player models and the window's 3D device.</summary>
    private static void InHiddenWindow(string title, int width, int height, float fieldOfView, Action<PlayerModelRendering, RaylibScene3D> check)
    {
        Skip.IfNot(VirtualDisplay.Available, $"No display for the window: {VirtualDisplay.Unavailable}");
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the flags when it creates the window, so this has to come before
        // InitWindow.
        Rl.SetConfigFlags(ConfigFlags.HiddenWindow);
        // The window's size has no bearing on the pictures, whose size goes to the scene instead.
        Rl.InitWindow(64, 64, title);
        try
        {
            Skip.IfNot(Rl.IsWindowReady(), "The window could not be opened.");
            using var scene = new PlayerModelRendering(width, height, fieldOfView);
            var log = scene.Host.Runtime.Log;
            using var backend = new RaylibBackend(log);
            // Disposal runs device, backend, scene, and all of it before the finally block closes
            // the window, because GPU resources have to be released while the graphics context
            // still exists.
            using var device = new RaylibScene3D(backend.TextureId, log);
            check(scene, device);
        }
        finally
        {
            Rl.CloseWindow();
        }
    }
}
