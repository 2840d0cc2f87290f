using BlockShelf.App.Catalogue;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;
using StbImageWriteSharp;

namespace BlockShelf.App.Tests.Catalogue;

public class IconLoaderTests
{
    private sealed class Holder : Component, IContentIconHolder
    {
        public string? Path;
        public int Asked;
        public string? GetContentIconPath() { Asked++; return Path; }
    }

    private static (Holder Holder, IconLoader Loader) MakeLoader(TestApp app, string? path, bool rawImage, bool fit = false)
    {
        var holderObject = new GameObject("Holder", app.S.Canvas, rectTransform: true);
        holderObject.SetActive(false);
        var holder = holderObject.AddComponent<Holder>();
        holder.Path = path;
        var icon = new GameObject("Icon", holderObject, rectTransform: true);
        icon.AddComponent<Image>();
        var loader = icon.AddComponent<IconLoader>();
        loader._rawImage = rawImage;
        loader._fitTexture = fit;
        holderObject.SetActive(true);
        return (holder, loader);
    }

    private static byte[] Png(int w, int h, int components)
    {
        var pixels = new byte[w * h * components];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(pixels, w, h, (ColorComponents)components, ms);
        return ms.ToArray();
    }

    /// <summary>The app with its home screen hidden, so that only the test's loaders are enabled.</summary>
    private static TestApp ReadyApp()
    {
        var app = TestApp.Start();
        app.RunUntilCatalogueReady();
        app.QuietHome();
        Assert.Empty(IconLoader._allInstances);
        return app;
    }

