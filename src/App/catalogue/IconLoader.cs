using System.Collections;
using System.Numerics;
using BlockShelf.App.Delivery;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.Tweening;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// Shows the picture that the nearest icon-path holder above it names, from the storage root, having it
/// downloaded first when it is not there. It loads each time it is shown and forgets the picture when hidden.
/// </summary>
public sealed class IconLoader : Component
{
    /// <summary>The loaders enabled now, in the order they were enabled.</summary>
    public static List<IconLoader> _allInstances => Engine.Runtime.Current.Registry.Get<Instances>().Enabled;

    private sealed class Instances
    {
        public readonly List<IconLoader> Enabled = [];
    }

    /// <summary>Read the file as a PNG or JPEG picture, after a wait of k seconds for the k-th enabled loader (none for a picture this run has decoded already).</summary>
    public bool _rawImage;

    /// <summary>After a picture arrives, grow the element to its parent's height.</summary>
    public bool _fitTexture;

    /// <summary>The largest encoded picture this loader's use accepts; larger ones are refused from their header.</summary>
    public PictureBudget _budget = PictureBudget.Icon;

    public Image? _iconImage;
    private string? _iconPath;
    public string? iconName;
    private Texture2D? _shown;

    public string? IconPath => _iconPath;
    public Texture2D? ShownTexture => _shown;

    // Resolved when the loader wakes; a loader in a scene without a download manager reads only files already there.
    private ContentDownloaderTarnelAndroid? _downloader;

    protected override void Awake()
    {
        _iconImage ??= GetComponent<Image>();
        _downloader = Runtime.Registry.Find<ContentDownloaderTarnelAndroid>();
    }

    protected override void OnEnable() => Init();

    protected override void OnDisable()
    {
        _allInstances.Remove(this);
        Clear();
    }

    protected override void OnDestroy() => Clear();

    public void Init()
    {
        if (!_allInstances.Contains(this)) _allInstances.Add(this);
        Clear();
        var holder = GameObject.GetComponentInParent<IContentIconHolder>();
        if (holder == null) return;
        StartCoroutine(WaitForPath(holder));
    }

