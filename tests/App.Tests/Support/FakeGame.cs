namespace BlockShelf.App.Tests.Support;

/// <summary>
/// The game stood in by a POSIX shell script, set as the install command: each time it is run it notes how many
/// arguments it got and the first one, one line per run. Skips the test where there is no POSIX shell.
/// </summary>
public sealed class FakeGame : IDisposable
{
    private readonly string _received;

    private FakeGame(string folder)
    {
        Folder = folder;
        _received = Path.Combine(folder, "received.txt");
        Command = Path.Combine(folder, "game.sh");
        File.WriteAllText(Command, $"#!/bin/sh\nprintf '%s|%s\\n' \"$#\" \"$1\" >> '{_received}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Command, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        SettingsFile = Path.Combine(folder, "settings.json");
        File.WriteAllText(SettingsFile, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["installCommand"] = Command }));
    }

    public static FakeGame Create()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "the game stands in as a POSIX shell script");
        return new FakeGame(Directory.CreateTempSubdirectory("blockshelf-game-").FullName);
    }

    /// <summary>The folder the script and its notes live in.</summary>
    public string Folder { get; }

    /// <summary>The script's path, to give as the install command.</summary>
    public string Command { get; }

    /// <summary>A settings file naming the script as the install command.</summary>
    public string SettingsFile { get; }

    /// <summary>The runs noted so far, oldest first: the number of arguments and the first argument.</summary>
    public IReadOnlyList<(int Count, string First)> Received
    {
        get
        {
            if (!File.Exists(_received)) return [];
            var text = File.ReadAllText(_received);
            // A run still writing its line has not finished it: only whole lines count.
            var lines = text.Split('\n');
            return lines.Take(lines.Length - 1).Select(l =>
            {
                int bar = l.IndexOf('|');
                return (int.Parse(l[..bar]), l[(bar + 1)..]);
            }).ToList();
        }
    }

    /// <summary>Waits (real time) until at least <paramref name="count"/> runs are noted, and returns what is noted then.</summary>
    public IReadOnlyList<(int Count, string First)> WaitFor(int count, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        var runs = Received;
        while (runs.Count < count && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
            runs = Received;
        }
        return runs;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
