namespace BlockShelf.App.Catalogue;

/// <summary>
/// What an entry is called on screen. Skins and wallpapers carry no name in their index, so theirs is made from
/// their file: "skins/pink_girl_12.png" is "Pink girl", "sunset_blocks_3.png" is "Sunset blocks".
/// </summary>
public static class EntryTitle
{
    public static string Of(ModContentDataTarnelAndroid entry)
    {
        if (!string.IsNullOrWhiteSpace(entry.NameTarnelAndroid)) return entry.NameTarnelAndroid;
        var path = entry.IsWallpapersTarnelAndroid ? entry.UrlPathIconTarnelAndroid : entry.UrlPathSourceTarnelAndroid ?? entry.UrlPathIconTarnelAndroid;
        return FromFile(path);
    }

    /// <summary>The words of a file's name without its extension and a trailing number, the first capitalised.</summary>
    public static string FromFile(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        var stem = Path.GetFileNameWithoutExtension(path[(path.LastIndexOfAny(['/', '\\']) + 1)..]);
        var words = stem.Split(['_', '-', ' ', '.'], StringSplitOptions.RemoveEmptyEntries).ToList();
        if (words.Count > 1 && words[^1].All(char.IsAsciiDigit)) words.RemoveAt(words.Count - 1);
        var text = string.Join(' ', words);
        return text.Length == 0 ? stem : char.ToUpperInvariant(text[0]) + text[1..];
    }
}
