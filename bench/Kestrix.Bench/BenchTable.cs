/*
 * Turns the figures of a run into an aligned table and a closing count of targets met. Print looks
 * each figure up by name in Targets, lets the target judge the value, and makes one row of five
 * strings from it. Column widths come from the finished rows, and the closing count reads the
 * verdicts back out of the last column, so the words pass and FAIL must match in both places.
 */
using System.Globalization;

namespace Kestrix.Bench;

/// <summary>The closing table: every figure of the run, with its target and whether it was met where one is set.</summary>
public static class BenchTable
{
    /// <summary>A limit a figure must stay under (or at, for zero allocations).</summary>
    public sealed record Target(double Limit, bool AtMost, string Text)
    {
        /// <summary>
        /// A limit of zero needs AtMost, since 0 &lt; 0 is false and a perfect figure would fail.
        /// NaN fails either way.
        /// </summary>
        public bool Met(double value) => AtMost ? value <= Limit : value < Limit;
    }

    /// <summary>
    /// Names are matched exactly, case included; a figure whose name is not a key here is printed
    /// without a verdict. Limit decides the result and Text is only shown, so change them together.
    /// A repeated key would silently replace the earlier entry.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Target> Targets = new Dictionary<string, Target>(StringComparer.Ordinal)
    {
        ["startup_published_first_pickable_ms"] = new(400, false, "< 400 ms"),
        ["play_reload_home_ms"] = new(50, false, "< 50 ms"),
        ["play_reload_level_ms"] = new(50, false, "< 50 ms"),
        ["play_create_level_largest_time"] = new(20, false, "< 20 ms"),
        ["play_steady_frame_time"] = new(1, false, "< 1 ms"),
        ["play_steady_frame_alloc"] = new(0, true, "0 B"),
        ["play_drag_frame_time"] = new(1, false, "< 1 ms"),
        ["play_drag_frame_alloc"] = new(0, true, "0 B"),
        ["list_scroll_tick_ms"] = new(1, false, "< 1 ms"),
        ["import_ms_4000x3000"] = new(300, false, "< 300 ms"),
        ["my_levels_list_alloc_bytes_per_frame"] = new(0, true, "0 B"),
        ["list_scroll_alloc_bytes_per_frame"] = new(0, true, "0 B"),
        ["render_alloc_bytes_per_frame"] = new(0, true, "0 B"),
        ["scene_1080x1920_merged_frame_p99_ms"] = new(16.7, false, "< 16.7 ms"),
        ["steady_mesh_uploads_per_frame"] = new(0, true, "0"),
        ["drag_mesh_uploads_per_frame"] = new(0, true, "0"),
        ["scale_build_ms_64"] = new(200, false, "< 200 ms"),
        ["scale_heap_mb_64"] = new(150, false, "< 150 MiB"),
        ["scale_drag_ms_64"] = new(1, false, "< 1 ms"),
        ["scale_render_p50_ms_64_1080x1920"] = new(16.7, false, "< 16.7 ms (60 fps)"),
        ["scale_render_p99_ms_64_1080x1920"] = new(16.7, false, "< 16.7 ms"),
        // The largest level a player can meet: a full 64 x 64 board of 64 shapes of 64 cubes.
        ["scale_build_ms_full64"] = new(200, false, "< 200 ms"),
        ["scale_rss_mb_full64"] = new(150, false, "< 150 MiB"),
        ["scale_drag_ms_full64"] = new(1, false, "< 1 ms"),
        ["scale_render_p50_ms_full64_1080x1920"] = new(16.7, false, "< 16.7 ms (60 fps)"),
        ["scale_render_p99_ms_full64_1080x1920"] = new(16.7, false, "< 16.7 ms"),
        // Flat: the same draw calls for 64 times the cells.
        ["scale_draw_calls_64_over_8"] = new(1, true, "<= 1 (flat)"),
        ["scale_build_64_over_8"] = new(64, true, "<= 64 (the cells)"),
        ["window_visible_ms_vs_fastest_peer"] = new(1, false, "< 1 (faster than every peer)"),
        ["window_rss_mb_vs_lightest_peer"] = new(1, false, "< 1 (lighter than the lightest)"),
    };

    public static void Print(IReadOnlyList<Figure> figures, TextWriter output)
    {
        // Max below throws on an empty sequence, so a run without figures prints nothing.
        if (figures.Count == 0) return;
        var rows = figures.Select(f =>
        {
            Targets.TryGetValue(f.Name, out var t);
            string value = f.Skipped != null ? "skipped" : f.Value.ToString("0.###", CultureInfo.InvariantCulture);
            // Having no target is tested first, so a skipped figure without one gets a blank
            // result. The verdict uses the unrounded value: 0.0004 is shown as 0 but fails a limit
            // of at most 0.
            string result = t == null ? "" : f.Skipped != null ? "not run" : t.Met(f.Value) ? "pass" : "FAIL";
            return new[] { f.Name, value, f.Skipped ?? f.Unit, t?.Text ?? "", result };
        }).ToList();
        string[] head = { "figure", "value", "unit", "target", "result" };
        int[] width = Enumerable.Range(0, head.Length).Select(c => rows.Max(r => r[c].Length)).Zip(head, (w, h) => Math.Max(w, h.Length)).ToArray();
        string Line(string[] cells) => "| " + string.Join(" | ", cells.Select((c, i) => i == 1 ? c.PadLeft(width[i]) : c.PadRight(width[i]))) + " |";
        output.WriteLine();
        output.WriteLine(Line(head));
        // Cells have a space on each side, so a column of width 5 takes 7 characters here: seven
        // dashes, or six and a colon for the right-aligned value column.
        output.WriteLine("|" + string.Join("|", width.Select((w, i) => i == 1 ? new string('-', w + 1) + ":" : new string('-', w + 2))) + "|");
        foreach (var r in rows) output.WriteLine(Line(r));
        // Skipped figures and those without a target count neither as met nor as failing.
        int withTarget = rows.Count(r => r[4] is "pass" or "FAIL");
        int failing = rows.Count(r => r[4] == "FAIL");
        output.WriteLine();
        output.WriteLine($"targets: {withTarget - failing} of {withTarget} met" + (failing > 0 ? $"; failing: {string.Join(", ", rows.Where(r => r[4] == "FAIL").Select(r => r[0]))}" : ""));
    }
}
