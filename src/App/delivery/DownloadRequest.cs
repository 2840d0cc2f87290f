using BlockShelf.App.Catalogue;

namespace BlockShelf.App.Delivery;

/// <summary>
/// The download a description's button asked for: the entry's source path, where it lands, which button was
/// tapped, and whether the file goes on to the gallery (the skin's export).
/// </summary>
public sealed record DownloadRequest(string Source, int Button, bool ExportToGallery = false)
{
    /// <summary>The skin description's export button; its label is written on <see cref="SkinInstallButton"/>.</summary>
    public const int SkinExportButton = 3;

    /// <summary>The description's own button (mods, maps, texture packs, seeds, wallpapers).</summary>
    public const int DescriptionButton = 0;

    /// <summary>The skin description's download and install button.</summary>
    public const int SkinInstallButton = 1;

    /// <summary>A further button that the confirmation handles like a skin's.</summary>
    public const int SkinLikeButton = 2;

    /// <summary>The storage root followed by the source path.</summary>
    public string LocalPath { get; } = LocalTarnelAndroid.PathTarnelAndroid + Source;

    /// <summary>The cloud folder's prefix followed by the source path.</summary>
    public string CloudPath => SceneControllerTarnelAndroid.ServerLocalFolder + Source;

    public bool IsOnDisk => File.Exists(LocalPath);

    public bool IsExport => Button == SkinExportButton;

    /// <summary>The entry's name, as the downloads list shows it.</summary>
    public string Title { get; init; } = "";

    /// <summary>The group of the entry's section.</summary>
    public int Group { get; init; } = -1;
}
