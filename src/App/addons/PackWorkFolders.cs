using BlockShelf.App.AddonZip;
using BlockShelf.App.Delivery;

namespace BlockShelf.App.Addons;

/// <summary>
/// The folders packs are put together in before they are archived. A build removes its own when it ends, so any
/// folder found there at start-up is what a build killed half-way left (a truncated entity file, say).
/// </summary>
public static class PackWorkFolders
{
    /// <summary>The folders, under the storage root, whose sub-folders are pack builds' work folders.</summary>
    public static string[] Parents(string root) =>
        [root + AddonZipCreator.DIRECTORY_NAME_ROOT, root + FileZipCreatorTarnelAndroid.DIRECTORY_NAME_ROOT_TarnelAndroid];

    /// <summary>Removes every work folder left under the pack folders (never following a link); returns how many went.</summary>
    public static int RemoveStale(string root)
    {
        int removed = 0;
        foreach (var parent in Parents(root))
        {
            if (!Directory.Exists(parent)) continue;
            foreach (var folder in Directory.GetDirectories(parent))
            {
                // A link is no folder of ours: it is left, and nothing behind it is touched.
                if (new DirectoryInfo(folder).LinkTarget != null) continue;
                Directory.Delete(folder, recursive: true);
                removed++;
            }
        }
        return removed;
    }
}
