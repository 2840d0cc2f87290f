using System.Numerics;
using BlockShelf.App.Skins;
using BlockShelf.Engine;
using BlockShelf.Engine.Host;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;

namespace BlockShelf.App.Tests.Skins;

/// <summary>A headless scene with one camera looking at the origin along +z, rendering into a picture.</summary>
internal sealed class PlayerModelRendering : IDisposable
{
    public PlayerModelRendering(int width = 256, int height = 512, float distance = 64)
    {
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
        World = new GameObject("World");
        var cameraObject = new GameObject("Camera", World);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -distance);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 35;
        Camera.BackgroundColor = new Color(0.09f, 0.1f, 0.11f, 1);
        Target = new RenderTexture(width, height);
        Camera.TargetTexture = Target;
    }

    public HeadlessHost Host { get; }
    public GameObject World { get; }
    public Camera Camera { get; }
    public RenderTexture Target { get; }

    public Texture2D Render()
    {
        Camera.Render();
        var picture = new Texture2D(Target.Width, Target.Height);
        Target.ReadPixels(picture, 0, 0, Target.Width, Target.Height);
        return picture;
    }

    /// <summary>Saves a picture for a person to look at (the test log names the file).</summary>
    public static string Keep(Texture2D picture, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"blockshelf-{name}.png");
        File.WriteAllBytes(path, picture.EncodeToPng());
        return path;
    }

    public void Dispose() => Host.Dispose();
}
