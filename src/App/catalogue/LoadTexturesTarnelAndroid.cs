using System.Collections;
using BlockShelf.App.Delivery;
using BlockShelf.App.Navigation;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// Loads raw icon files (ETC2 blocks followed by width and height) in four steps 0.1 s apart: read,
/// create, load the blocks, hand over. The work runs on the navigation hub, which lives as long as the scene.
/// </summary>
public static class LoadTexturesTarnelAndroid
{
    public const float StepSeconds = 0.1f;

    /// <summary>The largest raw icon file there can be: RGBA8 blocks of the largest icon, and the trailer.</summary>
    public static readonly long MaxFileBytes =
        RawIconFile.TrailerSize + Etc2Codec.DataSize(Etc2Format.Rgba8, PictureBudget.Icon.MaxSide, PictureBudget.Icon.MaxSide);

    /// <summary>Paths whose raw icon file failed to load during this run; never emptied within a run.</summary>
    public static List<string> _brokenTextures => Runtime.Current.Registry.Get<BrokenTextures>().Paths;

    private sealed class BrokenTextures
    {
        public readonly List<string> Paths = [];
    }

    public static void LoadLocalTextureTarnelAndroid(string shortLocalPathTarnelAndroid, Action<Texture2D> onLoaded)
    {
        var hub = PanelsAndBtnsTarnelAndroid.Default;
        if (hub == null || !hub.IsActiveAndEnabled)
        {
            Log.Warning($"No navigation hub to load {shortLocalPathTarnelAndroid} on.");
            return;
        }
        hub.StartCoroutine(Load(shortLocalPathTarnelAndroid, onLoaded));
    }

    private static IEnumerator Load(string path, Action<Texture2D> onLoaded)
    {
        if (_brokenTextures.Contains(path)) yield break;

        yield return new WaitForSeconds(StepSeconds);
        var local = LocalTarnelAndroid.PathTarnelAndroid + path;
        // A file larger than the largest icon there can be is broken whatever it says: it is not read at all.
        long length;
        try { length = new FileInfo(local).Length; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { length = -1; }
        byte[] file = [];
        if (length <= MaxFileBytes)
        {
            var read = Files.ReadAllBytesAsync(local);
            while (!read.IsCompleted) yield return null;
            if (!read.IsCompletedSuccessfully)
            {
                Log.Warning($"Could not read the icon {path}: {read.Exception?.GetBaseException().Message}");
                yield break;
            }
            file = read.Result;
        }

        yield return new WaitForSeconds(StepSeconds);
        // Only an intact file within the icon budget gets an image of the size it claims; nothing is
        // allocated at what a broken trailer says.
        int width = 1, height = 1;
        var format = Etc2Format.Rgba8;
        bool intact = length <= MaxFileBytes && RawIconFile.TryParseHeader(file, out width, out height, out format)
            && PictureBudget.Icon.Allows(width, height);
        if (!intact) (width, height, format) = (1, 1, Etc2Format.Rgba8);
        Texture2D image;
        try { image = new Texture2D(width, height, Texture2D.FromEtc2(format)) { Name = path }; }
        catch (ArgumentOutOfRangeException) { image = new Texture2D(1, 1, TextureFormat.Etc2Rgba8) { Name = path }; intact = false; }

        yield return new WaitForSeconds(StepSeconds);
        if (!intact || !image.LoadRawTextureData(RawIconFile.PixelData(file, width, height, format)))
        {
            _brokenTextures.Add(path);
            Log.Warning($"The icon {path} is broken ({length} bytes{TrailerText(file)}); it is not shown.");
            // The broken picture is still handed over once, as an invisible one rather than a black block.
            image = new Texture2D(1, 1) { Name = path };
            image.Fill(new Color32(0, 0, 0, 0));
        }
        image.FilterMode = FilterMode.Bilinear;
        image.Apply();

        yield return new WaitForSeconds(StepSeconds);
        try { onLoaded(image); }
        catch (Exception ex) { Log.Error($"Icon callback for {path} failed: {ex}"); }
    }

    private static string TrailerText(byte[] file) =>
        file.Length < RawIconFile.TrailerSize ? "" :
        $", claiming {System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(file.Length - 8))} x {System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(file.Length - 4))}";
}
