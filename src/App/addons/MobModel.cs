using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Addons;

/// <summary>One creature of the addon maker.</summary>
public sealed class MobModel
{
    public const string FavoriteKeyPrefix = "MobModelIsInFavorites";

    public string InternalNameTarnelAndroid = "";
    public string DisplayNameTarnelAndroid = "";
    public bool IsNew;

    // The image is asked for by every card built for this creature; one download serves them all.
    private Task<Texture2D>? _image;

    /// <summary>Kept in the preferences store as 1 or 0 under the prefix and the internal name.</summary>
    public bool IsFavorite
    {
        get => Runtime.Current.Prefs.GetInt(FavoriteKeyPrefix + InternalNameTarnelAndroid, 0) == 1;
        set => Runtime.Current.Prefs.SetInt(FavoriteKeyPrefix + InternalNameTarnelAndroid, value ? 1 : 0);
    }

    /// <summary>The decoded image once it has arrived, else null.</summary>
    public Texture2D? CachedImage => _image is { IsCompletedSuccessfully: true } done ? done.Result : null;

    /// <summary>The creature image: downloaded and decoded on the first call, the same texture afterwards.</summary>
    public Task<Texture2D> GetImageTa()
    {
        if (_image is { IsFaulted: false, IsCanceled: false }) return _image;
        return _image = LoadImage();
    }

    private async Task<Texture2D> LoadImage()
    {
        var bytes = await AddonMakerDownload.DownloadMobImage(InternalNameTarnelAndroid);
        return Texture2D.FromEncoded(bytes)
            ?? throw new InvalidDataException($"The image of {InternalNameTarnelAndroid} is not a picture that can be decoded.");
    }

    public override string ToString() => InternalNameTarnelAndroid;
}
