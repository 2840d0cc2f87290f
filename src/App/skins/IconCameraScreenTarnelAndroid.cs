using System.Collections;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>
/// A second camera that renders the painted model once and turns the picture into an icon with a transparent
/// background: the pixels of the bottom-left corner's colour are keyed out, and the sides are cut down to
/// multiples of 4. The camera's object is active only while a snapshot is being made.
/// </summary>
public sealed class IconCameraScreenTarnelAndroid : Component
{
    public Camera? cameraTarnelAndroid;

    public int tileSizeXTarnelAndroid;
    public int tileSizeYTarnelAndroid;

    /// <summary>The snapshot image, made at set-up and reused by every snapshot.</summary>
    public Texture2D? screenTarnelAndroid;

    public UIEvent<Texture2D> GetScreenshotEventTarnelAndroid { get; } = new();

    /// <summary>True from a request until two frames after its snapshot was delivered.</summary>
    public bool IsGenerateScreenshot;

    private bool _setUp;

    protected override void Awake() => SetUp();

    /// <summary>Takes the camera's size and makes the snapshot image; then puts the camera to sleep.</summary>
    public void SetUp()
    {
        if (_setUp || cameraTarnelAndroid == null) return;
        _setUp = true;
        tileSizeXTarnelAndroid = Math.Max(1, cameraTarnelAndroid.PixelWidth);
        tileSizeYTarnelAndroid = Math.Max(1, cameraTarnelAndroid.PixelHeight);
        screenTarnelAndroid = new Texture2D(tileSizeXTarnelAndroid, tileSizeYTarnelAndroid) { Name = "icon snapshot", FilterMode = FilterMode.Point };
        cameraTarnelAndroid.GameObject.SetActive(false);
    }

    /// <summary>Requests a snapshot: the listeners, then the callback, get it at the end of this frame.</summary>
    public void GetScreenshotTarnelAndroid(Action<Texture2D>? callback)
    {
        SetUp();
        if (cameraTarnelAndroid == null)
        {
            Runtime.Log.Error("The icon camera is not set; no snapshot is made.");
            return;
        }
        IsGenerateScreenshot = true;
        cameraTarnelAndroid.GameObject.SetActive(true);
        StartCoroutine(MakeScreenshot(callback));
    }

    private IEnumerator MakeScreenshot(Action<Texture2D>? callback)
    {
        yield return WaitForEndOfFrame.Instance;
        var camera = cameraTarnelAndroid!;
        int w = tileSizeXTarnelAndroid, h = tileSizeYTarnelAndroid;
        var image = screenTarnelAndroid!;
        if (camera.TargetTexture is { } target)
        {
            target.ReadPixels(image, 0, 0, w, h);
        }
        else
        {
            Runtime.Log.Error("The icon camera has no picture to read; the snapshot is empty.");
        }
        KeyOutBackground(image);
        int cw = w - w % 4, ch = h - h % 4;
        if ((cw != image.Width || ch != image.Height) && cw > 0 && ch > 0)
        {
            var cropped = image.Crop(0, 0, Math.Min(cw, image.Width), Math.Min(ch, image.Height));
            image.Destroy();
            screenTarnelAndroid = image = cropped;
        }
        image.Apply();
        camera.GameObject.SetActive(false);
        GetScreenshotEventTarnelAndroid.Invoke(image);
        callback?.Invoke(image);
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        IsGenerateScreenshot = false;
    }

    /// <summary>Every pixel equal in all four channels to the bottom-left one becomes transparent, that one too.</summary>
    public static void KeyOutBackground(Texture2D image)
    {
        var pixels = image.GetPixels32();
        if (pixels.Length == 0) return;
        var key = pixels[0];
        for (int i = 0; i < pixels.Length; i++)
            if (pixels[i] == key) pixels[i] = pixels[i] with { A = 0 };
        image.SetPixels32(pixels);
    }
}
