namespace BlockShelf.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataPath { get; init; }
    public string? CloudFolder { get; init; }
    public string? SettingsFile { get; init; }
    public bool Gallery { get; init; }

    /// <summary>A window size asked for on the command line (it wins over the remembered one, and is not remembered).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public static AppOptions Parse(string[] args, Action<string> error)
    {
        bool headless = false, gallery = false;
        int? frames = null;
        (int, int)? window = null;
        string? screenshot = null, data = null, cloud = null, settings = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next()
            {
                if (i + 1 >= args.Length) { error($"{args[i]} needs a value"); return ""; }
                return args[++i];
            }
            switch (args[i])
            {
                case "--headless": headless = true; break;
                case "--gallery": gallery = true; break;
                case "--frames":
                    var f = Next();
                    if (int.TryParse(f, out var n) && n > 0) frames = n; else error($"--frames needs a positive whole number, not '{f}'");
                    break;
                case "--screenshot": screenshot = Next(); break;
                case "--window":
                    var s = Next();
                    var parts = s.Split('x', 'X');
                    if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 200 && h >= 200 && w <= 16384 && h <= 16384)
                        window = (w, h);
                    else error($"--window needs a size such as 1600x900 (each side 200 to 16384), not '{s}'");
                    break;
                case "--data": data = Next(); break;
                case "--cloud-folder": cloud = Next(); break;
                case "--settings": settings = Next(); break;
                default: error($"Unknown option '{args[i]}'"); break;
            }
        }
        return new AppOptions
        {
            Headless = headless,
            Gallery = gallery,
            Frames = frames,
            WindowSize = window,
            ScreenshotPath = screenshot,
            DataPath = data,
            CloudFolder = cloud,
            SettingsFile = settings,
        };
    }

    public const string Usage = """
        Usage: BlockShelf [options]
          --headless           run without a window (frames paced to real time)
          --frames N           quit after N frames
          --screenshot FILE    save the last frame as PNG (window only)
          --window WxH         open the window at this size, e.g. 1600x900 (not remembered)
          --data DIR           storage root (default: the user data folder)
          --cloud-folder DIR   folder the bundled loopback cloud serves (default: the user cache folder)
          --settings FILE      settings file (default: settings.json in the user config folder)
          --gallery            show the widget gallery instead of the app
        """;
}
