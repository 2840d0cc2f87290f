using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Rendering;
using BlockShelf.Tests.Shared;

namespace BlockShelf.App.Tests.Window;

/// <summary>The real window under a display (a private Xvfb when none is set): screenshots that must show something.</summary>
public class WindowTests
{
    private static (Texture2D Shot, int Exit) RunWindow(int frames, params string[] extra)
    {
        Skip.IfNot(VirtualDisplay.Available, $"No display for the window: {VirtualDisplay.Unavailable}");
        var dir = Directory.CreateTempSubdirectory("window").FullName;
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            int exit = Program.Main(["--frames", frames.ToString(), "--screenshot", shot, "--data", Path.Combine(dir, "data"), "--cloud-folder", TestApp.SharedSampleFolder, .. extra]);
            Assert.True(File.Exists(shot), "no screenshot was saved");
            var texture = Texture2D.FromEncoded(File.ReadAllBytes(shot));
            Assert.NotNull(texture);
            var keep = Path.Combine(Path.GetTempPath(), $"blockshelf-{(extra.Length > 0 ? "gallery" : "loading")}-shot.png");
            File.Copy(shot, keep, true);
            return (texture!, exit);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static int CountPixels(Texture2D t, Func<Engine.Color32, bool> match) => t.GetPixels32().Count(match);

    [SkippableFact]
    public void The_loading_screen_shows_its_bar_about_half_full()
    {
        var (shot, exit) = RunWindow(30);
        Assert.Equal(0, exit);
        int accent = CountPixels(shot, p => Near(p, 0x5D, 0xBB, 0x4A));
        int surface = CountPixels(shot, p => Near(p, 0x22, 0x26, 0x2B));
        int light = CountPixels(shot, p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(accent > 500, $"{accent} accent pixels: the bar's fill and the mark should show");
        Assert.True(surface > 500, $"{surface} track pixels: the empty part of the bar should show");
        Assert.True(light > 300, $"{light} light pixels: the title should be drawn");
    }

    [SkippableFact]
    public void The_home_screen_shows_the_downloaded_icons_of_new_mods()
    {
        var (shot, exit) = RunWindow(420);
        Assert.Equal(0, exit);
        // The strip of new mods sits under the top bar; its pictures are the only many-coloured part of the screen.
        var strip = new HashSet<Engine.Color32>();
        int top = shot.Height - (int)(shot.Height * 170 / 1170f), bottom = shot.Height - (int)(shot.Height * 270 / 1170f);
        for (int y = bottom; y < top; y++)
            for (int x = 0; x < shot.Width; x++)
                strip.Add(shot.GetPixel(x, y));
        Assert.True(strip.Count > 200, $"{strip.Count} colours in the strip: the icons should show");
    }

    [SkippableFact]
    public void The_widget_gallery_draws_widgets_and_text()
    {
        var (shot, exit) = RunWindow(20, "--gallery");
        Assert.Equal(0, exit);
        var pixels = shot.GetPixels32();
        Assert.True(pixels.Distinct().Count() > 50, "the picture is nearly blank");
        Assert.True(CountPixels(shot, p => p.R > 200 && p.G > 200 && p.B > 200) > 500, "no text was drawn");
    }

    [SkippableFact]
    public void A_second_window_in_the_same_process_draws_its_text_and_icons()
    {
        RunWindow(30);
        var (shot, exit) = RunWindow(30);
        Assert.Equal(0, exit);
        // The glyph and icon textures outlive the first window; their uploads died with its context.
        Assert.True(CountPixels(shot, p => p.R > 200 && p.G > 200 && p.B > 200) > 500, "no text was drawn in the second window");
    }

    [SkippableFact]
    public void The_window_shows_after_a_hidden_window_of_the_same_process()
    {
        Skip.IfNot(VirtualDisplay.Available, $"No display for the window: {VirtualDisplay.Unavailable}");
        // A hidden helper window, as the picture tests open; the window library would carry its flag over.
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(64, 64, "hidden helper");
        Raylib_cs.Raylib.CloseWindow();
        var dir = Directory.CreateTempSubdirectory("window").FullName;
        bool? hidden = null;
        try
        {
            int exit = Program.Run(["--frames", "5", "--data", Path.Combine(dir, "data"), "--cloud-folder", TestApp.SharedSampleFolder],
                runtime => runtime.AddSystem(Engine.Host.FramePhase.Input, () => hidden ??= Raylib_cs.Raylib.IsWindowHidden()));
            Assert.Equal(0, exit);
        }
        finally { Directory.Delete(dir, true); }
        // Hidden, it would never receive the pointer: every click of a user (or of a window test) would be lost.
        Assert.False(hidden);
    }

    private static bool Near(Engine.Color32 p, int r, int g, int b) =>
        Math.Abs(p.R - r) < 12 && Math.Abs(p.G - g) < 12 && Math.Abs(p.B - b) < 12;
}
