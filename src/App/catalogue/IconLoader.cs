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

    /// <summary>Read the file as a PNG or JPEG picture, after a wait of k seconds for the k-th enabled loader.</summary>
    public bool _rawImage;

    /// <summary>After a picture arrives, grow the element to its parent's height.</summary>
    public bool _fitTexture;

    public Image? _iconImage;
    private string? _iconPath;
    public string? iconName;
    private Texture2D? _shown;

    public string? IconPath => _iconPath;
    public Texture2D? ShownTexture => _shown;

    protected override void Awake() => _iconImage ??= GetComponent<Image>();

    protected override void OnEnable() => Init();

    protected override void OnDisable()
    {
        _allInstances.Remove(this);
        Clear();
    }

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
            _shown.Destroy();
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
        var downloader = ContentDownloaderTarnelAndroid.Instance;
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
            else texture.Destroy();
        });
    }

    private IEnumerator ReadEncodedPicture(string path)
    {
        int k = Math.Max(0, _allInstances.IndexOf(this));
        Log.Info("WAIT " + k);
        yield return new WaitForSeconds(k);
        var local = LocalTarnelAndroid.PathTarnelAndroid + path;
        if (!File.Exists(local)) yield break;

        var read = Files.ReadAllBytesAsync(local);
        while (!read.IsCompleted) yield return null;
        if (!read.IsCompletedSuccessfully)
        {
            Log.Warning($"Could not read the picture {path}: {read.Exception?.GetBaseException().Message}");
            yield break;
        }
        // Decoding and compressing take longer than a frame for large pictures: done off the main thread.
        var convert = Runtime.Track(Task.Run(() => Convert(read.Result, path)));
        while (!convert.IsCompleted) yield return null;
        var texture = convert.Result;
        if (texture != null && path != _iconPath)
        {
            texture.Destroy();
            yield break;
        }
        if (texture == null)
        {
            Log.Warning($"The picture {path} is not a PNG or JPEG picture of at least 4 x 4 pixels; it is not shown.");
            yield break;
        }
        SetTexture(texture);
    }

    /// <summary>Decodes, crops to multiples of 4 (dropping the rightmost columns and top rows) and compresses to ETC2.</summary>
    internal static Texture2D? Convert(byte[] encoded, string name)
    {
        var picture = Texture2D.FromEncoded(encoded);
        if (picture == null) return null;
        var cropped = ReadyTextureWriter.CropToBlocks(picture);
        if (cropped == null) return null;
        var compressed = Texture2D.CompressEtc2(cropped, picture.SourceHasAlpha ? Etc2Format.Rgba8 : Etc2Format.Rgb);
        compressed.Name = name;
        return compressed;
    }

    public void SetTexture(Texture2D texture)
    {
        if (_iconImage == null || IsDestroyed || _iconImage.IsDestroyed)
        {
            texture.Destroy();
            return;
        }
        if (_shown != null && _shown != texture) _shown.Destroy();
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
