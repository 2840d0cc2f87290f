using System.IO.Compression;
using System.Text;
using System.Text.Json;
using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Delivery;

/// <summary>
/// Builds a skin pack (".mcpack") for one skin image: a work folder P/Packs/N with the manifest, the skin
/// list, the language file and the image is packed into P/Packs/NN.mcpack and removed again. An archive
/// that exists already is returned as it is, so the game sees the same pack (same UUIDs) each time.
/// </summary>
public sealed partial class FileZipCreatorTarnelAndroid
{
    public const string DIRECTORY_NAME_ROOT_TarnelAndroid = "Packs";
    public const string DIRECTORY_NAME_TEXTS_TarnelAndroid = "texts";
    public const string FILE_NAME_LOCALIZATION_TarnelAndroid = "en_US.lang";
    public const string FILE_NAME_MANIFEST_TarnelAndroid = "manifest.json";
    public const string FILE_NAME_SKINS_TarnelAndroid = "skins.json";

    private readonly string _persistentDataPath;

    /// <param name="persistentDataPath">P, the app's persistent data folder; the running app's when not given.</param>
    public FileZipCreatorTarnelAndroid(string? persistentDataPath = null)
    {
        _persistentDataPath = (persistentDataPath ?? LocalTarnelAndroid.PathTarnelAndroid).Replace('\\', '/').TrimEnd('/');
    }

    /// <summary>
    /// Builds (or finds) the pack of the image at <paramref name="pathToFile"/> named <paramref name="filePackName"/>,
    /// the image taking the name <paramref name="imageName"/>.png inside it; returns the archive's path. A name that
    /// cannot be a single folder or file name is refused: nothing is built, the log says why, and the result is null.
    /// File system failures reach the caller as exceptions; the work folder is removed in any case.
    /// </summary>
    public string? CreateSkinFileTarnelAndroid(string pathToFile, string filePackName, string imageName)
    {
        var problem = NameProblem(filePackName) is { } p ? $"pack name \"{Printable(filePackName)}\" {p}"
            : NameProblem(imageName) is { } q ? $"image name \"{Printable(imageName)}\" {q}" : null;
        if (problem != null)
        {
            Log.Error($"Refused to build a skin pack: the {problem}.");
            return null;
        }

        var root = _persistentDataPath + "/" + DIRECTORY_NAME_ROOT_TarnelAndroid;
        var work = root + "/" + filePackName;
        var texts = work + "/" + DIRECTORY_NAME_TEXTS_TarnelAndroid;
        try
        {
            if (!Directory.Exists(root)) Directory.CreateDirectory(root);
            if (!Directory.Exists(work)) Directory.CreateDirectory(work);
            if (!Directory.Exists(texts)) Directory.CreateDirectory(texts);

            var manifest = new ManifestJson
            {
                FormatVersion = 1,
                Header = new HeaderJson { Name = filePackName, Uuid = NewUuid(), Version = [1, 0, 0] },
                Modules = [new ModuleJson { Type = "skin_pack", Uuid = NewUuid(), Version = [1, 0, 0] }],
            };
            var skins = new SkinsJson
            {
                Skins =
                [
                    new SkinJson
                    {
                        LocalizationName = "current",
                        Geometry = "geometry." + filePackName + ".current",
                        Texture = imageName + ".png",
                        Type = "free",
                    },
                ],
                SerializeName = filePackName,
                LocalizationName = filePackName,
            };
            var language = "skinpack." + filePackName + "=" + filePackName + "\n" + "skin." + filePackName + ".current=current";

            WriteIfMissing(texts + "/" + FILE_NAME_LOCALIZATION_TarnelAndroid, language);
            WriteIfMissing(work + "/" + FILE_NAME_MANIFEST_TarnelAndroid, JsonSerializer.Serialize(manifest, CompactJson.ManifestJson));
            WriteIfMissing(work + "/" + FILE_NAME_SKINS_TarnelAndroid, JsonSerializer.Serialize(skins, CompactJson.SkinsJson));

            if (File.Exists(pathToFile)) File.Copy(pathToFile, work + "/" + imageName + ".png", overwrite: true);

            return ConvertToZipFileTarnelAndroid(work, filePackName);
        }
        finally
        {
            // Also after a failure: a work folder must not outlive its build.
            if (Directory.Exists(work)) DeleteDirectoryTarnelAndroid(work);
        }
    }

