using Kestrix.Game.Data;

namespace Kestrix.LevelTool;

/// <summary>
/// How long a first-time player takes over a level at 540 x 960, from where its shapes must travel: a first
/// look at the picture, then per shape the time to find and take it in the tray, a careful drag from the
/// tray's centre to its cells, and a scan of the board that shortens as the tray empties; a shape with a
/// look-alike costs one wrong try. The sum gets a margin of half again and is rounded up to 5 s.
/// tools/content-author/author.py times the shipped levels with the same figures.
/// </summary>
public static class PaceModel
{
    /// <summary>The camera shows 13.5 units across 540 px.</summary>
    public const double PxPerUnit = 40;
    /// <summary>The tray's centre, in world units below the board's centre.</summary>
    public const double TrayY = -11.2;
    public const double FirstLook = 6, Pick = 1.2, DragSpeed = 400, Scan = 0.25, LookAlikeCost = 3, Margin = 1.5;

    /// <summary>The countdown the model gives a board of <paramref name="rows"/> x <paramref name="cols"/>.</summary>
    public static int Seconds(int rows, int cols, IReadOnlyList<BlockData> shapes, int lookAlikes)
    {
        double u = Math.Min(1, 12.0 / (Math.Max(rows, cols) + 2));
        int n = shapes.Count;
        double t = FirstLook + LookAlikeCost * lookAlikes;
        for (int k = 0; k < n; k++)
        {
            var cells = shapes[k].blockPositions;
            double rm = cells.Average(p => p.X), cm = cells.Average(p => p.Y);
            double x = (cm + 0.5 - cols / 2.0) * u, y = (rows / 2.0 - rm - 0.5) * u;
            double d = Math.Sqrt(x * x + (y - TrayY) * (y - TrayY)) * PxPerUnit;
            t += Pick + d / DragSpeed + Scan * (n - k);
        }
        return (int)(Math.Ceiling(t * Margin / 5) * 5);
    }

    /// <summary>
    /// Shapes a player cannot tell apart from another in the tray: all of one colour, and another shape has
    /// that colour and the same form. Each fits the other's place to the eye, but only its own is accepted.
    /// </summary>
    public static int LookAlikes(LevelTemplate t, IReadOnlyList<BlockData> shapes)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var s in shapes)
        {
            var colour = t.itemSlots[(int)s.blockPositions[0].X, (int)s.blockPositions[0].Y].color;
            if (s.blockPositions.Any(p => t.itemSlots[(int)p.X, (int)p.Y].color != colour)) continue;
            float r0 = s.blockPositions.Min(p => p.X), c0 = s.blockPositions.Min(p => p.Y);
            string key = colour + ":" + string.Join(",", s.blockPositions.Select(p => ((int)(p.X - r0), (int)(p.Y - c0))).Order());
            seen[key] = seen.GetValueOrDefault(key) + 1;
        }
        return seen.Values.Where(n => n > 1).Sum();
    }

    /// <summary>A challenge's first countdown: each later chapter gets what is left plus 60 s, so all of them must fit.</summary>
    public static int ChallengeSeconds(IReadOnlyList<int> chapterSeconds) =>
        (int)(Math.Ceiling(Math.Max(chapterSeconds[0], chapterSeconds.Sum() - 60.0 * (chapterSeconds.Count - 1)) / 5) * 5);
}
