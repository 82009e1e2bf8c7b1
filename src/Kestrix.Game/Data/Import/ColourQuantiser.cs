namespace Kestrix.Game.Data.Import;

/// <summary>
/// k-means in OKLab: at most K colours that stand for a set of colours with the least visible error.
/// Seeded k-means++ starts (far-apart colours first), so a small bright detail keeps a colour of its own
/// instead of being averaged into its surroundings. Deterministic for a given seed.
/// </summary>
public static class ColourQuantiser
{
    private const int Iterations = 24;

    /// <param name="lab">Three floats (L, a, b) per colour.</param>
    /// <returns>The centres (three floats each, fewer than <paramref name="k"/> when there are fewer distinct colours) and each colour's centre.</returns>
    public static (float[] Centres, int[] Labels) Quantise(float[] lab, int k, int seed)
    {
        int n = lab.Length / 3;
        var labels = new int[n];
        if (n == 0) return ([], labels);
        k = Math.Min(k, CountDistinct(lab, k));
        var centres = new float[k * 3];
        var rng = new Random(seed);
        var nearest = new float[n];
        int first = rng.Next(n);
        Array.Copy(lab, first * 3, centres, 0, 3);
        for (int i = 0; i < n; i++) nearest[i] = Distance(lab, i, centres, 0);
        for (int c = 1; c < k; c++)
        {
            double total = 0;
            for (int i = 0; i < n; i++) total += nearest[i];
            int pick = n - 1;
            double target = rng.NextDouble() * total;
            for (int i = 0; i < n; i++)
            {
                target -= nearest[i];
                if (target <= 0 && nearest[i] > 0) { pick = i; break; }
            }
            // Rounding can land on a colour already taken; take the farthest one then.
            if (nearest[pick] <= 0) pick = Array.IndexOf(nearest, nearest.Max());
            Array.Copy(lab, pick * 3, centres, c * 3, 3);
            for (int i = 0; i < n; i++) nearest[i] = Math.Min(nearest[i], Distance(lab, i, centres, c));
        }

        var sums = new double[k * 3];
        var counts = new int[k];
        for (int it = 0; it < Iterations; it++)
        {
            bool moved = false;
            for (int i = 0; i < n; i++)
            {
                int best = 0;
                float bestD = float.MaxValue;
                for (int c = 0; c < k; c++)
                {
                    float d = Distance(lab, i, centres, c);
                    if (d < bestD) { bestD = d; best = c; }
                }
                if (labels[i] != best || it == 0) moved |= labels[i] != best;
                labels[i] = best;
            }
            if (!moved && it > 0) break;
            Array.Clear(sums);
            Array.Clear(counts);
            for (int i = 0; i < n; i++)
            {
                int c = labels[i];
                counts[c]++;
                for (int j = 0; j < 3; j++) sums[c * 3 + j] += lab[i * 3 + j];
            }
            for (int c = 0; c < k; c++)
                if (counts[c] > 0)
                    for (int j = 0; j < 3; j++) centres[c * 3 + j] = (float)(sums[c * 3 + j] / counts[c]);
        }
        return Compact(centres, labels, k);
    }

    /// <summary>Drops centres no colour chose, so every colour of the result is used.</summary>
    private static (float[], int[]) Compact(float[] centres, int[] labels, int k)
    {
        var used = new int[k];
        foreach (int l in labels) used[l]++;
        var map = new int[k];
        var kept = new List<float>();
        for (int c = 0, next = 0; c < k; c++)
        {
            map[c] = next;
            if (used[c] == 0) continue;
            kept.AddRange(centres.AsSpan(c * 3, 3).ToArray());
            next++;
        }
        for (int i = 0; i < labels.Length; i++) labels[i] = map[labels[i]];
        return (kept.ToArray(), labels);
    }

    private static int CountDistinct(float[] lab, int upTo)
    {
        var seen = new HashSet<(float, float, float)>();
        for (int i = 0; i < lab.Length && seen.Count < upTo; i += 3) seen.Add((lab[i], lab[i + 1], lab[i + 2]));
        return Math.Max(1, seen.Count);
    }

    private static float Distance(float[] lab, int i, float[] centres, int c)
    {
        float dl = lab[i * 3] - centres[c * 3], da = lab[i * 3 + 1] - centres[c * 3 + 1], db = lab[i * 3 + 2] - centres[c * 3 + 2];
        return dl * dl + da * da + db * db;
    }
}
