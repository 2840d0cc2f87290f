using System.Diagnostics;

namespace BlockShelf.Engine.Services.Platform;

/// <summary>
/// Opens files with the operating system's handler (xdg-open, open, or the shell on Windows), or with a
/// configured command. The command is split into a program and its arguments as a shell would split it
/// (<see cref="CommandLine"/>), but no shell ever reads it; the file's path is always one argument of its own.
/// A program that cannot be started, or that ends with a failure, is logged with why.
/// </summary>
public sealed class DesktopShell(Logger log, string? command = null) : IShell
{
    /// <summary>Lines of a failed program's error output kept for the log.</summary>
    private const int KeptErrorLines = 6;

    /// <summary>A command to run instead of the system handler: a program and arguments, "{file}" standing for the path (else it is last).</summary>
    public string? Command { get; } = string.IsNullOrWhiteSpace(command) ? null : command.Trim();

    public bool OpenFile(string path)
    {
        var full = Path.GetFullPath(path);
        ProcessStartInfo info;
        if (Command != null)
        {
            if (CommandLine.ForFile(Command, full, out var problem, OperatingSystem.IsWindows()) is not { } line)
            {
                log.Error($"Could not open {full}: the install command \"{Command}\" cannot be used ({problem}).");
                return false;
            }
            info = new ProcessStartInfo(line.Program) { UseShellExecute = false };
            foreach (var a in line.Arguments) info.ArgumentList.Add(a);
        }
        else if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo(full) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(full);
        }
        return Start(info, $"open {full}");
    }

    public bool ShowInFolder(string path)
    {
        var full = Path.GetFullPath(path);
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            // Explorer reads its own switches; a Windows path holds no quote, so the quoted path is one word.
            info = new ProcessStartInfo("explorer.exe") { UseShellExecute = false, Arguments = $"/select,\"{full}\"" };
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open") { UseShellExecute = false };
            info.ArgumentList.Add("-R");
            info.ArgumentList.Add(full);
        }
        else
        {
            var folder = File.Exists(full) ? Path.GetDirectoryName(full)! : full;
            info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(folder);
        }
        return Start(info, $"show {full} in its folder");
    }

    /// <summary>Starts the program; one that cannot start, or that later ends with a failure, is logged with its reason.</summary>
    private bool Start(ProcessStartInfo info, string what)
    {
        // Explorer's exit code means nothing; elsewhere the program's error output says why it failed.
        bool watch = !info.UseShellExecute && !OperatingSystem.IsWindows();
        if (watch) info.RedirectStandardError = true;
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"Could not {what}: \"{info.FileName}\" could not be started ({ex.Message}).");
            return false;
        }
        if (process == null)
        {
            log.Error($"Could not {what}: \"{info.FileName}\" did not start.");
            return false;
        }
        if (watch) WatchExit(process, info.FileName, what);
        else process.Dispose();
        return true;
    }

    // The program may run for as long as the game does: its exit is awaited off every thread of the app's.
    private void WatchExit(Process process, string program, string what)
    {
        var lines = new Queue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (lines)
            {
                lines.Enqueue(e.Data.Trim());
                while (lines.Count > KeptErrorLines) lines.Dequeue();
            }
        };
        process.BeginErrorReadLine();
        _ = Task.Run(async () =>
        {
            try
            {
                await process.WaitForExitAsync().ConfigureAwait(false);
                if (process.ExitCode == 0) return;
                string said;
                lock (lines) said = lines.Count == 0 ? "it wrote no reason" : "it said: " + string.Join(" / ", lines);
                log.Error($"Could not {what}: \"{program}\" ended with exit code {process.ExitCode}; {said}.");
            }
            catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                log.Warning($"The end of \"{program}\" could not be watched: {ex.Message}");
            }
            finally
            {
                process.Dispose();
            }
        });
    }
}
