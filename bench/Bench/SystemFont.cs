using System.Diagnostics;

namespace BlockShelf.Bench;

/// <summary>The system's sans-serif font file, for the raw Raylib anchors that load a font of their own.</summary>
internal static class SystemFont
{
    /// <summary>The file fontconfig picks for "sans"; null when there is none or no fontconfig.</summary>
    public static string? Sans()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans"]) { RedirectStandardOutput = true, UseShellExecute = false });
            var path = p?.StandardOutput.ReadToEnd().Trim();
            p?.WaitForExit();
            return !string.IsNullOrEmpty(path) && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
