namespace Kestrix.Bench;

/// <summary>
/// From the scale figures of this run: how many times the draw calls and the start of the level grow from the
/// smallest board to the largest, beside how many times the cells grow (64).
/// </summary>
public sealed class ScaleGrowthBench : IBenchmark
{
    public string Name => "scale-growth";

    public void Run(BenchContext ctx)
    {
        string small = ScaleLevels.Smallest.Name, large = ScaleLevels.LargestGrown.Name;
        Ratio(ctx, $"scale_draw_calls_{large}_over_{small}", $"scale_draw_calls_{large}", $"scale_draw_calls_{small}");
        Ratio(ctx, $"scale_build_{large}_over_{small}", $"scale_build_ms_{large}", $"scale_build_ms_{small}");
        int a = ScaleLevels.LargestGrown.Side, b = ScaleLevels.Smallest.Side;
        ctx.Report($"scale_cells_{large}_over_{small}", a * a / (double)(b * b), "times");
    }

    private static void Ratio(BenchContext ctx, string name, string top, string bottom)
    {
        var a = ctx.Figures.LastOrDefault(f => f.Name == top && f.Skipped == null);
        var b = ctx.Figures.LastOrDefault(f => f.Name == bottom && f.Skipped == null);
        if (a == null || b == null || b.Value <= 0) ctx.Skip(name, $"needs {top} and {bottom} in the same run");
        else ctx.Report(name, a.Value / b.Value, "times");
    }
}
