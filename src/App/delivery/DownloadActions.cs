using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Navigation;
using BlockShelf.Engine;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Delivery;

/// <summary>
/// What the user can do with a file of the downloads list, from a description's button or from the list: start,
/// cancel and retry its download, hand it to the game (a skin built into its pack first), show it in its folder,
/// delete it. Each keeps the <see cref="DownloadLibrary"/> up to date and says what happened.
/// </summary>
public sealed class DownloadActions
{
    public const string InstalledToastStart = "Sent to Minecraft: ";
    public const string DownloadedToastEnd = " is downloaded";
    public const string NoFileManagerToast = "No file manager could be opened";
    public const string DeletedToastEnd = " was deleted";

    private readonly Runtime _runtime;
    private readonly Func<ContentDownloaderTarnelAndroid?> _downloader;
    private readonly AndroidHostBridge? _bridge;
    private ContentDownloaderTarnelAndroid? _listening;

    /// <param name="bridge">The bridge that hands files to the game; its record says whether a program took one.</param>
    public DownloadActions(Runtime runtime, Func<ContentDownloaderTarnelAndroid?> downloader, AndroidHostBridge? bridge)
    {
        _runtime = runtime;
        _downloader = downloader;
        _bridge = bridge;
    }

    public DownloadLibrary Library => DownloadLibrary.Shared;

    /// <summary>The name a file goes by in the list: its entry's, or else its file name in words ("summer_witch_1.png" is "Summer witch 1").</summary>
    public static string TitleFor(string? name, string source)
    {
        if (!string.IsNullOrWhiteSpace(name)) return name.Trim();
        var words = Path.GetFileNameWithoutExtension(source).Replace('_', ' ').Replace('-', ' ').Trim();
        return words.Length == 0 ? source : char.ToUpperInvariant(words[0]) + words[1..];
    }

    /// <summary>The download under way of <paramref name="source"/>, if any.</summary>
    public FileDownload? Running(string source) => _downloader()?.FindDownload(LocalTarnelAndroid.PathTarnelAndroid + source);

    /// <summary>
    /// Starts (or joins) the download of <paramref name="source"/> for the entry <paramref name="title"/> of
    /// <paramref name="group"/>; <paramref name="onEnded"/> runs when the file is whole on disk. False without a download manager.
    /// </summary>
    public bool Start(string source, string title, int group, bool exportToGallery = false, Action<bool>? onEnded = null)
    {
        var manager = _downloader();
        if (manager == null)
        {
            Log.Error("No download manager in the scene.");
            return false;
        }
        Listen(manager);
        Library.Started(source, title, group);
        var local = LocalTarnelAndroid.PathTarnelAndroid + source;
        manager.DownloadFileWebTarnelAndroid(SceneControllerTarnelAndroid.ServerLocalFolder + source, local, source, false, exportToGallery, onEnded);
        return true;
    }

    /// <summary>Stops the download of <paramref name="source"/>: nothing of it stays on disk; the list keeps it as stopped.</summary>
    public bool Cancel(string source)
    {
        var manager = _downloader();
        bool cancelled = manager != null && manager.Cancel(LocalTarnelAndroid.PathTarnelAndroid + source);
        Library.Stopped(source);
        if (cancelled) Log.Info($"The download of {source} was cancelled.");
        return cancelled;
    }

    /// <summary>Downloads a stopped file again (what an earlier run kept of it is gone on from).</summary>
    public bool Retry(DownloadRecord record) => Start(record.Source, record.Title, record.Group);

    /// <summary>
    /// Hands the file to the game: a skin is built into its pack first. True when a program took it; the list then
    /// counts it as installed and a toast says so. A file that failed its check is removed (and the list drops it).
    /// </summary>
    public bool Install(string source, string title, int group)
    {
        var local = LocalTarnelAndroid.PathTarnelAndroid + source;
        bool handed = group == GroupIds.Skins ? InstallSkin(source, local) : GameHandOver.Install(local, _bridge);
        if (!File.Exists(local))
        {
            // The check removed a damaged file: there is nothing left to install again.
            Library.Remove(source);
            return false;
        }
        if (!handed || !ProgramTookIt()) return false;
        Library.Installed(source, title, group);
        _runtime.Platform.Toasts.Show(InstalledToastStart + title);
        return true;
    }

    public bool Install(DownloadRecord record) => Install(record.Source, record.Title, record.Group);

    /// <summary>The file in the system's file manager; a toast when none could be started.</summary>
    public bool ShowInFolder(DownloadRecord record)
    {
        var local = record.LocalPath;
        var target = File.Exists(local) ? local : Path.GetDirectoryName(local) ?? LocalTarnelAndroid.PathTarnelAndroid;
        if (_runtime.Platform.Shell.ShowInFolder(target)) return true;
        _runtime.Platform.Toasts.Show(NoFileManagerToast);
        return false;
    }

    /// <summary>Cancels a download under way, deletes the file and drops it from the list.</summary>
    public bool Delete(DownloadRecord record)
    {
        if (Running(record.Source) != null) Cancel(record.Source);
        try
        {
            if (File.Exists(record.LocalPath)) File.Delete(record.LocalPath);
            // What a run that ended mid-download kept for the next attempt goes too.
            var part = Files.ResumePathFor(record.LocalPath);
            if (File.Exists(part)) File.Delete(part);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete {record.LocalPath}: {ex.Message}");
            _runtime.Platform.Toasts.Show($"{record.Title} could not be deleted");
            return false;
        }
        Library.Remove(record.Source);
        Log.Info($"Deleted {record.LocalPath}.");
        _runtime.Platform.Toasts.Show(record.Title + DeletedToastEnd);
        return true;
    }

    /// <summary>Builds the skin into a skin pack and hands the pack to the game.</summary>
    private bool InstallSkin(string source, string local)
    {
        if (!File.Exists(local))
        {
            Log.Error($"Cannot install {local}: there is no file at that path.");
            return false;
        }
        var problem = DownloadedFileCheck.FindProblem(local);
        if (problem != null)
        {
            GameHandOver.RemoveDamaged(local, problem, _bridge);
            return false;
        }
        var name = DownloadFlow.SkinPackName(source);
        string? archive;
        try
        {
            archive = new FileZipCreatorTarnelAndroid().CreateSkinFileTarnelAndroid(local, name, name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The skin pack of {source} could not be built: {ex.Message}");
            return false;
        }
        Log.Info("localPathToModeZipTarnelAndroid " + archive);
        return archive != null && GameHandOver.Install(archive, _bridge);
    }

    // The bridge hands the file on without an answer; the host's record of it says whether a program started.
    private bool ProgramTookIt() =>
        _bridge?.HostClass?.HandOvers is { Count: > 0 } handOvers && handOvers[^1].Opened;

    /// <summary>Every catalogue download that ends is looked up in the list: one of its files is downloaded now.</summary>
    private void Listen(ContentDownloaderTarnelAndroid manager)
    {
        if (_listening == manager) return;
        _listening = manager;
        manager.DownloadEndHandlerTarnelAndroid += (_, source, _, toGallery) =>
        {
            if (Library.Find(source) is not { State: DownloadState.Downloading } record) return;
            Library.Arrived(source);
            // An export says itself whether it reached the gallery.
            if (!toGallery) _runtime.Platform.Toasts.Show(record.Title + DownloadedToastEnd);
        };
    }
}
