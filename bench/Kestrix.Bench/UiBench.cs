/*
 * Times a themed screen in a headless host, with no window. The measurements run in order on one
 * host and share its state: the build phase loads the scene again and again, and the later phases
 * work on the screen its last load left. Build puts that screen together and hands back its title,
 * which the text-change phase then edits. The figures are reported once all phases are done.
 */
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.UI;
using Kestrix.Game.UI;

namespace Kestrix.Bench;

/// <summary>
/// A themed screen of about 170 elements (a popup, sixteen icon tiles, rows of buttons and toggles): frames
/// of a still screen, a full layout pass, and the frame after a text change relaid it out.
/// </summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";

    public void Run(BenchContext ctx)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-bench-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(dir, BenchPaths.Content());
        Kestrix.Game.Foundation.Text? title = null;
        // A build includes the first Step after the load. Each load overwrites title, so it ends
        // up naming the label of the last screen built.
        var (buildMs, buildBytes) = ctx.Measure(() =>
        {
            host.Load("bench", () => title = Build());
            host.Step();
        }, ctx.Quick ? 3 : 20, warmup: 1);

        int frames = ctx.Quick ? 120 : 2000;
        int passes = UiLayout.Passes;
        var (stillMs, stillBytes) = ctx.Measure(host.Step, frames, warmup: 30);
        // Passes is a running total, so the difference covers the whole Measure call, including
        // any layout in warm-up frames.
        int stillPasses = UiLayout.Passes - passes;
        // Calling Flush directly leaves the rest of the frame out of this figure.
        var (passMs, passBytes) = ctx.Measure(UiLayout.Flush, ctx.Quick ? 50 : 500, warmup: 10);
        var texts = new[] { "Level 12", "Level 13" };
        int flip = 0;
        var (changedMs, _) = ctx.Measure(() =>
        {
            // The flip comes before the lookup: from 0 it gives 1, "Level 13", then 0, "Level 12".
            // The screen starts at "Level 12", so each call sets a different text.
            title!.SetText(texts[flip ^= 1]);
            host.Step();
        }, ctx.Quick ? 50 : 500, warmup: 10);

        ctx.Report("ui_screen_build_ms", buildMs, "ms");
        ctx.Report("ui_screen_build_bytes", buildBytes, "bytes");
        ctx.Report("ui_still_frame_ms", stillMs, "ms");
        ctx.Report("ui_still_frame_alloc", stillBytes, "bytes");
        ctx.Report("ui_still_layout_passes", stillPasses, "passes");
        ctx.Report("ui_layout_pass_ms", passMs, "ms");
        ctx.Report("ui_layout_pass_alloc", passBytes, "bytes");
        ctx.Report("ui_text_change_frame_ms", changedMs, "ms");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static Kestrix.Game.Foundation.Text Build()
    {
        var ui = new GameUi(Canvas.Create("Bench"));
        var page = ui.Column("Page", Theme.SpaceM, new Padding(40));
        page.RectTransform!.Stretch();
        var p = ui.In(page);
        var title = p.Title("Title", "Level 12");
        var grid = p.In(p.Grid("Icons", new Vector2(100, 100), 24, columns: 8).Sized(height: 230));
        // One tile per entry in Icons.All, so the element count grows with that list.
        foreach (string name in Icons.All)
            grid.In(grid.Panel("Tile " + name, Theme.Surface, Theme.RadiusSmall)).Icon(name, name, 64).Placed(AnchorPreset.Center, new Vector2(64, 64));
        for (int r = 0; r < 4; r++)
        {
            var row = p.In(p.Row("Row" + r));
            row.Button("A" + r, "Play", Icons.Play);
            row.Button("B" + r, "Back", Icons.Back, ButtonKind.Secondary);
            // Rows 0 and 2 pass true, rows 1 and 3 false.
            row.Toggle("T" + r, r % 2 == 0);
        }
        ui.Dim();
        var card = ui.In(ui.Popup("Popup"));
        card.Title("PopupTitle", "Time is up");
        card.Body("PopupBody", "Watch a short video for thirty more seconds, or give up the level.");
        var buttons = card.In(card.Row("Buttons"));
        buttons.Button("No", "No", Icons.Close, ButtonKind.Neutral);
        buttons.Button("Yes", "Watch", Icons.Video, ButtonKind.Accent);
        return title;
    }
}
