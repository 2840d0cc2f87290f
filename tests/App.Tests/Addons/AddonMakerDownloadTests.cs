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
    public void A_failed_download_is_logged_and_tried_again_each_second_until_it_arrives()
    {
        using var app = Ready(editCloud: dir => File.Delete(Path.Combine(dir, "AddonMaker/entities/wolf.json")));
        var task = OnMain(app, () => AddonMakerDownload.ReDownloadMobJson("wolf"));
        app.Host.RunSeconds(2.5);
        Assert.False(task.IsCompleted);
        Assert.Equal(3, app.Server.RequestCount("AddonMaker/entities/wolf.json"));
        Assert.Contains(app.Errors, e => e.EndsWith("entities/wolf.json") && e.Length > "entities/wolf.json".Length);

        File.WriteAllText(app.CloudFile("AddonMaker/entities/wolf.json"), "{\"arrived\": true}");
        Assert.True(app.Host.RunUntil(() => task.IsCompleted, 5));
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("{\"arrived\": true}", AddonMakerDownload.GetLocalMobJson("wolf"));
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
