using System.Diagnostics;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Storage;
using Kestrix.Game.Play;

namespace Kestrix.Desktop;

/// <summary>
/// Logs once, at the end of the first frame in which a shape can be picked up, how long that took from the
/// start of the process: the start-up figure of the benchmarks and of anyone reading the log.
/// </summary>
internal static class StartupMarker
{
    public const string Prefix = "start-up: shapes can be picked";

    private static int _frame;

    /// <summary>Hooks into the end of every frame until the mark is logged; call after the engine's statics were reset.</summary>
    public static void Install()
    {
        _frame = 0;
        EngineLoop.FrameEnded += Check;
    }

    private static void Check()
    {
        _frame++;
        if (LevelCreator.Instance?.shapeSelector is not { Enabled: true }) return;
        EngineLoop.FrameEnded -= Check;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Notice(FormattableString.Invariant($"{Prefix} at frame {_frame}, {ms:0} ms after the process started"));
    }
}
