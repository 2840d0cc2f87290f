using System.Reflection;

namespace BlockShelf.App.Guides;

/// <summary>The help pages' text resources built into the app: lines in pairs, first line then second.</summary>
public static class HelpTexts
{
    /// <summary>Questions and answers about getting packs into the game.</summary>
    public static string Faq => Read("faq");

    /// <summary>Game commands, each followed by what it does.</summary>
    public static string Commands => Read("commands");

    private static string Read(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"BlockShelf.Guides.{name}.txt")
            ?? throw new InvalidOperationException($"The help text '{name}' is missing from the build.");
        using var reader = new StreamReader(stream);
        // Lines end in line feeds whatever the checkout did; a final line feed ends the last line, it starts no new one.
        string text = reader.ReadToEnd().Replace("\r\n", "\n");
        return text.EndsWith('\n') ? text[..^1] : text;
    }
}
