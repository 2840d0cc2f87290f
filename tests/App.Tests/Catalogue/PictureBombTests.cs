using BlockShelf.App.Catalogue;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Tests.Catalogue;

/// <summary>Pictures that claim far more than they hold are refused before they cost memory.</summary>
public class PictureBombTests
{
    public static TheoryData<string> Bombs => ["huge png", "lying chunk", "huge jpeg"];

    private static byte[] Bomb(string name) => name switch
    {
        "huge png" => HostilePictures.HugePng(8192, 8192),
        "lying chunk" => HostilePictures.LyingChunkPng(),
        _ => HostilePictures.HugeJpeg(),
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void An_encoded_picture_bomb_is_refused_from_its_header_within_a_small_allocation(string name)
    {
        var bytes = Bomb(name);
        foreach (var budget in new[] { PictureBudget.Icon, PictureBudget.Wallpaper })
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var texture = IconLoader.Convert(bytes, name, budget, out var problem);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Null(texture);
            Assert.NotEqual("", problem);
            Assert.True(allocated < 1 << 20, $"{name}: {allocated} bytes allocated");
        }
        Assert.Equal(65, HostilePictures.LyingChunkPng().Length);
    }

    [Fact]
    public void A_picture_within_the_wallpaper_budget_but_over_the_icon_budget_is_refused_as_an_icon_only()
    {
        var tall = HostilePictures.HugePng(2048, 6144);
        Assert.Null(IconLoader.Convert(tall, "tall", PictureBudget.Icon, out var problem));
        Assert.Contains("2048 x 6144", problem);
        Assert.NotNull(Texture2D.FromEncoded(tall, PictureBudget.Wallpaper));
    }

    [Fact]
    public void A_raw_icon_that_claims_a_huge_size_or_is_huge_is_broken_without_allocating_it()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.QuietHome();
        File.WriteAllBytes(app.Root + "mods/icons/claims.raw", HostilePictures.LyingRawIcon(8192, 8192));
        using (var big = File.Create(app.Root + "mods/icons/big.raw")) big.SetLength(LoadTexturesTarnelAndroid.MaxFileBytes + 1);
        var handed = new List<Texture2D>();

        long before = GC.GetTotalAllocatedBytes(precise: true);
        LoadTexturesTarnelAndroid.LoadLocalTextureTarnelAndroid("mods/icons/claims.raw", handed.Add);
        LoadTexturesTarnelAndroid.LoadLocalTextureTarnelAndroid("mods/icons/big.raw", handed.Add);
        Assert.True(app.Host.RunUntil(() => handed.Count == 2, 5));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.True(allocated < 8 << 20, $"{allocated >> 20} MB allocated");
        Assert.All(handed, t => Assert.Equal((1, 1), (t.Width, t.Height)));
        Assert.Equal(["mods/icons/big.raw", "mods/icons/claims.raw"], LoadTexturesTarnelAndroid._brokenTextures.Order());
    }

    [Fact]
    public void Loaders_of_one_picture_share_one_decoding_for_the_run_and_a_bomb_is_not_read_twice()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.QuietHome();
        File.WriteAllBytes(app.Root + "mods/icons/shared.png", HostilePictures.HugePng(64, 64));
        File.WriteAllBytes(app.Root + "mods/icons/bomb.png", HostilePictures.HugePng(8192, 8192));
        var loaders = new[] { "shared.png", "shared.png", "bomb.png" }.Select(n => Loader(app, "mods/icons/" + n)).ToList();
        Assert.True(app.Host.RunUntil(() => loaders[0].ShownTexture != null && loaders[1].ShownTexture != null, 10));
        app.Host.RunSeconds(3);
        Assert.Same(loaders[0].ShownTexture, loaders[1].ShownTexture);
        Assert.Null(loaders[2].ShownTexture);
        Assert.Single(app.Warnings, w => w.Contains("mods/icons/bomb.png") && w.Contains("8192 x 8192"));

        // Hidden and shown again: the same picture, and the bomb is not looked at again.
        foreach (var l in loaders) l.GameObject.SetActive(false);
        var shared = DecodedPictureCache.Shared;
        int entries = shared.Count;
        foreach (var l in loaders) l.GameObject.SetActive(true);
        app.Host.RunSeconds(4);
        Assert.NotNull(loaders[0].ShownTexture);
        Assert.Equal(entries, shared.Count);
        Assert.Single(app.Warnings, w => w.Contains("mods/icons/bomb.png"));
    }

    private sealed class Holder : Component, IContentIconHolder
    {
        public string? Path;
        public string? GetContentIconPath() => Path;
    }

    [Fact]
    public void A_tall_wallpaper_shows_where_wallpapers_are_shown_and_is_refused_where_icons_are()
    {
        using var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.QuietHome();
        File.WriteAllBytes(app.Root + "wallpapers/tall.png", HostilePictures.HugePng(1024, 5000));
        var icon = Loader(app, "wallpapers/tall.png");
        var wallpaper = Loader(app, "wallpapers/tall.png", PictureBudget.Wallpaper);
        Assert.True(app.Host.RunUntil(() => wallpaper.ShownTexture != null, 10));
        app.Host.RunSeconds(1);
        Assert.Null(icon.ShownTexture);
        Assert.Equal((1024, 5000), (wallpaper.ShownTexture!.Width, wallpaper.ShownTexture.Height));
    }

    private static IconLoader Loader(TestApp app, string path, PictureBudget? budget = null)
    {
        var holderObject = new GameObject("Holder", app.S.Canvas, rectTransform: true);
        holderObject.SetActive(false);
        holderObject.AddComponent<Holder>().Path = path;
        var icon = new GameObject("Icon", holderObject, rectTransform: true);
        icon.AddComponent<Image>();
        var loader = icon.AddComponent<IconLoader>();
        loader._rawImage = true;
        loader._budget = budget ?? PictureBudget.Icon;
        holderObject.SetActive(true);
        return loader;
    }
}
