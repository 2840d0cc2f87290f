using BlockShelf.App.Catalogue;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;
using BlockShelf.LocalCloud;

namespace BlockShelf.App.Tests.Catalogue;

public class IconPathChangeTests
{
    private sealed class Holder : Component, IContentIconHolder
    {
        public string? Path;
        public string? GetContentIconPath() => Path;
    }

    [Fact]
    public void A_loader_whose_path_changes_while_the_earlier_picture_downloads_keeps_showing_the_new_one()
    {
        using var app = TestApp.Start(options: new LocalCloudOptions { Latency = TimeSpan.FromSeconds(1) });
        app.RunUntilCatalogueReady(60);
        app.QuietHome();
        var mods = app.S.Controller._modsListTarnelAndroid;
        string first = mods[^1].UrlPathIconTarnelAndroid!, second = mods[^2].UrlPathIconTarnelAndroid!;
        // The second picture is on disk already, so it shows at once; the first is still on its way.
        Directory.CreateDirectory(Path.GetDirectoryName(app.Root + second)!);
        File.Copy(app.CloudFile(second), app.Root + second, true);
        Assert.False(File.Exists(app.Root + first));

        var holderObject = new GameObject("Holder", app.S.Canvas, rectTransform: true);
        holderObject.SetActive(false);
        var holder = holderObject.AddComponent<Holder>();
        holder.Path = first;
        var icon = new GameObject("Icon", holderObject, rectTransform: true);
        icon.AddComponent<Image>();
        var loader = icon.AddComponent<IconLoader>();
        loader._rawImage = true;
        holderObject.SetActive(true);
        app.Host.RunFrames(5);

        holder.Path = second;
        icon.SetActive(false);
        icon.SetActive(true);
        Assert.True(app.Host.RunUntil(() => loader.ShownTexture != null, 10));
        Assert.True(app.Host.RunUntil(() => File.Exists(app.Root + first), 20));
        app.Host.RunSeconds(2);
        Assert.Equal(second, loader.IconPath);
        Assert.Equal(second, loader.ShownTexture!.Name);
    }
}
