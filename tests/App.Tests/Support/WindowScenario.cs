using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Tests.Shared;

namespace BlockShelf.App.Tests.Support;

/// <summary>
/// A scripted walk of the real app in its window (a private Xvfb when no display is set), in a process of its own:
/// the test side starts <c>dotnet BlockShelf.App.Tests.dll MODE FOLDER APP-ARGS</c> on the shared sample cloud with a
/// fresh storage root, waits for the script to finish, keeps its screenshots for a look and reads what it printed;
/// the app side (<see cref="RunScript"/>) builds the script once the app is up. Skips where no window can be opened.
/// </summary>
public sealed class WindowScenario : IDisposable
{
    /// <summary>Longest a walk may take, start-up included.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    private readonly Dictionary<string, Texture2D> _shots = [];

    private WindowScenario(string folder, ChildProcess child, string keep)
    {
        Folder = folder;
        Child = child;
        KeepPath = keep;
    }

    /// <summary>
    /// Runs the walk of <paramref name="mode"/> to its end and copies its screenshots to the temp folder's
    /// <paramref name="keep"/> (kept after the test, for a look); fails with the app's output when it does not finish.
    /// The app reads its settings from <paramref name="settingsFile"/>, or from a file of <paramref name="settingsJson"/>.
    /// </summary>
    public static WindowScenario Run(string mode, string keep, string? settingsFile = null, string? settingsJson = null)
    {
        Skip.IfNot(VirtualDisplay.Available, $"No display for the window: {VirtualDisplay.Unavailable}");
        var folder = Directory.CreateTempSubdirectory(mode).FullName;
        if (settingsJson != null) File.WriteAllText(settingsFile = Path.Combine(folder, "settings.json"), settingsJson);
        string[] args = ["--frames", "6000", "--data", Path.Combine(folder, "data"), "--cloud-folder", TestApp.SharedSampleFolder];
        if (settingsFile != null) args = [.. args, "--settings", settingsFile];
        var child = ChildProcess.StartDotnet("BlockShelf.App.Tests.dll", [mode, folder, .. args]);
        var run = new WindowScenario(folder, child, Path.Combine(Path.GetTempPath(), keep));
        try
        {
            bool done = child.WaitForLine("script done", Timeout);
            Directory.CreateDirectory(run.KeepPath);
            foreach (var shot in Directory.GetFiles(folder, "*.png")) File.Copy(shot, Path.Combine(run.KeepPath, Path.GetFileName(shot)), true);
            Assert.True(done, child.Output);
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    /// <summary>The app side of a walk: <c>args</c> are the folder for screenshots, then the app's arguments.</summary>
    public static int RunScript(string[] args, Action<Runtime, WindowScript, string> steps) =>
        Program.Run(args[1..], runtime => steps(runtime, new WindowScript(runtime), args[0]));

    /// <summary>Where the walk's screenshots are kept after the test.</summary>
    public string KeepPath { get; }

    /// <summary>The walk's own folder: its screenshots, and the storage root under "data".</summary>
    public string Folder { get; }

    public string DataPath => Path.Combine(Folder, "data");

    public ChildProcess Child { get; }

    /// <summary>Everything the app printed.</summary>
    public string Output => Child.Output;

    /// <summary>What follows <paramref name="label"/> on the first line that holds it, trimmed; fails when no line does.</summary>
    public string After(string label)
    {
        var line = Child.FindLine(label) ?? throw new Xunit.Sdk.XunitException($"The walk printed no \"{label}\". Output:\n{Output}");
        return line[(line.IndexOf(label, StringComparison.Ordinal) + label.Length)..].Trim();
    }

    public int Number(string label) => int.Parse(After(label));

    /// <summary>The screenshot the walk saved as <paramref name="name"/> (.png added when missing).</summary>
    public Texture2D Shot(string name)
    {
        if (!name.EndsWith(".png", StringComparison.Ordinal)) name += ".png";
        if (!_shots.TryGetValue(name, out var shot))
            _shots[name] = shot = Texture2D.FromEncoded(File.ReadAllBytes(Path.Combine(Folder, name))) ?? throw new Xunit.Sdk.XunitException($"{name} is no picture");
        return shot;
    }

    public void Dispose()
    {
        Child.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
