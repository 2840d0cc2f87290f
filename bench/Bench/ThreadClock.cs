using System.Runtime.InteropServices;

namespace BlockShelf.Bench;

/// <summary>CPU time of the calling thread (work done, without time spent waiting for the GPU driver's threads, say) or of the whole process.</summary>
internal static class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ProcessCpuTime = 2;
    private const int ThreadCpuTime = 3;

    /// <summary>Milliseconds of CPU this thread has used; NaN where the system cannot tell.</summary>
    public static double Milliseconds() => Read(ThreadCpuTime);

    /// <summary>Milliseconds of CPU all threads of the process have used (the renderer's own threads too), without allocating.</summary>
    public static double ProcessMilliseconds() => Read(ProcessCpuTime);

    private static double Read(int clock)
    {
        try
        {
            return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }
}
