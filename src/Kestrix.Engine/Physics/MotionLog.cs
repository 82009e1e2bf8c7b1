using System.Numerics;
using Jitter2.LinearMath;

namespace Kestrix.Engine.Physics;

/// <summary>
/// Where boxes moved, appeared or went, step by step, so that a query repeated every frame (a board cell asking
/// what lies over it) can skip the ray cast while nothing changed around it. Each change is logged as the box
/// that holds a body before and after it; the boxes of one epoch are kept few by merging the nearest.
/// </summary>
internal static class MotionLog
{
    /// <summary>Boxes kept per epoch; beyond it a new box merges into the one it grows least.</summary>
    private const int BoxesPerEpoch = 16;

    /// <summary>Epochs kept; a question about an older one is answered "changed".</summary>
    private const int EpochsKept = 8;

    private static readonly (Vector3 Min, Vector3 Max)[,] Boxes = new (Vector3, Vector3)[EpochsKept, BoxesPerEpoch];
    private static readonly int[] Counts = new int[EpochsKept];
    private static readonly bool[] Everything = new bool[EpochsKept];
    private static bool _open;

    /// <summary>The epoch now being logged; a query made now and asked about later is "since" this.</summary>
    public static int Epoch { get; private set; } = 1;

    /// <summary>
    /// The epoch from which a query made now must look for changes: the current one is closed first if it
    /// logged anything, so every change in the returned epoch or later comes after the query.
    /// </summary>
    public static int Mark()
    {
        if (_open)
        {
            Epoch++;
            int slot = Epoch % EpochsKept;
            Counts[slot] = 0;
            Everything[slot] = false;
            _open = false;
        }
        return Epoch;
    }

    /// <summary>A change nobody can place (boxes added, removed, resized, a new world): every query is stale.</summary>
    public static void All()
    {
        Everything[Epoch % EpochsKept] = true;
        _open = true;
    }

    public static void Add(in JBoundingBox box) => Add(PhysicsBody.ToV(box.Min), PhysicsBody.ToV(box.Max));

    public static void Add(Vector3 min, Vector3 max)
    {
        int slot = Epoch % EpochsKept;
        _open = true;
        if (Everything[slot]) return;
        int n = Counts[slot];
        if (n < BoxesPerEpoch)
        {
            Boxes[slot, n] = (min, max);
            Counts[slot] = n + 1;
            return;
        }
        int best = 0;
        float bestGrowth = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var (bMin, bMax) = Boxes[slot, i];
            float growth = Volume(Vector3.Min(bMin, min), Vector3.Max(bMax, max)) - Volume(bMin, bMax);
            if (growth < bestGrowth) { bestGrowth = growth; best = i; }
        }
        var (oMin, oMax) = Boxes[slot, best];
        Boxes[slot, best] = (Vector3.Min(oMin, min), Vector3.Max(oMax, max));
    }

    /// <summary>Whether anything may have changed inside the box since <paramref name="mark"/> (from <see cref="Mark"/>).</summary>
    public static bool ChangedSince(int mark, Vector3 min, Vector3 max)
    {
        if (mark <= 0 || mark > Epoch || Epoch - mark >= EpochsKept) return true;
        for (int e = mark; e <= Epoch; e++)
        {
            int slot = e % EpochsKept;
            if (Everything[slot]) return true;
            for (int i = 0; i < Counts[slot]; i++)
            {
                var (bMin, bMax) = Boxes[slot, i];
                if (bMin.X <= max.X && bMax.X >= min.X && bMin.Y <= max.Y && bMax.Y >= min.Y && bMin.Z <= max.Z && bMax.Z >= min.Z) return true;
            }
        }
        return false;
    }

    /// <summary>A new scene or world: every earlier query is stale (epochs only grow, so no mark is ever reused).</summary>
    public static void Reset()
    {
        Mark();
        All();
    }

    private static float Volume(Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(max - min, Vector3.Zero);
        return d.X * d.Y * d.Z;
    }
}
