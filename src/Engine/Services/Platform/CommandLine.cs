using System.Text;

namespace BlockShelf.Engine.Services.Platform;

/// <summary>
/// A command line as a user writes it in a setting, split into a program and its arguments the way a POSIX
/// shell splits words: blanks separate words, single quotes keep everything literal, double quotes keep blanks
/// and let a backslash escape only <c>" \ $ `</c>, and a backslash outside quotes takes the next character as
/// it is. Nothing is expanded or run: the words go to the program as they are.
/// </summary>
public static class CommandLine
{
    /// <summary>Stands for the file's path in an argument; without it anywhere the path is the last argument.</summary>
    public const string FilePlaceholder = "{file}";

    /// <summary>
    /// The words of <paramref name="text"/>, or null with <paramref name="problem"/> saying why (an unclosed quote).
    /// With <paramref name="windowsPaths"/> a backslash is a path separator and escapes only a quote or another
    /// backslash before a quote, so "C:\Games\mc.exe" stays as written.
    /// </summary>
    public static List<string>? Split(string text, out string? problem, bool windowsPaths = false)
    {
        problem = null;
        var words = new List<string>();
        var word = new StringBuilder();
        bool inWord = false;
        char quote = '\0';
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quote == '\'')
            {
                if (c == '\'') quote = '\0';
                else word.Append(c);
                continue;
            }
            if (quote == '"')
            {
                if (c == '"') quote = '\0';
                else if (c == '\\' && i + 1 < text.Length && EscapedInDoubleQuotes(text[i + 1], windowsPaths)) word.Append(text[++i]);
                else word.Append(c);
                continue;
            }
            switch (c)
            {
                case ' ' or '\t' or '\n' or '\r':
                    if (inWord) words.Add(word.ToString());
                    word.Clear();
                    inWord = false;
                    break;
                case '\'' or '"':
                    quote = c;
                    inWord = true;
                    break;
                case '\\' when i + 1 < text.Length && (!windowsPaths || text[i + 1] is '"' or '\''):
                    // A backslash before a line break joins the lines, as in a shell.
                    if (text[i + 1] == '\n') i++;
                    else word.Append(text[++i]);
                    inWord = true;
                    break;
                default:
                    word.Append(c);
                    inWord = true;
                    break;
            }
        }
        if (quote != '\0')
        {
            problem = $"its {(quote == '"' ? "double" : "single")} quote is not closed";
            return null;
        }
        if (inWord) words.Add(word.ToString());
        return words;
    }

    private static bool EscapedInDoubleQuotes(char next, bool windowsPaths) =>
        windowsPaths ? next is '"' : next is '"' or '\\' or '$' or '`' or '\n';

    /// <summary>
    /// The program and arguments that open <paramref name="file"/> with <paramref name="command"/>: the file where
    /// "{file}" stands (in any argument after the program, also inside a longer one), or appended last. A command
    /// that names an existing program as a whole (a path with blanks, unquoted) is that program alone. Null, with
    /// the reason, when the command has no program or does not split.
    /// </summary>
    public static (string Program, List<string> Arguments)? ForFile(string command, string file, out string? problem, bool windowsPaths = false)
    {
        var trimmed = command.Trim();
        if (trimmed.Length > 0 && File.Exists(trimmed))
        {
            problem = null;
            return (trimmed, [file]);
        }
        var words = Split(trimmed, out problem, windowsPaths);
        if (words == null) return null;
        if (words.Count == 0 || words[0].Length == 0)
        {
            problem = "it names no program";
            return null;
        }
        var arguments = new List<string>(words.Count);
        bool placed = false;
        foreach (var w in words.Skip(1))
        {
            if (w.Contains(FilePlaceholder, StringComparison.Ordinal))
            {
                arguments.Add(w.Replace(FilePlaceholder, file, StringComparison.Ordinal));
                placed = true;
            }
            else
            {
                arguments.Add(w);
            }
        }
        if (!placed) arguments.Add(file);
        return (words[0], arguments);
    }
}
