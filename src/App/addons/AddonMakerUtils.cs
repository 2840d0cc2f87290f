using System.Text.Json;
using System.Text.Json.Nodes;
using BlockShelf.App.AddonMaker.Panels;
using BlockShelf.App.AddonZip;
using BlockShelf.App.AndroidBridge;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Addons;

/// <summary>Installing a creature: its pack is built from the local document and image and handed to the game.</summary>
public static class AddonMakerUtils
{
    /// <summary>
    /// Builds the creature's behaviour pack and hands it to the game. Any failure (no document yet, refused inputs,
    /// a file system error) ends the install with an error in the log; true when a pack was handed over.
    /// </summary>
    public static bool InstallModTarnelAndroid(MobModel mobModel)
    {
        string packPath;
        try
        {
            var iconPath = AddonMakerDownload.LocalImagePath(mobModel.InternalNameTarnelAndroid);
            var entityJson = AddonMakerDownload.GetLocalMobJson(mobModel.InternalNameTarnelAndroid);
            var packName = ReadPackName(entityJson) ?? mobModel.DisplayNameTarnelAndroid;
            packPath = AddonZipCreator.CreateAddonFile(entityJson, iconPath, packName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or JsonException)
        {
            Log.Error($"The addon of {mobModel.InternalNameTarnelAndroid} could not be installed: {ex.Message}");
            return false;
        }

        Log.Info("Installing mod. PackPath: " + packPath);
        // Handing the game a path to nothing would look like an install that worked.
        if (!File.Exists(packPath))
        {
            Log.Error($"Not handing {packPath} to the game: no pack file was built.");
            return false;
        }
        var bridge = AndroidHostBridge.InsBridge;
        if (bridge == null)
        {
            Log.Error($"Cannot install {packPath}: there is no bridge to the game in the scene.");
            return false;
        }
        bridge.InstallMode(packPath);
        return true;
    }

    /// <summary>The root "PackName" when it holds a text that is not blank, else null.</summary>
    public static string? ReadPackName(string entityJson)
    {
        var root = Json.JsonTree.Parse(entityJson);
        return root is JsonObject obj && obj[AddonEditScreen.PackNameProperty] is JsonValue v && v.GetValueKind() == JsonValueKind.String
            && v.GetValue<string>() is { } name && !string.IsNullOrWhiteSpace(name)
            ? name
            : null;
    }
}
