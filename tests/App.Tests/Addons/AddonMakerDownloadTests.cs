using BlockShelf.App.Addons;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Services;

namespace BlockShelf.App.Tests.Addons;

/// <summary>The addon maker's files against the loopback cloud, through the running app.</summary>
public class AddonMakerDownloadTests
{
    /// <summary>Starts the operation on the main thread, as app code runs, and returns its task.</summary>
    internal static T OnMain<T>(TestApp app, Func<T> start)
    {
        T result = default!;
        app.Runtime.MainThread.Post(_ => result = start(), null);
        app.Host.Step();
        return result;
    }

    /// <summary>The result of a task that has completed.</summary>
    internal static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, $"the task has not completed successfully: {task.Status} {task.Exception}");
        return task.Result;
    }

    private static TestApp Ready(Action<string>? editCloud = null)
    {
        var app = TestApp.Start(editCloud: editCloud);
        app.RunUntilCatalogueReady();
        app.QuietHome();
        return app;
    }

    [Fact]
    public void A_document_and_an_image_land_under_the_addon_folder_and_the_image_is_fetched_once()
    {
        using var app = Ready();
        var mob = app.S.Addons.Content!.ListOfMobModel.First(m => m.InternalNameTarnelAndroid == "zombie");
        Directory.CreateDirectory(app.Root + "AddonMaker/entities");
        File.WriteAllText(app.Root + "AddonMaker/entities/zombie.json", "edited");

        var json = OnMain(app, () => AddonMakerDownload.ReDownloadMobJson("zombie"));
        var first = OnMain(app, mob.GetImageTa);
        var second = OnMain(app, mob.GetImageTa);
        Assert.True(app.Host.RunUntil(() => json.IsCompleted && first.IsCompleted && second.IsCompleted, 10));

        Assert.Equal(File.ReadAllText(app.CloudFile("AddonMaker/entities/zombie.json")), AddonMakerDownload.GetLocalMobJson("zombie"));
        Assert.Equal(File.ReadAllBytes(app.CloudFile("AddonMaker/images/zombie.png")), File.ReadAllBytes(app.Root + "AddonMaker/images/zombie.png"));
        Assert.Same(Done(first), Done(second));
        Assert.Same(Done(first), Done(OnMain(app, mob.GetImageTa)));
        Assert.True(Done(first).Width > 0);
        Assert.Equal(1, app.Server.RequestCount("AddonMaker/images/zombie.png"));
    }

    [Fact]
    public void A_failed_download_is_logged_and_tried_again_less_and_less_often_until_it_arrives()
    {
        using var app = Ready(editCloud: dir => File.Delete(Path.Combine(dir, "AddonMaker/entities/wolf.json")));
        var sentAt = new List<double>();
        app.Runtime.RequestSent += r => { if (r.RequestHeaders.Any(h => h.Value.Contains("AddonMaker/entities/wolf.json"))) sentAt.Add(app.Host.GameTime); };
        var task = OnMain(app, () => AddonMakerDownload.ReDownloadMobJson("wolf"));
        app.Host.RunSeconds(20);
        Assert.False(task.IsCompleted);
        Assert.Equal([1, 2, 4, 8], sentAt.Zip(sentAt.Skip(1), (a, b) => Math.Round(b - a)));
        Assert.Equal(5, app.Server.RequestCount("AddonMaker/entities/wolf.json"));
        Assert.Equal(5, app.Errors.Count(e => e.StartsWith("The addon maker file entities/wolf.json could not be downloaded") && e.Contains("409")));

        File.WriteAllText(app.CloudFile("AddonMaker/entities/wolf.json"), "{\"arrived\": true}");
        Assert.True(app.Host.RunUntil(() => task.IsCompleted, 20));
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("{\"arrived\": true}", AddonMakerDownload.GetLocalMobJson("wolf"));
    }

    [Fact]
    public void A_server_that_echoes_the_request_in_a_large_error_body_never_gets_the_token_into_the_log()
    {
        using var cloud = new RawCloud(content: r =>
        {
            var echo = string.Join("\n", r.Headers.Select(h => h.Key + ": " + h.Value));
            return RawCloud.File("500 Internal Server Error", string.Concat(Enumerable.Repeat(echo + "\n", 2000)), "Content-Type: text/plain");
        });
        cloud.Refresh();
        Task? task = null;
        cloud.Host.Runtime.MainThread.Post(_ => task = AddonMakerDownload.ReDownloadMobJson("wolf"), null);
        cloud.Host.RunSeconds(120);

        Assert.False(task!.IsCompleted);
        // Attempts at 0, 1, 3, 7, 15, 31, 63 s: one a minute from then on, not one a second.
        Assert.InRange(cloud.Content.Requests.Count, 7, 8);
        Assert.All(cloud.Content.Requests, r => Assert.Equal("Bearer tok1", r.Headers["Authorization"]));
        var lines = cloud.Host.LogEntries.Select(e => e.Message).ToList();
        Assert.DoesNotContain(lines, l => l.Contains("tok1"));
        Assert.All(lines, l => Assert.True(l.Length < 2 * Plugins.Scripts.Dropbox.DropboxHelper.LoggedBodyChars, l[..80]));
        Assert.Contains(lines, l => l.Contains("Bearer ***"));
    }

    [Fact]
    public void A_picture_that_cannot_be_decoded_fails_the_image_task()
    {
        using var app = Ready(editCloud: dir => File.WriteAllText(Path.Combine(dir, "AddonMaker/images/pig.png"), "not a picture"));
        var mob = app.S.Addons.Content!.ListOfMobModel.First(m => m.InternalNameTarnelAndroid == "pig");
        var task = OnMain(app, mob.GetImageTa);
        Assert.True(app.Host.RunUntil(() => task.IsCompleted, 10));
        Assert.IsType<InvalidDataException>(task.Exception!.GetBaseException());
        Assert.Null(mob.CachedImage);
    }
}
