using System.Collections;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;

namespace BlockShelf.App.Skins;

/// <summary>
/// Converts every picture in "ToTexture" under the storage root into a ready texture in "ReadyTexture",
/// once, when it is set up. Conversions start 50 ms apart and overlap, but only a few run at a time, so
/// the main thread and the network keep their threads; a picture whose ready texture is already newer
/// than it is not converted again, and one larger than an icon may be is refused from its header.
/// </summary>
public sealed class ConvertTextureTarnelAndroid : Component
{
    public const string SourceFolder = "ToTexture";
    public const string TargetFolder = "ReadyTexture";

    /// <summary>Conversions under way.</summary>
    public int Running { get; private set; }

    /// <summary>How many conversions are handed to the picture workers at the same time.</summary>
    public static readonly int Workers = Math.Max(1, PictureWorkers.Count - 1);

    private int _working;

    protected override void Start() => StartCoroutine(ConvertAll());

    private IEnumerator ConvertAll()
    {
        var source = LocalTarnelAndroid.PathTarnelAndroid + SourceFolder;
        if (!Directory.Exists(source)) yield break;
        var target = LocalTarnelAndroid.PathTarnelAndroid + TargetFolder;
        foreach (var file in Directory.GetFiles(source).Order(StringComparer.Ordinal))
        {
            if (Files.IsTempFile(file) || IsUpToDate(file, Path.Combine(target, Path.GetFileName(file)))) continue;
            StartCoroutine(Convert(file));
            yield return new WaitForSeconds(0.05f);
        }
    }

    private IEnumerator Convert(string file)
    {
        Running++;
        var read = Files.ReadAllBytesAsync(file);
        while (!read.IsCompleted) yield return null;
        if (!read.IsCompletedSuccessfully)
        {
            Running--;
            Log.Warning($"Could not read {file}: {read.Exception?.GetBaseException().Message}");
            yield break;
        }

        // Decoding and compressing a large picture takes longer than a frame: it runs on the picture workers,
        // and only a few at a time, so that icons shown meanwhile do not queue behind a whole folder.
        while (_working >= Workers) yield return null;
        _working++;
        var work = Runtime.Track(PictureWorkers.Run(() => Compress(file, read.Result)));
        while (!work.IsCompleted) yield return null;
        _working--;
        var (bytes, problem) = work.Result;
        if (bytes == null)
        {
            Running--;
            Log.Warning(problem!);
            yield break;
        }
        Log.Info("Compressed");

        var targetDir = LocalTarnelAndroid.PathTarnelAndroid + TargetFolder;
        Directory.CreateDirectory(targetDir);
        var write = Files.WriteAllBytesAtomicAsync(Path.Combine(targetDir, Path.GetFileName(file)), bytes);
        while (!write.IsCompleted) yield return null;
        Running--;
        if (!write.IsCompletedSuccessfully)
            Log.Error($"Could not write the ready texture of {file}: {write.Exception?.GetBaseException().Message}");
    }

    /// <summary>True when the ready texture exists and was written after its picture last changed.</summary>
    private static bool IsUpToDate(string source, string ready)
    {
        var r = new FileInfo(ready);
        return r.Exists && r.Length > 0 && r.LastWriteTimeUtc >= File.GetLastWriteTimeUtc(source);
    }

    private static (byte[]? Bytes, string? Problem) Compress(string file, byte[] encoded)
    {
        if (!EncodedPictureHeader.TryRead(encoded, out int width, out int height, out var problem))
            return (null, $"{file} is not a PNG or JPEG picture ({problem}); not converted.");
        if (!PictureBudget.Icon.Allows(width, height))
            return (null, $"{file} is {width} x {height} pixels, more than a ready texture may be ({PictureBudget.Icon}); not converted.");
        var picture = Texture2D.FromEncoded(encoded, PictureBudget.Icon);
        if (picture == null) return (null, $"{file} is not a PNG or JPEG picture; not converted.");
        var cropped = ReadyTextureWriter.CropToBlocks(picture);
        if (cropped == null) return (null, $"{file} is smaller than 4 x 4 pixels; not converted.");
        // The conversion runs at normal quality: the fast search.
        return (ReadyTextureWriter.Encode(cropped, picture.SourceHasAlpha, Etc2Quality.Fast), null);
    }
}
