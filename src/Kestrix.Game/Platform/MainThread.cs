using System.Collections.Concurrent;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Platform;

/// <summary>
/// Hands work from other threads (HTTP fetches, task continuations) to the game's main thread: posted actions
/// run in the next frame's update of <see cref="PlatformHost"/>, in the order they were posted.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action action) => Queue.Enqueue(action);

    public static int Pending => Queue.Count;

    /// <summary>Runs what has been posted so far; called on the main thread only.</summary>
    public static void Drain()
    {
        // Bounded by what is queued now, so an action that posts again runs next frame, not in a loop.
        int n = Queue.Count;
        for (int i = 0; i < n && Queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"main-thread continuation failed: {e.Message}", e); }
        }
    }

    /// <summary>Runs <paramref name="continuation"/> on the main thread once <paramref name="task"/> ends; the returned task ends after it.</summary>
    public static Task ContinueWithOnMainThread<T>(this T task, Action<T> continuation) where T : Task
    {
        PlatformHost.Ensure();
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        task.ContinueWith(_ => Post(() =>
        {
            try { continuation(task); }
            finally { done.TrySetResult(); }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }

    internal static void Reset() => Queue.Clear();
}
