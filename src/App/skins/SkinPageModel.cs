using System.Collections;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Skins;

/// <summary>
/// The skin page's picture: the skin's own file on a turning player model, the classic or the slim body as the
/// skin's arms say; a drag turns it and the wheel brings it nearer. A cape of the catalogue is worn by a default
/// player shown from behind. The flat picture (the skin's icon) stays while the file is on its way, when it is no
/// skin picture, and wherever 3D is not drawn. The file is read from the storage root when it was downloaded,
/// otherwise fetched into memory only, so opening a page never makes a skin count as downloaded.
/// </summary>
public sealed class SkinPageModel : Component
{
    /// <summary>How many fetched skin files are kept in memory for pages opened again.</summary>
    public const int RememberedFiles = 24;

    /// <summary>How far the model is turned from facing the viewer when it first shows, in degrees.</summary>
    public const float Facing = 25f;

    /// <summary>The flat picture of the skin, and the 3D stage (with its turntable and wheel zoom).</summary>
    public GameObject? flatPicture;
    public ModelStage? stage;
    public ModelTurntable? turntable;

    private readonly Dictionary<string, byte[]> _fetched = new(StringComparer.Ordinal);
    private readonly Queue<string> _fetchOrder = new();
    private ModContentDataTarnelAndroid? _wanted;
    private ModContentDataTarnelAndroid? _loaded;
    private Coroutine? _loading;

    /// <summary>The model shown now (also while 3D is not drawn), or null.</summary>
    public PlayerModel? Model { get; private set; }

    /// <summary>The skin picture on the model, or null while the flat picture stands alone.</summary>
    public Texture2D? Skin { get; private set; }

    /// <summary>Whether the entry shown is a cape (worn by a default player).</summary>
    public bool IsCape { get; private set; }

    /// <summary>Whether the model is on screen, in place of the flat picture.</summary>
    public bool ShowsModel => stage != null && stage.GameObject.ActiveSelf;

    public bool IsLoading => _loading is { IsRunning: true };

    /// <summary>Whether this app's screen draws 3D scenes.</summary>
    public bool CanDrawModel => UiContext.For(Runtime).Backend?.DrawsScenes == true;

    /// <summary>Shows the entry's skin: the flat picture at once, the model once the skin's file is read.</summary>
    public void Show(ModContentDataTarnelAndroid entry)
    {
        _wanted = entry;
        if (_loaded == entry && Model != null) return;
        ShowFlat();
        if (IsActiveAndEnabled) StartLoading();
    }

    protected override void OnEnable()
    {
        if (_wanted != null && (_loaded != _wanted || Model == null) && !IsLoading) StartLoading();
        else if (Model != null) Place();
    }

    private void StartLoading()
    {
        if (_loading != null) StopCoroutine(_loading);
        _loading = StartCoroutine(Load(_wanted!));
    }

    private IEnumerator Load(ModContentDataTarnelAndroid entry)
    {
        var source = entry.UrlPathSourceTarnelAndroid;
        if (string.IsNullOrEmpty(source)) yield break;
        var bytes = _fetched.GetValueOrDefault(source);
        var local = LocalTarnelAndroid.PathTarnelAndroid + source;
        if (bytes == null && Files.Exists(local) && new FileInfo(local).Length <= SkinTextures.MaxFileBytes)
        {
            var read = Files.ReadAllBytesAsync(local);
            yield return read;
            if (read.IsCompletedSuccessfully) bytes = read.Result;
            else Log.Warning($"The skin page could not read {source}: {read.Exception?.GetBaseException().Message}");
        }
        if (bytes == null)
        {
            yield return DropboxHelper.WaitForToken();
            if (!DropboxHelper.HasToken) yield break;
            using var request = DropboxHelper.GetRequestForFileDownload(SceneControllerTarnelAndroid.ServerLocalFolder + source);
            request.MaxBodyBytes = SkinTextures.MaxFileBytes;
            yield return request.Send();
            if (!request.Succeeded || request.Bytes == null)
            {
                Log.Warning($"The skin page could not fetch {source}: {request.Error}; the flat picture stays.");
                yield break;
            }
            bytes = request.Bytes;
            Remember(source, bytes);
        }
        if (_wanted != entry) yield break;
        ShowPicture(entry, source, bytes);
    }

    private void Remember(string source, byte[] bytes)
    {
        if (_fetched.TryAdd(source, bytes)) _fetchOrder.Enqueue(source);
        while (_fetchOrder.Count > RememberedFiles) _fetched.Remove(_fetchOrder.Dequeue());
    }

    private void ShowPicture(ModContentDataTarnelAndroid entry, string source, byte[] bytes)
    {
        if (!EncodedPictureHeader.TryRead(bytes, out int width, out int height, out var problem) || !SkinTextures.IsSkinSize(width, height))
        {
            Log.Warning($"The skin page shows the flat picture of {source}: " + (problem.Length > 0 ? problem : $"{width} x {height} is not a skin's size"));
            return;
        }
        var picture = Texture2D.FromEncoded(bytes);
        if (picture == null)
        {
            Log.Warning($"The skin page shows the flat picture of {source}: it does not decode.");
            return;
        }
        picture.Name = source;
        picture.FilterMode = FilterMode.Point;
        bool cape = IsCapePicture(picture);
        var skin = cape ? DefaultSkins.Create(0) : SkinTextures.ToModernLayout(picture);
        if (skin != picture && !cape) picture.Destroy();
        skin.FilterMode = FilterMode.Point;
        Dress(skin, cape ? picture : null);
        _loaded = entry;
        Place();
    }

    /// <summary>Puts the model in the skin (and the cape) on the stage, replacing the one before.</summary>
    private void Dress(Texture2D skin, Texture2D? cape)
    {
        if (stage == null) return;
        var shape = SkinTextures.LooksSlim(skin) ? PlayerModelShape.Slim : PlayerModelShape.Classic;
        var old = Model;
        var oldSkin = Skin;
        var oldCape = old != null ? old.GetComponentInChildren<PlayerCape>(includeInactive: true)?.Texture : null;
        Model = stage.AddPlayer(shape, PlayerPose.Standing, skin, "SkinPagePlayer");
        if (old is { IsDestroyed: false }) GameObject.DestroyImmediate(old.GameObject);
        oldSkin?.Destroy();
        oldCape?.Destroy();
        Skin = skin;
        IsCape = cape != null;
        if (cape != null) PlayerCape.On(Model).Texture = cape;
        // A cape is shown from behind, where it hangs.
        turntable?.Hold(Model.Transform, IsCape ? 180f + Facing : Facing);
    }

    /// <summary>The model where 3D is drawn, the flat picture elsewhere.</summary>
    private void Place()
    {
        bool model = Model != null && CanDrawModel;
        stage?.GameObject.SetActive(model);
        flatPicture?.SetActive(!model);
    }

    private void ShowFlat()
    {
        stage?.GameObject.SetActive(false);
        flatPicture?.SetActive(true);
    }

    /// <summary>
    /// A 64 x 32 picture is a cape rather than a skin of the old layout when the place of the right leg is empty:
    /// a cape's picture uses only its top-left part and the wings beside it.
    /// </summary>
    public static bool IsCapePicture(Texture2D picture)
    {
        if (!SkinTextures.IsLegacyLayout(picture) || picture.IsCompressed) return false;
        var image = new SkinImage(picture);
        for (int y = 20; y < 32; y++)
            for (int x = 0; x < 16; x++)
                if (image[x, y].A != 0) return false;
        return true;
    }
}