    [Fact]
    public void A_missing_picture_is_downloaded_once_shown_and_read_from_disk_when_shown_again()
    {
        using var app = ReadyApp();
        var icon = app.S.Controller._modsListTarnelAndroid[^1].UrlPathIconTarnelAndroid!;
        Assert.False(File.Exists(app.Root + icon));
        var (holder, loader) = MakeLoader(app, null, rawImage: true);
        app.Host.RunFrames(3);
        Assert.True(holder.Asked >= 3); // asked at once and then once a frame
        holder.Path = icon;
        Assert.True(app.Host.RunUntil(() => loader.ShownTexture != null, 10));
        var image = loader._iconImage!;
        Assert.Equal(Color.White, image.Color);
        Assert.Same(loader.ShownTexture, image.Texture);
        Assert.True(loader.ShownTexture!.IsCompressed);
        Assert.Equal(icon, loader.iconName);

        var first = loader.ShownTexture;
        loader.GameObject.SetActive(false);
        Assert.Equal(0, image.Color.A);
        Assert.Null(image.Texture);
        loader.GameObject.SetActive(true);
        Assert.True(app.Host.RunUntil(() => loader.ShownTexture != null, 10));
        Assert.Same(first, loader.ShownTexture); // decoded once for the run
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, app.Server.RequestCount(icon));
    }

    [Fact]
    public void A_picture_that_arrives_while_its_loader_is_hidden_is_shown_when_it_is_shown_again()
    {
        using var app = ReadyApp();
        var icon = app.S.Controller._modsListTarnelAndroid[^2].UrlPathIconTarnelAndroid!;
        var (holder, loader) = MakeLoader(app, icon, rawImage: true);
        holder.GameObject.SetActive(false);
        Assert.True(app.Host.RunUntil(() => File.Exists(app.Root + icon), 10));
        app.Host.RunSeconds(1);
        Assert.Empty(LoadTexturesTarnelAndroid._brokenTextures);
        Assert.Null(loader.ShownTexture);
        holder.GameObject.SetActive(true);
        Assert.True(app.Host.RunUntil(() => loader.ShownTexture != null, 5));
        Assert.Equal(1, app.Server.RequestCount(icon));
    }

    [Fact]
    public void A_picture_handed_to_a_hidden_loader_is_let_go_and_a_destroyed_loader_keeps_none()
    {
        using var app = ReadyApp();
        var (holder, loader) = MakeLoader(app, null, rawImage: false);
        holder.GameObject.SetActive(false);
        var handed = new Texture2D(4, 4);
        loader.SetTexture(handed);
        Assert.True(handed.IsDestroyed);
        Assert.Null(loader.ShownTexture);
        Assert.Null(loader._iconImage!.Texture);

        holder.GameObject.SetActive(true);
        var shown = new Texture2D(4, 4);
        loader.SetTexture(shown);
        Assert.Same(shown, loader._iconImage.Texture);
        GameObject.DestroyImmediate(holder.GameObject);
        Assert.True(shown.IsDestroyed);
    }

    [Fact]
    public void The_fourth_encoded_picture_loader_waits_three_seconds()
    {
        using var app = ReadyApp();
        var path = "mods/icons/probe.png";
        File.WriteAllBytes(app.Root + path, Png(16, 16, 3));
        var loaders = Enumerable.Range(0, 4).Select(_ => MakeLoader(app, path, rawImage: true).Loader).ToList();
        double start = app.Host.GameTime;
        app.Host.RunFrames(2);
        Assert.Equal(["WAIT 0", "WAIT 1", "WAIT 2", "WAIT 3"], app.Log.Select(e => e.Message).Where(m => m.StartsWith("WAIT ")));
        Assert.True(app.Host.RunUntil(() => loaders[0].ShownTexture != null, 1));
        Assert.Null(loaders[3].ShownTexture);
        Assert.True(app.Host.RunUntil(() => loaders[3].ShownTexture != null, 5));
        Assert.InRange(app.Host.GameTime - start, 3.0, 3.3);
    }

    [Fact]
    public void A_picture_already_decoded_in_this_run_shows_at_once_while_one_read_from_file_still_waits_its_turn()
    {
        using var app = ReadyApp();
        var decoded = "mods/icons/probe.png";
        File.WriteAllBytes(app.Root + decoded, Png(16, 16, 3));
        var first = MakeLoader(app, decoded, rawImage: true).Loader;
        Assert.True(app.Host.RunUntil(() => first.ShownTexture != null, 2));
        // Three loaders ahead of it in the queue, each with a picture of its own.
        for (int i = 0; i < 3; i++)
        {
            var other = $"mods/icons/other{i}.png";
            File.WriteAllBytes(app.Root + other, Png(8, 8, 3));
            MakeLoader(app, other, rawImage: true);
        }
        app.Host.RunFrames(2);
        app.Host.Runtime.Log.Info("-- mark --");

        var again = MakeLoader(app, decoded, rawImage: true).Loader;
        var fresh = "mods/icons/fresh.png";
        File.WriteAllBytes(app.Root + fresh, Png(8, 8, 3));
        var waiting = MakeLoader(app, fresh, rawImage: true).Loader;
        double start = app.Host.GameTime;
        app.Host.RunFrames(2);

        Assert.Same(first.ShownTexture, again.ShownTexture);
        Assert.Equal(["WAIT 5"], app.Log.SkipWhile(e => e.Message != "-- mark --").Select(e => e.Message).Where(m => m.StartsWith("WAIT ")));
        Assert.Null(waiting.ShownTexture);
        Assert.True(app.Host.RunUntil(() => waiting.ShownTexture != null, 6));
        Assert.InRange(app.Host.GameTime - start, 5.0, 5.3);
    }

    [Theory]
    [InlineData(130, 66, 3, 128, 64, TextureFormat.Etc2Rgb)]
    [InlineData(64, 32, 4, 64, 32, TextureFormat.Etc2Rgba8)]
    public void Encoded_pictures_are_cropped_to_blocks_and_compressed_by_their_alpha(int w, int h, int comps, int ew, int eh, TextureFormat format)
    {
        using var app = ReadyApp();
        File.WriteAllBytes(app.Root + "mods/icons/probe.png", Png(w, h, comps));
        var (_, loader) = MakeLoader(app, "mods/icons/probe.png", rawImage: true);
        Assert.True(app.Host.RunUntil(() => loader.ShownTexture != null, 5));
        Assert.Equal((ew, eh, format), (loader.ShownTexture!.Width, loader.ShownTexture.Height, loader.ShownTexture.Format));
    }

    [Fact]
    public void A_file_that_is_not_a_picture_stays_invisible_with_a_warning()
    {
        using var app = ReadyApp();
        File.WriteAllText(app.Root + "mods/icons/probe.png", "<html>not a picture</html>");
        var (_, loader) = MakeLoader(app, "mods/icons/probe.png", rawImage: true);
        app.Host.RunSeconds(2);
        Assert.Null(loader.ShownTexture);
        Assert.Equal(0, loader._iconImage!.Color.A);
        Assert.Contains(app.Warnings, w => w.Contains("mods/icons/probe.png") && w.Contains("not shown"));
    }

    [Theory]
    [InlineData(32, TextureFormat.Etc2Rgb)]
    [InlineData(64, TextureFormat.Etc2Rgba8)]
    public void Raw_icon_files_are_read_in_four_steps_by_their_data_ratio(int dataBytes, TextureFormat format)
    {
        using var app = ReadyApp();
        var file = new byte[dataBytes + 8];
        BitConverter.TryWriteBytes(file.AsSpan(dataBytes), 8);
        BitConverter.TryWriteBytes(file.AsSpan(dataBytes + 4), 8);
        File.WriteAllBytes(app.Root + "servers/probe.raw", file);
        var (_, loader) = MakeLoader(app, "servers/probe.raw", rawImage: false);
        app.Host.RunSeconds(0.35);
        Assert.Null(loader.ShownTexture); // read, create, load: the hand-over comes in the fourth step
        Assert.True(app.Host.RunUntil(() => loader.ShownTexture != null, 1));
        Assert.Equal((8, 8, format), (loader.ShownTexture!.Width, loader.ShownTexture.Height, loader.ShownTexture.Format));
        Assert.Empty(LoadTexturesTarnelAndroid._brokenTextures);
    }

    [Theory]
    [InlineData(8192, 8192)]
    [InlineData(-1, 100000)]
    [InlineData(16, 16)]
    public void A_broken_raw_icon_is_handed_over_once_invisible_and_never_tried_again(int w, int h)
    {
        using var app = ReadyApp();
        var file = new byte[24];
        BitConverter.TryWriteBytes(file.AsSpan(16), w);
        BitConverter.TryWriteBytes(file.AsSpan(20), h);
        File.WriteAllBytes(app.Root + "servers/broken.raw", file);
        var (_, first) = MakeLoader(app, "servers/broken.raw", rawImage: false);
        Assert.True(app.Host.RunUntil(() => first.ShownTexture != null, 2));
        Assert.Equal((1, 1), (first.ShownTexture!.Width, first.ShownTexture.Height));
        Assert.Equal(0, first.ShownTexture.GetPixel(0, 0).A);
        Assert.Equal(["servers/broken.raw"], LoadTexturesTarnelAndroid._brokenTextures);

        var (_, second) = MakeLoader(app, "servers/broken.raw", rawImage: false);
        app.Host.RunSeconds(1);
        Assert.Null(second.ShownTexture);
        first.GameObject.SetActive(false);
        first.GameObject.SetActive(true);
        app.Host.RunSeconds(1);
        Assert.Null(first.ShownTexture);
    }

    [Fact]
    public void Fitting_grows_the_picture_to_its_parents_height_keeping_its_aspect()
    {
        using var app = ReadyApp();
        File.WriteAllBytes(app.Root + "mods/icons/probe.png", Png(64, 32, 3));
        var (holder, loader) = MakeLoader(app, "mods/icons/probe.png", rawImage: true, fit: true);
        holder.RectTransform.SetAnchors(new(0.5f, 0.5f), new(0.5f, 0.5f));
        holder.RectTransform.SizeDelta = new(500, 300);
        Assert.True(app.Host.RunUntil(() => loader.ShownTexture != null, 5));
        var rect = loader.RectTransform;
        Assert.True(rect.SizeDelta.X < 600);
        app.Host.RunSeconds(0.3);
        Assert.Equal(new System.Numerics.Vector2(600, 300), rect.SizeDelta);
        Assert.Equal(System.Numerics.Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void The_conversion_tool_turns_pictures_into_ready_textures()
    {
        using var app = TestApp.Start(build: false);
        var to = Path.Combine(app.DataPath, "ToTexture");
        Directory.CreateDirectory(to);
        File.WriteAllBytes(Path.Combine(to, "a.png"), Png(130, 66, 3));
        File.WriteAllBytes(Path.Combine(to, "b.png"), Png(16, 8, 4));
        File.WriteAllText(Path.Combine(to, "c.txt"), "not a picture");
        app.Build();
        Assert.True(app.Host.RunUntil(() => app.S.Converter.Running == 0 && File.Exists(Path.Combine(app.DataPath, "ReadyTexture", "b.png")), 5));
        app.Host.RunFrames(5);

        var a = File.ReadAllBytes(Path.Combine(app.DataPath, "ReadyTexture", "a.png"));
        Assert.True(RawIconFile.TryParseHeader(a, out var w, out var h, out var fa));
        Assert.Equal((128, 64, Etc2Format.Rgb, 128 * 64 / 2 + 8), (w, h, fa, a.Length));
        // Normal quality: the fast search, which differs from the thorough one on this picture.
        var cropped = Texture2D.FromEncoded(Png(130, 66, 3))!.Crop(0, 0, 128, 64);
        var fast = Etc2Codec.Encode(cropped.RawData, 128, 64, Etc2Format.Rgb, Etc2Quality.Fast);
        Assert.NotEqual(fast, Etc2Codec.Encode(cropped.RawData, 128, 64, Etc2Format.Rgb, Etc2Quality.Thorough));
        Assert.Equal(fast, a[..^8]);
        var b = File.ReadAllBytes(Path.Combine(app.DataPath, "ReadyTexture", "b.png"));
        Assert.True(RawIconFile.TryParseHeader(b, out _, out _, out var fb));
        Assert.Equal(Etc2Format.Rgba8, fb);
        Assert.Equal(2, app.Host.LogSink.Messages(LogLevel.Info).Count(m => m == "Compressed"));
        Assert.False(File.Exists(Path.Combine(app.DataPath, "ReadyTexture", "c.txt")));
        Assert.Contains(app.Warnings, m => m.Contains("c.txt"));
    }
}
