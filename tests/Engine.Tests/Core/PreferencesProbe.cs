using System.Diagnostics;
using BlockShelf.Engine.Host;

namespace BlockShelf.Engine.Tests.Core;

/// <summary>
/// The child process of the kill test: an app with no window whose frames follow real time, as the window's do,
/// sets a preference, says so, and keeps running until it is killed.
/// </summary>
internal static class PreferencesProbe
{
    public const string SetLine = "preference set";

    public static int Run(string file)
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataPath = Path.GetDirectoryName(file)!, PreferencesPath = file });
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int frame = 0; clock.Elapsed < TimeSpan.FromSeconds(60); frame++)
        {
            double now = clock.Elapsed.TotalSeconds;
            host.FrameStep = (float)(now - last);
            last = now;
            host.Step();
            if (frame == 10)
            {
                host.Runtime.Prefs.SetInt("mods/castle.mcaddon", 1);
                Console.WriteLine(SetLine);
            }
            Thread.Sleep(16);
        }
        return 0;
    }
}
