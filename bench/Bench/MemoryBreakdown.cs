using System.Globalization;

namespace BlockShelf.Bench;

/// <summary>
/// Where the resident memory of this process is, from /proc/self/smaps: the resident pages of each mapping,
/// grouped by whose they are. Mapped files are told apart by name (the renderer's and the window's libraries;
/// the runtime, its compiler and the assemblies; other libraries); anonymous memory is split into the managed
/// heap's committed bytes and the rest (the native heaps: the software renderer's buffers, textures and compiled
/// shaders, the runtime's compiled code and type data, thread stacks), which the kernel cannot tell apart.
/// </summary>
public sealed record MemoryBreakdown(long Total, long RendererFiles, long RuntimeFiles, long OtherFiles, long Anonymous, long ManagedCommitted, long ManagedLive)
{
    public long NativeAnonymous => Math.Max(0, Anonymous - ManagedCommitted);

    public static MemoryBreakdown? Take()
    {
        if (!File.Exists("/proc/self/smaps")) return null;
        long renderer = 0, runtime = 0, other = 0, anonymous = 0;
        string path = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-') && !line.EndsWith(" kB", StringComparison.Ordinal))
            {
                // "start-end perms offset dev inode   path"
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                path = parts.Length >= 6 ? parts[5].Trim() : "";
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            long kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            long bytes = kb * 1024;
            if (path.Length == 0 || path.StartsWith('[')) anonymous += bytes;
            else if (IsRenderer(path)) renderer += bytes;
            else if (IsRuntime(path)) runtime += bytes;
            else if (path.StartsWith("/memfd:", StringComparison.Ordinal) || path.StartsWith("/dev/", StringComparison.Ordinal)) anonymous += bytes;
            else other += bytes;
        }
        var info = GC.GetGCMemoryInfo();
        return new MemoryBreakdown(renderer + runtime + other + anonymous, renderer, runtime, other, anonymous, info.TotalCommittedBytes, GC.GetTotalMemory(false));
    }

    internal static bool IsRenderer(string path) =>
        path.Contains("/dri/", StringComparison.Ordinal) || path.Contains("libLLVM", StringComparison.Ordinal) || path.Contains("libGL", StringComparison.Ordinal)
        || path.Contains("libglapi", StringComparison.Ordinal) || path.Contains("libgallium", StringComparison.Ordinal) || path.Contains("libEGL", StringComparison.Ordinal)
        || path.Contains("libX", StringComparison.Ordinal) || path.Contains("libxcb", StringComparison.Ordinal) || path.Contains("libdrm", StringComparison.Ordinal)
        || path.Contains("libraylib", StringComparison.Ordinal) || path.Contains("libxshmfence", StringComparison.Ordinal) || path.Contains("libgbm", StringComparison.Ordinal);

    internal static bool IsRuntime(string path) =>
        path.EndsWith(".dll", StringComparison.Ordinal) || path.Contains("/dotnet/", StringComparison.Ordinal) || path.Contains("libcoreclr", StringComparison.Ordinal)
        || path.Contains("libclrjit", StringComparison.Ordinal) || path.Contains("libSystem.", StringComparison.Ordinal) || path.Contains("libicu", StringComparison.Ordinal)
        || path.Contains("libhostfxr", StringComparison.Ordinal) || path.Contains("libhostpolicy", StringComparison.Ordinal) || path.Contains("doublemapper", StringComparison.Ordinal);

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    public const string Header = "| moment | resident MB | renderer and window libraries (Mesa, LLVM, X, GL, Raylib) | runtime: its libraries, compiler, assemblies and compiled code | other libraries | managed heap, committed (live) | native anonymous: renderer buffers and textures, compiled code, stacks |";

    public string Row(string moment) =>
        $"| {moment} | {Mb(Total)} | {Mb(RendererFiles)} | {Mb(RuntimeFiles)} | {Mb(OtherFiles)} | {Mb(ManagedCommitted)} ({Mb(ManagedLive)}) | {Mb(NativeAnonymous)} |";
}
