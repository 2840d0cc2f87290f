using System.Security.Cryptography;
using System.Text;
using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Guides;
using BlockShelf.App.Skins;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Players;

/// <summary>
/// Installs a skin found by the player search: built into a skin pack as the catalogue's skins are, then handed to
/// the game. The pack is named after the player and the skin's own bytes, so the same skin installs as the same pack
/// and a player's new skin as a new one (the builder never rebuilds a pack it finds).
/// </summary>
public static class FoundSkinPack
{
    /// <summary>Where the skin waits while its pack is built, in the storage root.</summary>
    public const string WorkImageName = "foundSkin.png";

    /// <summary>The longest player name the game gives; longer names from the service are cut.</summary>
    public const int MaxNameLength = 16;

    /// <summary>Builds the pack and hands it over; false (logged, the user told) when it could not be.</summary>
    public static bool Install(byte[] skin, string playerName, AndroidHostBridge? bridge)
    {
        var png = AsPng(skin);
        if (png == null)
        {
            Log.Error("Player search: the found skin is not a picture; it is not installed.");
            HostNotice.ShowShort(bridge, "The skin could not be installed");
            return false;
        }
        var name = PackName(playerName, png);
        var image = LocalTarnelAndroid.PathTarnelAndroid + WorkImageName;
        try
        {
            Files.WriteAllBytesAtomic(image, png);
            var archive = new FileZipCreatorTarnelAndroid().CreateSkinFileTarnelAndroid(image, name, name);
            Log.Info("Player search: skin pack " + archive);
            if (archive != null && GameHandOver.Install(archive, bridge)) return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Player search: the skin pack {name} could not be built ({ex.Message}).");
        }
        finally
        {
            try { File.Delete(image); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        HostNotice.ShowShort(bridge, "The skin could not be installed");
        return false;
    }

    /// <summary>
    /// The pack's name: the player's name as the service spells it, kept to the letters, digits and underscores a
    /// player name is made of (so it is always one plain folder name), then "_" and eight hexadecimal digits of the
    /// skin's SHA-256.
    /// </summary>
    public static string PackName(string playerName, ReadOnlySpan<byte> skin)
    {
        var kept = new StringBuilder(MaxNameLength);
        foreach (char c in playerName)
        {
            if (kept.Length == MaxNameLength) break;
            if (char.IsAsciiLetterOrDigit(c) || c == '_') kept.Append(c);
        }
        if (kept.Length == 0) kept.Append("Player");
        return kept + "_" + Convert.ToHexStringLower(SHA256.HashData(skin))[..8];
    }

    /// <summary>The skin as a PNG file: as received when it is one, else the decoded picture encoded again.</summary>
    private static byte[]? AsPng(byte[] skin)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (skin.AsSpan().StartsWith(signature)) return skin;
        var picture = Texture2D.FromEncoded(skin);
        if (picture == null) return null;
        try { return picture.EncodeToPng(); }
        finally { picture.Destroy(); }
    }
}
