using System.Diagnostics;
using System.Globalization;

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

    /// <summary>Every figure of this run, in the order reported (the closing table's rows).</summary>
    public List<Figure> Figures { get; } = new();

    public void Report(string name, double value, string unit)
    {
        Figures.Add(new Figure(name, value, unit, null));
        Console.WriteLine(FormattableString.Invariant($"{name}: {value:0.###} {unit}"));
    }

    /// <summary>A figure that could not be measured here, with the reason.</summary>
    public void Skip(string name, string why)
    {
        Figures.Add(new Figure(name, double.NaN, "", why));
        Console.WriteLine($"{name}: skipped ({why})");
    }

    /// <summary>Takes over a "name: value unit" or "name: skipped (why)" line printed by a child run.</summary>
    public bool Take(string line)
    {
        int colon = line.IndexOf(": ", StringComparison.Ordinal);
        if (colon <= 0 || line.AsSpan(0, colon).ContainsAny(' ', '\t')) return false;
        string name = line[..colon], rest = line[(colon + 2)..];
        if (rest.StartsWith("skipped (", StringComparison.Ordinal) && rest.EndsWith(')'))
        {
            Skip(name, rest["skipped (".Length..^1]);
            return true;
        }
        int space = rest.IndexOf(' ');
        string number = space < 0 ? rest : rest[..space];
        if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) return false;
        Report(name, value, space < 0 ? "" : rest[(space + 1)..]);
        return true;
    }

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

/// <summary>One reported figure; <see cref="Skipped"/> holds the reason when it was not measured.</summary>
public sealed record Figure(string Name, double Value, string Unit, string? Skipped);

public static class Program
{
    /// <summary>Every benchmark, in the order they run. Add new ones here.</summary>
    private static readonly List<IBenchmark> All = new()
    {
        new StartupBench(),
        new TweenBench(),
        new RenderBench(),
        new SymbolsBench(),
        new GameSceneBench(540, 960),
        new GameSceneBench(1080, 1920),
        new ContentBench(),
        new PlayBench(),
        new ScaleBench(),
        new ScaleWindowBench(ScaleLevels.Named("8")),
        new ScaleWindowBench(ScaleLevels.Named("16")),
        new ScaleWindowBench(ScaleLevels.Named("32")),
        new ScaleWindowBench(ScaleLevels.Named("64")),
        new ScaleWindowBench(ScaleLevels.Named("full64")),
        new ScaleGrowthBench(),
        new MeshUploadBench(),
        new AdsBench(),
        new ListScrollBench(),
        new ListDrawBench(),
        new UiBench(),
        new LevelListBench(),
        new PreviewBench(),
        new ImportBench(),
        new MyLevelsListBench(),
    };

    public static int Main(string[] args)
    {
        // The benches that build scenes without booting the game still lay out on its canvas and layers.
        Kestrix.Game.GameApp.Definition.Apply();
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
        // A run under xvfb-run for a parent bench: the parent prints the table.
        if (!WindowBench.IsChild) BenchTable.Print(ctx.Figures, Console.Out);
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
