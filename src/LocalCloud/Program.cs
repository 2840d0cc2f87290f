using System.Globalization;
using System.Runtime.InteropServices;

namespace BlockShelf.LocalCloud;

/// <summary>Runs the loopback cloud on its own: serves a folder until SIGTERM or SIGINT (Ctrl+C).</summary>
public static class Program
{
    private const string Usage = "usage: BlockShelf.LocalCloud [--folder DIR] [--port N] [--seed S] [--size N]";

    public static async Task<int> Main(string[] args)
    {
        string folder = Path.Combine(Environment.CurrentDirectory, "sample-cloud");
        int port = 0, seed = SampleContentGenerator.DefaultSeed, size = SampleContentGenerator.DefaultSize;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--folder" when value is not null => Set(ref folder, value),
                "--port" when TryInt(value, out int p) && p is >= 0 and <= 65535 => Set(ref port, p),
                "--seed" when TryInt(value, out int s) => Set(ref seed, s),
                "--size" when TryInt(value, out int n) && n > 0 => Set(ref size, n),
                "--help" or "-h" => false,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            i++;
        }

        // SIGTERM (service managers, kill) and SIGINT (Ctrl+C, with or without a terminal) both stop serving.
        var stopped = new TaskCompletionSource<PosixSignal>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stopped.TrySetResult(context.Signal);
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);

        folder = Path.GetFullPath(folder);
        if (SampleContentGenerator.NeedsGeneration(folder))
        {
            Console.WriteLine($"Generating sample content (seed {seed}, size {size}) in {folder}");
            Directory.CreateDirectory(folder);
            File.Delete(Path.Combine(folder, SampleContentGenerator.CompleteMarker));
            SampleContentGenerator.EnsureGenerated(folder, seed, size);
        }

        if (stopped.Task.IsCompleted) return 0;
        var credentials = LocalCloudCredentials.Generate();
        await using var server = await LocalCloudServer.StartAsync(folder, credentials, port: port);
        Console.WriteLine($"Serving {folder}");
        Console.WriteLine($"Base address:  {server.BaseAddress}");
        Console.WriteLine($"App key:       {credentials.AppKey}");
        Console.WriteLine($"App secret:    {credentials.AppSecret}");
        Console.WriteLine($"Refresh token: {credentials.RefreshToken}");
        Console.WriteLine("Press Ctrl+C to stop.");

        var signal = await stopped.Task;
        Console.WriteLine($"{signal}: stopping.");
        return 0;
    }

    private static bool Set<T>(ref T target, T value)
    {
        target = value;
        return true;
    }

    private static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
