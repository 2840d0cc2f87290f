using System.Collections.Concurrent;

namespace BlockShelf.Engine.Rendering;

/// <summary>
/// A few background threads of their own for decoding and compressing pictures while the app runs. They are
/// fewer than the cores and run below normal priority, so a burst of icons never holds up the main thread,
/// the thread pool that serves the network, or the other pictures' wait for a turn beyond the queue.
/// </summary>
public static class PictureWorkers
{
    /// <summary>How many pictures are worked on at once: a quarter of the cores, one to three.</summary>
    public static readonly int Count = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    private static readonly BlockingCollection<Action> Queue = new(new ConcurrentQueue<Action>());

    static PictureWorkers()
    {
        for (int i = 0; i < Count; i++)
        {
            new Thread(Work)
            {
                IsBackground = true,
                Name = $"Picture worker {i + 1}",
                Priority = ThreadPriority.BelowNormal,
            }.Start();
        }
    }

    /// <summary>Queues the work; the task completes with its result, or its exception, on a worker thread.</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return done.Task;
    }

    private static void Work()
    {
        foreach (var item in Queue.GetConsumingEnumerable())
            item();
    }
}
