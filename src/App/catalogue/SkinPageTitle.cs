using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Catalogue;

/// <summary>
/// The skin page's title: the skin's name. The content index gives skins no name of their own, so it is read from
/// the skin's file name ("skins/source/summer_witch_1.png" is "Summer witch"); "Skin" when that holds no words.
/// </summary>
public sealed class SkinPageTitle : Component
{
    public const string Unnamed = "Skin";

    public SceneControllerTarnelAndroid? controller;
    public Label? title;

    private ModContentDataTarnelAndroid? _shown;

    protected override void Update()
    {
        var entry = controller?.CurrentModContentDataTarnelAndroid;
        if (entry == null || ReferenceEquals(entry, _shown) || title == null) return;
        _shown = entry;
        title.Text = TitleOf(entry.NameTarnelAndroid, entry.UrlPathSourceTarnelAndroid);
    }

    public static string TitleOf(string? name, string? sourcePath)
    {
        if (!string.IsNullOrWhiteSpace(name)) return name.Trim();
        string file = Path.GetFileNameWithoutExtension((sourcePath ?? "").Replace('\\', '/').Split('/')[^1]);
        // The sample's and most catalogues' files end in a number that only keeps them apart.
        var words = file.Split(['_', '-', ' ', '.'], StringSplitOptions.RemoveEmptyEntries).ToList();
        while (words.Count > 0 && words[^1].All(char.IsAsciiDigit)) words.RemoveAt(words.Count - 1);
        if (words.Count == 0) return Unnamed;
        string text = string.Join(' ', words);
        return char.ToUpperInvariant(text[0]) + text[1..];
    }
}
