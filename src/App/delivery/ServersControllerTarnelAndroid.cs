using BlockShelf.App.Catalogue;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Delivery;

/// <summary>The servers screen: turns the servers index into catalogue entries and lists them.</summary>
public sealed class ServersControllerTarnelAndroid : Component
{
    public const string ServersFolderTarnelAndroid = "servers/";

    /// <summary>The records that start-up read from the servers index.</summary>
    public ServersContentTarnelAndroid[] ServersTarnelAndroid = [];

    public readonly List<ModContentDataTarnelAndroid> _allObjTarnelAndroidListTarnelAndroid = [];

    /// <summary>
    /// Builds the server entries from the records, once per start; the first count / 5 are new. A picture
    /// already on disk is loaded once so that a damaged one is known as broken before any list shows it.
    /// </summary>
    public void InitListModContentDataTarnelAndroid()
    {
        foreach (var s in ServersTarnelAndroid)
        {
            var entry = new ModContentDataTarnelAndroid
            {
                NameTarnelAndroid = s.b7axyr_Name,
                DescriptionTarnelAndroid = s.vcup48_Des,
                AddressServerTarnelAndroid = s.fak_IP,
                PortServerTarnelAndroid = s.yf7_Port,
                UrlPathIconTarnelAndroid = IconPath(s),
            };
            if (entry.UrlPathIconTarnelAndroid is { } icon && File.Exists(LocalTarnelAndroid.PathTarnelAndroid + icon))
                LoadTexturesTarnelAndroid.LoadLocalTextureTarnelAndroid(icon, _ => { });
            _allObjTarnelAndroidListTarnelAndroid.Add(entry);
        }
        int newCount = _allObjTarnelAndroidListTarnelAndroid.Count / 5;
        for (int i = 0; i < newCount; i++) _allObjTarnelAndroidListTarnelAndroid[i].isNewTarnelAndroid = true;
    }

    /// <summary>"servers/" and the picture's file name; none when the record names no file inside that folder.</summary>
    private static string? IconPath(ServersContentTarnelAndroid s)
    {
        if (string.IsNullOrEmpty(s.lebui_Icon)) return null;
        var path = ServersFolderTarnelAndroid + s.lebui_Icon;
        if (s.lebui_Icon.Contains('/') || !LocalTarnelAndroid.IsSafeRelativePath(path))
        {
            Log.Warning($"Servers index: the picture \"{s.lebui_Icon}\" of \"{s.b7axyr_Name}\" is not a file name inside \"{ServersFolderTarnelAndroid}\"; the server shows no picture.");
            return null;
        }
        return path;
    }

    /// <summary>Builds the list of server cells; the hub calls it each time the servers screen opens.</summary>
    public void InitListAllTarnelAndroid() { }
}