    /// <summary>
    /// Packs the folder into <paramref name="pathTopDirectory"/> + <paramref name="fileName"/> + ".mcpack" unless that
    /// archive exists, removes the folder, and returns the archive path either way.
    /// </summary>
    public string ConvertToZipFileTarnelAndroid(string pathTopDirectory, string fileName)
    {
        var archive = pathTopDirectory + fileName + ".mcpack";
        if (Directory.Exists(pathTopDirectory))
        {
            if (!File.Exists(archive)) WriteArchive(pathTopDirectory, archive);
            DeleteDirectoryTarnelAndroid(pathTopDirectory);
        }
        return archive;
    }

    /// <summary>Removes a folder with everything in it, files first, sub-folders depth first.</summary>
    public void DeleteDirectoryTarnelAndroid(string pathToDirectory)
    {
        foreach (var file in Directory.GetFiles(pathToDirectory))
        {
            File.SetAttributes(file, FileAttributes.Normal);
            File.Delete(file);
        }
        foreach (var dir in Directory.GetDirectories(pathToDirectory)) DeleteDirectoryTarnelAndroid(dir);
        Directory.Delete(pathToDirectory, false);
    }

    /// <summary>
    /// Why a name cannot be used as one folder or file name that reads as what it is, or null when it can. Besides
    /// what the file system refuses, a name may not hold ":" (a drive or a stream on Windows), control characters, or
    /// invisible characters that hide text or turn its direction ("evil\u202Egnp.exe" shows as "evilexe.png").
    /// </summary>
    internal static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "is empty";
        if (name is "." or "..") return "names a folder that is not its own";
        if (name.Contains('/') || name.Contains('\\')) return "holds a path separator";
        if (name.Contains(':')) return "holds \":\"";
        var invalid = Path.GetInvalidFileNameChars();
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return $"holds half a character (U+{(int)c:X4})";
            if (char.IsControl(c)) return $"holds a control character (U+{(int)c:X4})";
            if (IsMisleading(c)) return $"holds an invisible or direction-changing character (U+{(int)c:X4})";
            if (Array.IndexOf(invalid, c) >= 0) return $"holds a character the file system refuses (U+{(int)c:X4})";
        }
        return null;
    }

    /// <summary>
    /// Format characters and line or paragraph separators, except the two joiners, which some scripts and emoji
    /// need to be written at all.
    /// </summary>
    private static bool IsMisleading(char c) => c is not ('\u200C' or '\u200D') && char.GetUnicodeCategory(c)
        is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;

    /// <summary>The name as a log line may show it: every character <see cref="NameProblem"/> would refuse spelled out as \uXXXX.</summary>
    internal static string Printable(string name)
    {
        var sb = new StringBuilder(name.Length);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { sb.Append(c).Append(name[++i]); continue; }
            if (char.IsSurrogate(c) || char.IsControl(c) || IsMisleading(c)) sb.Append($"\\u{(int)c:X4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static string NewUuid() => Guid.NewGuid().ToString("D");

    private static void WriteIfMissing(string path, string text)
    {
        if (!File.Exists(path)) File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    /// <summary>Writes the zip through the engine's atomic write, so an interrupted build never leaves half an archive to be reused.</summary>
    private static void WriteArchive(string folder, string archive) => Files.WriteAtomic(archive, stream =>
    {
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var entryName = Path.GetRelativePath(folder, file).Replace('\\', '/');
            zip.CreateEntryFromFile(file, entryName, CompressionLevel.Optimal);
        }
    });
}
