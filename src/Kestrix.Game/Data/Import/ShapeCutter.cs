using System.Numerics;

namespace Kestrix.Game.Data.Import;

/// <summary>
/// Cuts the active cells of a drawn board into connected shapes whose sizes fall in a chosen range, so a
/// designer only draws the picture. Deterministic for a given seed: it tries a series of seeded cuts and
/// keeps the first that fits the range (or the one with the fewest misfits).
/// </summary>
public static class ShapeCutter
{
    private static readonly (int dr, int dc)[] Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <param name="shapes">When above 0, also aim for exactly this many shapes.</param>
    public static List<BlockData> Cut(LevelTemplate t, int minSize, int maxSize, int seed, int shapes = 0, int attempts = 600)
    {
        if (minSize < 1 || maxSize < minSize) throw new ArgumentException($"size range {minSize}..{maxSize} is empty");
        List<List<(int r, int c)>>? best = null;
        int bestScore = int.MaxValue;
        for (int a = 0; a < attempts && bestScore > 0; a++)
        {
            var rng = new Random(unchecked(seed * 7919 + a));
            var cut = Attempt(t, minSize, maxSize, rng);
            int misfits = cut.Count(s => s.Count < minSize || s.Count > maxSize);
            int score = misfits * 1000 + (shapes > 0 ? Math.Abs(cut.Count - shapes) : 0);
            if (score < bestScore)
            {
                best = cut;
                bestScore = score;
            }
        }
        var result = new List<BlockData>();
        foreach (var s in (best ?? []).OrderBy(s => s.Min(p => p.r * 10000 + p.c)))
        {
            var pts = s.OrderBy(p => p.r).ThenBy(p => p.c).Select(p => new Vector2(p.r, p.c)).ToList();
            result.Add(new BlockData(pts));
        }
        return result;
    }

    /// <summary>About 10 s a shape, more for big ones, never under 20 s, rounded to 5 s.</summary>
    public static float SuggestedTime(IReadOnlyList<BlockData> shapes)
    {
        double s = 8;
        foreach (var b in shapes) s += 7.5 + 0.6 * b.Count;
        return (float)Math.Max(20, Math.Round(s / 5) * 5);
    }

    private static List<List<(int r, int c)>> Attempt(LevelTemplate t, int minSize, int maxSize, Random rng)
    {
        int rows = t.row, cols = t.col;
        var owner = new int[rows, cols];
        bool Free(int r, int c) => r >= 0 && c >= 0 && r < rows && c < cols && t.itemSlots[r, c].isActive && owner[r, c] == 0;
        int FreeSides(int r, int c) => Sides.Count(s => Free(r + s.dr, c + s.dc));

        var shapes = new List<List<(int r, int c)>>();
        while (true)
        {
            // Start where the free area is tightest, so corners and narrow arms are taken before they get cut off.
            (int r, int c) start = (-1, -1);
            int tightest = int.MaxValue;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    if (!Free(r, c)) continue;
                    int k = FreeSides(r, c) * 4 + rng.Next(4);
                    if (k < tightest) { tightest = k; start = (r, c); }
                }
            if (start.r < 0) break;
            int id = shapes.Count + 1;
            var shape = new List<(int r, int c)> { start };
            owner[start.r, start.c] = id;
            int target = rng.Next(minSize, maxSize + 1);
            while (shape.Count < target)
            {
                var frontier = new List<(int r, int c)>();
                foreach (var p in shape)
                    foreach (var s in Sides)
                        if (Free(p.r + s.dr, p.c + s.dc) && !frontier.Contains((p.r + s.dr, p.c + s.dc))) frontier.Add((p.r + s.dr, p.c + s.dc));
                if (frontier.Count == 0) break;
                // Prefer cells that would otherwise be left stranded, with some randomness for varied forms.
                var next = frontier.OrderBy(p => FreeSides(p.r, p.c) + rng.NextDouble() * 2.5).First();
                owner[next.r, next.c] = id;
                shape.Add(next);
            }
            shapes.Add(shape);
        }

        // Fold undersized pieces into a neighbour when the union still fits.
        bool merged = true;
        while (merged)
        {
            merged = false;
            foreach (var small in shapes.Where(s => s.Count < minSize).ToList())
            {
                int id = owner[small[0].r, small[0].c];
                var neighbours = small.SelectMany(p => Sides.Select(s => (r: p.r + s.dr, c: p.c + s.dc)))
                    .Where(q => q.r >= 0 && q.c >= 0 && q.r < rows && q.c < cols && owner[q.r, q.c] != 0 && owner[q.r, q.c] != id)
                    .Select(q => owner[q.r, q.c]).Distinct()
                    .Select(o => shapes.First(s => owner[s[0].r, s[0].c] == o))
                    .Where(s => s.Count + small.Count <= maxSize)
                    .OrderBy(s => s.Count).ToList();
                if (neighbours.Count == 0) continue;
                var into = neighbours[0];
                int intoId = owner[into[0].r, into[0].c];
                foreach (var p in small) owner[p.r, p.c] = intoId;
                into.AddRange(small);
                shapes.Remove(small);
                merged = true;
                break;
            }
        }
        return shapes;
    }
}
