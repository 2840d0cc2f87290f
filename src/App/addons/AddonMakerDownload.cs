using System.Collections;
using BlockShelf.App.Catalogue;
using BlockShelf.App.Delivery;
using BlockShelf.App.Plugins.Scripts.Dropbox;
using BlockShelf.Engine;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Tasks;

namespace BlockShelf.App.Addons;

/// <summary>
/// The addon maker's files: each creature's entity document and image, in the cloud folder behind "AddonMaker/"
/// and mirrored at the same relative paths under <see cref="LocalFolderAddons"/>. Awaited on the main thread,
/// every continuation runs there too.
/// </summary>
public static class AddonMakerDownload
{
    /// <summary>Prefix of the addon maker's files in the cloud folder.</summary>
    public const string DomainPathTarnelAndroid = "AddonMaker/";


    /// <summary>The persistent data folder followed by "/AddonMaker/".</summary>
    public static string LocalFolderAddons => LocalTarnelAndroid.PathTarnelAndroid + DomainPathTarnelAndroid;

    public static string EntityRelativePath(string mobName) => "entities/" + CheckedName(mobName) + ".json";

    public static string ImageRelativePath(string mobName) => "images/" + CheckedName(mobName) + ".png";

    public static string LocalEntityPath(string mobName) => LocalFolderAddons + EntityRelativePath(mobName);

    public static string LocalImagePath(string mobName) => LocalFolderAddons + ImageRelativePath(mobName);

    /// <summary>A creature's internal name names two files: it must be one plain file-name component.</summary>
    public static bool IsSafeMobName(string? name) =>
        !string.IsNullOrEmpty(name) && name is not ("." or "..")
        && name.IndexOfAny(['/', '\\', ':']) < 0 && !name.Any(char.IsControl);

    /// <summary>The text of the cloud file "AddonMaker/" + path, retried until it arrives.</summary>
    public static async Task<string> DownloadJsonTarnelAndroid(string jsonRelativePath)
    {
        using var request = await DownloadUntilDone(jsonRelativePath);
        return request.Text;
    }

    /// <summary>The bytes of the cloud file "AddonMaker/" + path, also written to the same path under the local folder.</summary>
    public static async Task<byte[]> DownloadImageTarnel(string imageRelativePath)
    {
        byte[] bytes;
        using (var request = await DownloadUntilDone(imageRelativePath))
            bytes = request.Bytes ?? [];
        await WriteLocal(imageRelativePath, bytes);
        return bytes;
    }

    /// <summary>The creature image "images/" + name + ".png", downloaded and stored locally.</summary>
    public static async Task<byte[]> DownloadMobImage(string mobName)
    {
        var path = ImageRelativePath(mobName);
        var bytes = await DownloadImageTarnel(path);
        await WriteLocal(path, bytes);
        return bytes;
    }

    /// <summary>Downloads the creature's entity document and replaces the local copy with it.</summary>
    public static async Task ReDownloadMobJson(string mobName)
    {
        var path = EntityRelativePath(mobName);
        var text = await DownloadJsonTarnelAndroid(path);
        var local = LocalFolderAddons + path;
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        await Files.WriteAllTextAtomicAsync(local, text);
    }

    /// <summary>Replaces the local entity document of the creature with the text.</summary>
    public static void SaveMobJson(string mobName, string mobJson)
    {
        var local = LocalEntityPath(mobName);
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        Files.WriteAllTextAtomic(local, mobJson);
    }

    /// <summary>The local entity document of the creature; a <see cref="FileNotFoundException"/> when it was never downloaded.</summary>
    public static string GetLocalMobJson(string mobName) => File.ReadAllText(LocalEntityPath(mobName));

    private static async Task WriteLocal(string relativePath, byte[] bytes)
    {
        var local = LocalFolderAddons + relativePath;
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        await Files.WriteAllBytesAtomicAsync(local, bytes);
    }

    /// <summary>
    /// One download, repeated until it succeeds, as the catalogue's files are: after the token is there, and
    /// after each failure a wait that doubles from a second up to a minute (or what a 429 asks). Each failure
    /// is one log line, its answer cut short and with every secret masked. The caller owns the request.
    /// </summary>
    private static async Task<HttpCall> DownloadUntilDone(string relativePath)
    {
        var runtime = Runtime.Current;
        for (int failures = 0; ; )
        {
            await RunOnFrames(runtime, DropboxHelper.WaitForToken());
            if (!DropboxHelper.HasToken)
            {
                // Without a token the service can only turn the request down: it is not sent.
                failures++;
                float idle = ContentDownloaderTarnelAndroid.RetryWait(failures, null);
                Log.Error($"The addon maker file {relativePath} could not be downloaded ({ContentDownloaderTarnelAndroid.NoTokenMessage}); attempt {failures}, the next in {idle:0.#} s");
                if (runtime.IsDisposed) throw new OperationCanceledException("The app closed before the download succeeded.");
                await RunOnFrames(runtime, Wait(idle));
                continue;
            }
            var request = DropboxHelper.GetRequestForFileDownload(DomainPathTarnelAndroid + relativePath);
            await request.SendAsync();
            if (request.Succeeded) return request;

            failures++;
            float wait = ContentDownloaderTarnelAndroid.RetryWait(failures, request);
            Log.Error($"The addon maker file {relativePath} could not be downloaded ({request.Error}); attempt {failures}, the next in {wait:0.#} s: "
                + DropboxHelper.MaskForLog(request.Text ?? ""));
            if (request.ResponseCode == 401) DropboxHelper.OnTokenRejected();
            request.Dispose();
            if (runtime.IsDisposed) throw new OperationCanceledException("The app closed before the download succeeded.");
            await RunOnFrames(runtime, Wait(wait));
        }

        static IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
        }
    }

    /// <summary>Runs a cooperative task on the frame loop; completes on the main thread when it has ended.</summary>
    private static Task RunOnFrames(Runtime runtime, IEnumerator steps)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        runtime.Tasks.Start(Run(steps, done), owner: null);
        return done.Task;

        static IEnumerator Run(IEnumerator steps, TaskCompletionSource done)
        {
            yield return steps;
            done.TrySetResult();
        }
    }

    private static string CheckedName(string mobName) =>
        IsSafeMobName(mobName) ? mobName : throw new ArgumentException($"'{mobName}' is not a creature name the addon maker can store.", nameof(mobName));
}
