using System.IO.Compression;
using System.Text;
using System.Text.Json;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.AddonZip;

/// <summary>
/// Builds a behaviour pack (".mcpack") of one creature: a pack directory with the icon, the entity document and a
/// manifest with fresh identities, archived beside itself and removed. A pack file that exists already is kept.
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
        File.WriteAllText(Path.Combine(pathToFileDirectory, "manifest.json"), JsonSerializer.Serialize(manifest, CompactJson), Utf8);
    }

    /// <summary>
    /// Archives the directory's content into the pack file beside it (unless that file exists, which is kept),
    /// deletes the directory, and returns the pack file's path.
    /// </summary>
    public static string ConvertToZipFile(string pathToDirectoryToZip, string fileName)
    {
        var full = Path.GetFullPath(pathToDirectoryToZip).TrimEnd('/', '\\');
        var packFile = (Path.GetDirectoryName(full) ?? "").Replace('\\', '/') + "/" + fileName + ".mcpack";
        if (Directory.Exists(full))
        {
            if (File.Exists(packFile)) Log.Warning("Zip file already exists. Path: " + packFile);
            else WriteArchive(full, packFile);
            Directory.Delete(full, recursive: true);
        }
        else
        {
            Log.Error("Did not found directory to zip");
        }
        return packFile;
    }

    /// <summary>The persistent data folder followed by "/MineCraftPacks".</summary>
    public static string PacksRoot => LocalTarnelAndroid.PathTarnelAndroid + DIRECTORY_NAME_ROOT;

    private static string NewUuid() => Guid.NewGuid().ToString("D");

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The archive is written under a temporary name and moved into place: an existing pack file is never replaced,
    /// so a build cut short must not leave half an archive there to be handed to the game for ever after.
    /// </summary>
    private static void WriteArchive(string directory, string packFile)
    {
        var partial = Files.TempPathFor(packFile);
        try
        {
            ZipFile.CreateFromDirectory(directory, partial, CompressionLevel.Optimal, includeBaseDirectory: false);
            File.Move(partial, packFile);
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
        }
    }
}