    private IEnumerator WaitForPath(IContentIconHolder holder)
    {
        while (true)
        {
            var path = holder.GetContentIconPath();
            if (path != null)
            {
                _iconPath = path;
                LoadIcon();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Makes the element show nothing and frees the picture it showed.</summary>
    public void Clear()
    {
        if (_iconImage == null) return;
        _iconImage.Color = new Engine.Color(1, 1, 1, 0);
        if (_shown != null)
        {
            if (_iconImage.Texture == _shown) _iconImage.Texture = null;
            Forget(_shown);
            _shown = null;
        }
    }

    public void LoadIcon()
    {
        var path = _iconPath;
        if (path == null) return;
        iconName = path;
        var local = LocalTarnelAndroid.PathTarnelAndroid + path;
        if (File.Exists(local))
        {
            ReadIconFromFiles(path);
            return;
        }
        var downloader = _downloader is { IsDestroyed: false } found ? found : null;
        downloader?.DownloadFileWebTarnelAndroid(path, local, path, false, false, _ =>
        {
            // The loader may have been given another path while this one downloaded: only its current picture is shown.
            if (!IsDestroyed && path == _iconPath) ReadIconFromFiles(path);
        });
    }

    public void ReadIconFromFiles(string path)
    {
        if (_rawImage)
        {
            // A hidden loader of encoded pictures reads nothing now: showing it again loads the file anew.
            // (Reading a PNG as a raw icon would only mark a good picture as broken.)
            if (GameObject.ActiveInHierarchy) StartCoroutine(ReadEncodedPicture(path));
            return;
        }
        LoadTexturesTarnelAndroid.LoadLocalTextureTarnelAndroid(path, texture =>
        {
            if (path == _iconPath) SetTexture(texture);
            else Forget(texture);
        });
    }

    private IEnumerator ReadEncodedPicture(string path)
    {
        var local = LocalTarnelAndroid.PathTarnelAndroid + path;
        // The wait spreads the reading and decoding of a list's pictures over time; a picture this run has
        // decoded already needs neither, so it is shown at once.
        if (DecodedPictureCache.KeyFor(path, local, _budget) is { } known && DecodedPictureCache.Shared.IsDecoded(known)
            && DecodedPictureCache.Shared.Borrow(known) is { } decoded)
        {
            SetTexture(decoded);
            yield break;
        }
        int k = Math.Max(0, _allInstances.IndexOf(this));
        Log.Info("WAIT " + k);
        yield return new WaitForSeconds(k);
        if (DecodedPictureCache.KeyFor(path, local, _budget) is not { } key) yield break;

        // Loaders showing the same file share one decoding and one picture for the run; a picture that was
        // refused or did not decode is remembered as such, and not read again.
        var cache = DecodedPictureCache.Shared;
        var budget = _budget;
        var runtime = Runtime;
        var conversion = cache.GetOrAdd(key, () => ConvertFileAsync(runtime, local, path, budget));
        while (!conversion.IsCompleted) yield return null;
        var texture = cache.Borrow(key);
        if (texture != null && path != _iconPath)
        {
            // The loader was given another path while this picture was being read.
            Forget(texture);
            yield break;
        }
        if (texture == null) yield break;
        SetTexture(texture);
    }

    /// <summary>Reads a picture and converts it on the picture workers; null (with its warning) when it is refused or broken.</summary>
    private static Task<Texture2D?> ConvertFileAsync(Engine.Runtime runtime, string local, string path, PictureBudget budget)
    {
        var log = runtime.Log;
        // Decoding and compressing take longer than a frame for large pictures: done on the picture workers.
        return runtime.Track(PictureWorkers.Run(() =>
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(local); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Could not read the picture {path}: {ex.Message}");
                return null;
            }
            var texture = Convert(bytes, path, budget, out var problem);
            if (texture == null) log.Warning($"The picture {path} is not shown: {problem}.");
            return texture;
        }));
    }

    /// <summary>Decodes, crops to multiples of 4 (dropping the rightmost columns and top rows) and compresses to ETC2 in the fast mode.</summary>
    internal static Texture2D? Convert(byte[] encoded, string name) => Convert(encoded, name, PictureBudget.Icon, out _);

    /// <summary>
    /// As above, reading the size from the header first: a picture whose header is broken, or whose size is
    /// beyond the budget, is refused before anything is decoded.
    /// </summary>
    internal static Texture2D? Convert(byte[] encoded, string name, PictureBudget budget, out string problem)
    {
        if (!EncodedPictureHeader.TryRead(encoded, out int width, out int height, out var headerProblem))
        {
            problem = headerProblem;
            return null;
        }
        if (!budget.Allows(width, height))
        {
            problem = $"it is {width} x {height} pixels, more than its use takes ({budget})";
            return null;
        }
        var picture = Texture2D.FromEncoded(encoded, budget);
        if (picture == null)
        {
            problem = "it is not a PNG or JPEG picture that decodes";
            return null;
        }
        var cropped = ReadyTextureWriter.CropToBlocks(picture);
        if (cropped == null)
        {
            problem = "it is smaller than 4 x 4 pixels";
            return null;
        }
        var compressed = Texture2D.CompressEtc2(cropped, picture.SourceHasAlpha ? Etc2Format.Rgba8 : Etc2Format.Rgb, Etc2Quality.Fast);
        compressed.Name = name;
        problem = "";
        return compressed;
    }

    /// <summary>Lets go of a picture: one borrowed from the cache goes back to it, one of our own is destroyed.</summary>
    private static void Forget(Texture2D texture)
    {
        if (DecodedPictureCache.Shared.Owns(texture)) DecodedPictureCache.Shared.Release(texture);
        else texture.Destroy();
    }

    public void SetTexture(Texture2D texture)
    {
        // A hidden loader holds no picture (showing it again loads anew), so one arriving meanwhile is let go.
        if (_iconImage == null || IsDestroyed || _iconImage.IsDestroyed || !IsActiveAndEnabled)
        {
            Forget(texture);
            return;
        }
        if (_shown != null && _shown != texture) Forget(_shown);
        _shown = texture;
        _iconImage.Color = Engine.Color.White;
        _iconImage.Texture = texture;
        if (_fitTexture) FitTexture();
    }

    /// <summary>Grows the element from nothing to its parent's height, keeping the picture's aspect ratio.</summary>
    public void FitTexture()
    {
        if (_iconImage == null || _shown == null) return;
        var rect = _iconImage.RectTransform;
        rect.SizeDelta = Vector2.Zero;
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.SizeDelta = new Vector2(_shown.Width, _shown.Height);
        float a = rect.ParentRect?.Height ?? rect.Height;
        float b = rect.Height;
        rect.AnchoredPosition = Vector2.Zero;
        var s = rect.SizeDelta;
        rect.SizeDelta = Vector2.Zero;
        var target = b > 0 ? s * (a / b) : Vector2.Zero;
        Runtime.Tweens.Kill(rect);
        Runtime.Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, target, 0.25f).SetEase(Ease.OutQuad).SetTarget(rect);
    }
}
