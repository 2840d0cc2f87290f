/*
 * Holds the JSON member names that tie the catalogue code to the layout of its index data: one key
 * per content group, then the keys of the fields inside that group's items. The values are opaque
 * and must equal the names in the data exactly, since ContentIndexReader compares member names
 * byte for byte, case included. Being constants, they are copied into assemblies that use them, so
 * a changed value needs those rebuilt.
 */
namespace BlockShelf.App.Catalogue;

/// <summary>The short fixed keys of the content index.</summary>
public static class ConstantsTarnelAndroid
{
    public const string KeyModsTarnelAndroid = "78b6f";
    public const string KeyMapsTarnelAndroid = "affn2q";
    public const string KeySkinsTarnelAndroid = "kxru5";
    public const string KeyTexturesTarnelAndroid = "aauunj_kgp";
    public const string KeySeedsTarnelAndroid = "n64_1ci";

    public const string KeyModsNameTarnelAndroid = "9j855hivi";
    public const string KeyModsUrlPathSourceTarnelAndroid = "u7o8313";
    public const string KeyModsUrlPathIconTarnelAndroid = "v8m0p";
    public const string KeyModsDescriptionTarnelAndroid = "9ccmyn";

    public const string KeyMapsNameTarnelAndroid = "vga";
    public const string KeyMapsUrlPathSourceTarnelAndroid = "m02pizonk";
    public const string KeyMapsUrlPathIconTarnelAndroid = "ipokmkh";
    public const string KeyMapsDescriptionTarnelAndroid = "kf2va0ls5";

    /// <summary>
    /// Skins have no name or description key here; the reader accepts a kind lacking those two and
    /// leaves the fields unread, but needs a source and an icon key.
    /// </summary>
    public const string KeySkinsUrlPathSourceTarnelAndroid = "i8v";
    public const string KeySkinsUrlPathIconTarnelAndroid = "0zvi73";

    public const string KeyTexturesNameTarnelAndroid = "xdog0mbwkl";
    public const string KeyTexturesUrlPathSourceTarnelAndroid = "2wu2l_3";
    public const string KeyTexturesUrlPathIconTarnelAndroid = "xsov";
    public const string KeyTexturesDescriptionTarnelAndroid = "mdt_7tr75";

    public const string KeySeedsNameTarnelAndroid = "oy8isx";
    public const string KeySeedsUrlPathSourceTarnelAndroid = "32ezlc8kz";
    public const string KeySeedsUrlPathIconTarnelAndroid = "m_n";
    public const string KeySeedsDescriptionTarnelAndroid = "r0ke";

    /// <summary>Wallpapers index: the list member and the file-name member of each record.</summary>
    public const string KeyWallpapersList = "nx3wh_list";
    public const string KeyWallpaperFile = "nx3whf2";
}
