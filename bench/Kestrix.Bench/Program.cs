using System.Diagnostics;

namespace Kestrix.Bench;

/// <summary>One benchmark: runs and reports its figures as "name: value unit" lines.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(BenchContext context);
}

public sealed class BenchContext
{
    public bool Quick { get; init; }

    public void Report(string name, double value, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"{name}: {value:0.###} {unit}"));

    /// <summary>Runs <paramref name="frame"/> <paramref name="count"/> times after a warm-up; returns (ms per call, bytes allocated per call).</summary>
    public (double Ms, double Bytes) Measure(Action frame, int count, int warmup = 0)
    {
        for (int i = 0; i < warmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Timestamps, not a Stopwatch object: the measurement itself must not allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++) frame();
        long end = Stopwatch.GetTimestamp();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (Stopwatch.GetElapsedTime(start, end).TotalMilliseconds / count, (after - before) / (double)count);
    }
}

public static class Program
{
    /// <summary>Every benchmark, in the order they run. Add new ones here.</summary>
    private static readonly List<IBenchmark> All = new()
    {
        new TweenBench(),
        new RenderBench(),
        new SymbolsBench(),
        new ContentBench(),
        new PlayBench(),
        new AdsBench(),
        new ListScrollBench(),
        new ListDrawBench(),
        new UiBench(),
        new LevelListBench(),
        new PreviewBench(),
    };

    public static int Main(string[] args)
    {
        var ctx = new BenchContext { Quick = args.Contains("--quick") };
        string? only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault();
        int failed = 0;
        foreach (var b in All)
        {
            if (only != null && !Matches(b.Name, only)) continue;
            try { b.Run(ctx); }
            catch (Exception e)
            {
                failed++;
                Console.Error.WriteLine($"{b.Name}: failed: {e.Message}");
            }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// A benchmark run again under xvfb-run names itself exactly: "render" must not bring "render symbols" along
    /// into the child, which runs its own child.
    /// </summary>
    private static bool Matches(string name, string only) =>
        Environment.GetEnvironmentVariable(WindowBench.ChildVariable) == "1"
            ? name.Equals(only, StringComparison.OrdinalIgnoreCase)
            : name.Contains(only, StringComparison.OrdinalIgnoreCase);
}
