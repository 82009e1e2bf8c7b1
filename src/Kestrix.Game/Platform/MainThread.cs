using System.Collections.Concurrent;
using Kestrix.Engine.Storage;
using Kestrix.Engine;

namespace Kestrix.Game.Platform;

/// <summary>
/// Hands work from other threads (HTTP fetches, task continuations) to the game's main thread: posted actions
/// run in the next frame's update of <see cref="PlatformHost"/>, in the order they were posted.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<(int Generation, Action Action)> Queue = new();
    private static int _generation;

    static MainThread() => StaticReset.Register(Reset);

    public static void Post(Action action) => Queue.Enqueue((Volatile.Read(ref _generation), action));

    public static int Pending => Queue.Count;

    /// <summary>Runs what has been posted so far; called on the main thread only.</summary>
    public static void Drain()
    {
        // Bounded by what is queued now, so an action that posts again runs next frame, not in a loop.
        int n = Queue.Count;
        int generation = Volatile.Read(ref _generation);
        for (int i = 0; i < n && Queue.TryDequeue(out var item); i++)
        {
            if (item.Generation != generation) continue;
            try { item.Action(); }
            catch (Exception e) { Log.Error($"main-thread continuation failed: {e.Message}", e); }
        }
    }

    /// <summary>Runs <paramref name="continuation"/> on the main thread once <paramref name="task"/> ends; the returned task ends after it.</summary>
    public static Task ContinueWithOnMainThread<T>(this T task, Action<T> continuation) where T : Task
    {
        PlatformHost.Ensure();
        int generation = Volatile.Read(ref _generation);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        task.ContinueWith(_ => Queue.Enqueue((generation, () =>
        {
            try { continuation(task); }
            finally { done.TrySetResult(); }
        })), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }

    /// <summary>Forgets what is queued; work still running elsewhere and posting later is dropped too (a fresh process).</summary>
    internal static void Reset()
    {
        Interlocked.Increment(ref _generation);
        Queue.Clear();
    }
}
