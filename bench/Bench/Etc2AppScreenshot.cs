using System.Diagnostics;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.Bench;

/// <summary>
/// A screenshot of the app's home screen as a benchmark picture. The Release app built beside the bench is
/// started in its window (under Xvfb when there is no display) on an empty data folder and the bundled loopback
/// cloud, and saves its last frame; the file is kept in the bench cache so every later run compresses the same
/// pixels. The picture is the top left of the window (title, cards with pictures, text), repeated when the size
/// asked for is larger than the window.
/// </summary>
internal static class AppScreenshot
{
    static string CacheFile => Path.Combine(Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } x ? x
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache"), "blockshelf-bench", "etc2-app-screenshot.png");

    public static byte[]? TryLoad(int size, out string? reason)
    {
        reason = null;
        string file = CacheFile;
        if (!File.Exists(file) && !TryTake(file, out reason))
            return null;
        var shot = Texture2D.FromEncoded(File.ReadAllBytes(file));
        if (shot == null)
        {
            reason = $"{file} is not a readable PNG (delete it to take the screenshot again)";
            return null;
        }
        byte[] source = shot.GetRgbaBytes(), p = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            // Row 0 at the bottom in both: the picture's top row is the window's top row.
            int sourceRow = shot.Height - 1 - ((size - 1 - y) % shot.Height);
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4, s = (sourceRow * shot.Width + x % shot.Width) * 4;
                (p[o], p[o + 1], p[o + 2], p[o + 3]) = (source[s], source[s + 1], source[s + 2], 255);
            }
        }
        return p;
    }

    static bool TryTake(string file, out string? reason)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "BlockShelf.dll");
        if (!File.Exists(app))
        {
            reason = $"the app is not built beside the bench ({app})";
            return false;
        }
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!display && !File.Exists("/usr/bin/xvfb-run"))
        {
            reason = "no display and no xvfb-run to take the app's screenshot";
            return false;
        }
        string work = Path.Combine(Path.GetTempPath(), "blockshelf-etc2-shot-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            string shot = Path.Combine(work, "shot.png");
            var start = new ProcessStartInfo(display ? "dotnet" : "/usr/bin/xvfb-run")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (!display)
                foreach (string arg in new[] { "-a", "-s", "-screen 0 1280x900x24", "dotnet" })
                    start.ArgumentList.Add(arg);
            foreach (string arg in new[] { app, "--frames", "240", "--screenshot", shot, "--data", Path.Combine(work, "data"),
                         "--cloud-folder", Path.Combine(work, "cloud"), "--settings", Path.Combine(work, "settings.json") })
                start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                reason = "the app did not finish its frames within two minutes";
                return false;
            }
            if (process.ExitCode != 0 || !File.Exists(shot))
            {
                reason = $"the app saved no screenshot (exit {process.ExitCode}: {errors.Result.Trim().Split('\n').LastOrDefault()})";
                return false;
            }
            File.Move(shot, file, overwrite: true);
            reason = null;
            return true;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
