/*
 * Condenses one run's frame times into a count, mean, percentiles and maximum through Of, which
 * ToString prints.
 */
namespace BlockShelf.Bench;

/// <summary>The distribution of a run's frame times, in milliseconds.</summary>
public readonly record struct FrameStats(int Count, double Mean, double P50, double P99, double Max, int Over33)
{
    public static FrameStats Of(IReadOnlyCollection<double> ms)
    {
        if (ms.Count == 0) return default;
        var sorted = ms.Order().ToArray();
        // Takes the nearest rank without interpolating: with 10 times, 0.99 gives ceil(9.9) - 1 =
        // 9, the slowest.
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        return new FrameStats(sorted.Length, sorted.Average(), At(0.5), At(0.99), sorted[^1], sorted.Count(t => t > 33.0));
    }

    public override string ToString() =>
        $"{Count} frames: mean {Mean:0.00}, p50 {P50:0.00}, p99 {P99:0.00}, max {Max:0.00}, over 33 ms {Over33}";
}
