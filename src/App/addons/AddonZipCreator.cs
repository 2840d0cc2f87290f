using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.AddonZip;

/// <summary>
/// Builds a behaviour pack (".mcpack") of one creature: a pack directory with the icon, the entity document and a
/// manifest with fresh identities, archived beside itself and removed. A pack file that exists already is kept
/// while it holds the same files.
/// </summary>
public static partial class AddonZipCreator
{
    public const string DIRECTORY_NAME_ROOT = "MineCraftPacks";
    public const string IncorrectParamsMessage = "One or more passed params are incorrect";

    /// <summary>Builds the pack and returns the full path of its pack file.</summary>
    public static string CreateAddonFile(string? entityJson, string? fullPathToPackIcon, string? packName)
    {
        if (string.IsNullOrEmpty(entityJson) || string.IsNullOrEmpty(fullPathToPackIcon) || !File.Exists(fullPathToPackIcon)
            || FileZipCreatorTarnelAndroid.NameProblem(packName) != null)
        {
            Log.Warning(entityJson ?? "");
            Log.Warning(fullPathToPackIcon ?? "");
            throw new ArgumentException(IncorrectParamsMessage);
        }

        var packDirectory = PacksRoot + "/" + packName;
        if (Directory.Exists(packDirectory))
        {
            Log.Warning("Directory for mcpack already exists. deleting it");
            Directory.Delete(packDirectory, recursive: true);
        }
        try
        {
            Directory.CreateDirectory(packDirectory);
            File.Copy(fullPathToPackIcon, packDirectory + "/pack_icon.png");
            Directory.CreateDirectory(packDirectory + "/entities");
            File.WriteAllText(packDirectory + "/entities/entity.json", entityJson, Utf8);
            CreateBManifestJson(packName!, packDirectory);
            return ConvertToZipFile(packDirectory, packName!);
        }
        finally
        {
            // After a failure too: a half-built directory must not outlive its build.
            if (Directory.Exists(packDirectory)) Directory.Delete(packDirectory, recursive: true);
        }
    }

    /// <summary>Writes "manifest.json" into the directory, with the name and two new UUIDs.</summary>
    public static void CreateBManifestJson(string fileName, string pathToFileDirectory)
    {
        var manifest = new ManifestJson
        {
            FormatVersion = 2,
            Header = new HeaderJson { Description = "", Name = fileName, Uuid = NewUuid(), Version = [1, 0, 0], MinEngineVersion = [1, 15, 0] },
            Modules = [new ModuleJson { Type = "data", Uuid = NewUuid(), Version = [1, 0, 0] }],
        };
        File.WriteAllText(Path.Combine(pathToFileDirectory, "manifest.json"), JsonSerializer.Serialize(manifest, CompactJson.ManifestJson), Utf8);
    }

    /// <summary>
    /// Archives the directory's content into the pack file beside it, deletes the directory, and returns the pack
    /// file's path. A pack file that exists already is kept while it holds the same files (its identity with it), and
    /// built anew when any file differs, so that an edited creature never reaches the game as its earlier pack.
    /// </summary>
    public static string ConvertToZipFile(string pathToDirectoryToZip, string fileName)
    {
        var full = Path.GetFullPath(pathToDirectoryToZip).TrimEnd('/', '\\');
        var packFile = (Path.GetDirectoryName(full) ?? "").Replace('\\', '/') + "/" + fileName + ".mcpack";
        if (Directory.Exists(full))
        {
            if (!File.Exists(packFile)) WriteArchive(full, packFile);
            else if (HoldsTheSameFiles(packFile, full)) Log.Warning("Zip file already exists. Path: " + packFile);
            else
            {
                Log.Info("The pack's contents changed; building it anew. Path: " + packFile);
                WriteArchive(full, packFile);
            }
            Directory.Delete(full, recursive: true);
        }
        else
        {
            Log.Error("Did not found directory to zip");
        }
        return packFile;
    }

    /// <summary>
    /// True when the archive holds exactly the directory's files with the same bytes, the manifest compared without
    /// its identities (every build draws new ones). An archive that cannot be read differs.
    /// </summary>
    private static bool HoldsTheSameFiles(string packFile, string directory)
    {
        var files = Directory.GetFiles(directory, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(directory, f).Replace('\\', '/'), StringComparer.Ordinal);
        try
        {
            using var zip = ZipFile.OpenRead(packFile);
            if (zip.Entries.Count != files.Count) return false;
            foreach (var entry in zip.Entries)
            {
                // A pack is a few files of a few KB; anything larger is no pack of ours.
                if (!files.TryGetValue(entry.FullName, out var file) || entry.Length != new FileInfo(file).Length || entry.Length > MaxComparedBytes) return false;
                using var stream = entry.Open();
                using var bytes = new MemoryStream((int)entry.Length);
                stream.CopyTo(bytes);
                var built = File.ReadAllBytes(file);
                if (entry.FullName == "manifest.json" ? !SameManifest(bytes.ToArray(), built) : !bytes.ToArray().AsSpan().SequenceEqual(built)) return false;
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"The pack file {packFile} cannot be read ({ex.Message}); building it anew.");
            return false;
        }
    }

    private const long MaxComparedBytes = 64L << 20;

    private static bool SameManifest(byte[] archived, byte[] built)
    {
        try
        {
            return JsonNode.DeepEquals(WithoutIdentities(JsonNode.Parse(archived)), WithoutIdentities(JsonNode.Parse(built)));
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static JsonNode? WithoutIdentities(JsonNode? manifest)
    {
        if (manifest?["header"] is JsonObject header) header.Remove("uuid");
        if (manifest?["modules"] is JsonArray modules)
            foreach (var module in modules.OfType<JsonObject>()) module.Remove("uuid");
        return manifest;
    }

    /// <summary>The persistent data folder followed by "/MineCraftPacks".</summary>
    public static string PacksRoot => LocalTarnelAndroid.PathTarnelAndroid + DIRECTORY_NAME_ROOT;

    private static string NewUuid() => Guid.NewGuid().ToString("D");

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The archive goes through the engine's atomic write over the pack file: a build cut short never leaves
    /// half an archive, nor takes away the pack that was there.
    /// </summary>
    private static void WriteArchive(string directory, string packFile) =>
        Files.WriteAtomic(packFile, stream => ZipFile.CreateFromDirectory(directory, stream, CompressionLevel.Optimal, includeBaseDirectory: false));
}
