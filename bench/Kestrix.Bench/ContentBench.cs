/*
 * Times the full content check, then the block-data parser alone, then the content validator, all
 * on the folder BenchPaths picks. Preferences are opened in memory first, and the content root is
 * set before the level collection is loaded for the parser.
 */
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;

namespace Kestrix.Bench;

/// <summary>Start-up cost of the shipped content: loading every asset the game asks for, and the block-data text reader.</summary>
public sealed class ContentBench : IBenchmark
{
    public string Name => "content";

    public void Run(BenchContext ctx)
    {
        string content = BenchPaths.Content();
        Prefs.OpenInMemory();
        int loads = ctx.Quick ? 3 : 20;
        var (loadMs, loadBytes) = ctx.Measure(() =>
        {
            // A null result means the content loaded; a fault message stops the benchmark, so
            // broken content yields no timing.
            if (ContentCheck.Run(content) is { } fault) throw new InvalidOperationException(fault);
        }, loads, warmup: 1);
        ctx.Report("content_load_all", loadMs, "ms");
        ctx.Report("content_load_all_alloc", loadBytes / 1024.0, "KiB");

        Resources.SetContentRoot(content);
        var main = Resources.Load<LevelCollection>(ContentPaths.LevelCollection).levelTemplates;
        var raws = main.SelectMany(t => t.blockRawDatas).ToArray();
        var probe = new LevelTemplate { blockRawDatas = raws };
        int rounds = ctx.Quick ? 20 : 400;
        var (parseMs, _) = ctx.Measure(probe.LoadBlockDatas, rounds, warmup: 5);
        // One call parses every level's shapes together, so 0.5 ms over 250 shapes gives 2
        // us/shape.
        ctx.Report("block_data_parse", parseMs * 1000.0 / raws.Length, "us/shape");

        var (validateMs, _) = ctx.Measure(() => ContentValidator.Validate(content), ctx.Quick ? 2 : 10, warmup: 1);
        ctx.Report("content_validate", validateMs, "ms");
    }
}
