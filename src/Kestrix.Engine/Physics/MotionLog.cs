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

    // Beyond the epochs kept, each change also stamps the squares of a coarse grid over x and y that its box
    // touches with its epoch, so a query asked about long after (a board cell far from the one shape that moves)
    // is still answered by place, not "changed": with the epochs alone, every cell of a big board cast its ray
    // again every few frames. Squares share slots by a hash; a shared slot only ever answers "changed".
    private const float Square = 0.25f;
    private const int Slots = 4096;
    private const int MaxSquaresPerBox = 1024;
    private static readonly int[] Stamps = new int[Slots];
    /// <summary>The last epoch in which a change could not be placed (or was too big to stamp).</summary>
    private static int _everywhere;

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
        _everywhere = Epoch;
        _open = true;
    }

    public static void Add(in JBoundingBox box) => Add(PhysicsBody.ToV(box.Min), PhysicsBody.ToV(box.Max));

    public static void Add(Vector3 min, Vector3 max)
    {
        int slot = Epoch % EpochsKept;
        _open = true;
        Stamp(min, max);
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
        if (mark <= 0 || mark > Epoch) return true;
        if (Epoch - mark >= EpochsKept) return StampedSince(mark, min, max);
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

    private static void Stamp(Vector3 min, Vector3 max)
    {
        if (!Squares(min, max, out int x0, out int y0, out int x1, out int y1))
        {
            _everywhere = Epoch;
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                Stamps[SlotOf(x, y)] = Epoch;
    }

    private static bool StampedSince(int mark, Vector3 min, Vector3 max)
    {
        if (_everywhere >= mark || !Squares(min, max, out int x0, out int y0, out int x1, out int y1)) return true;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                if (Stamps[SlotOf(x, y)] >= mark) return true;
        return false;
    }

    /// <summary>The grid squares a box touches; false for a box too big (or not finite) to stamp square by square.</summary>
    private static bool Squares(Vector3 min, Vector3 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        const float far = 1e6f;
        if (!(MathF.Abs(min.X) < far && MathF.Abs(min.Y) < far && MathF.Abs(max.X) < far && MathF.Abs(max.Y) < far)) return false;
        x0 = (int)MathF.Floor(min.X / Square);
        y0 = (int)MathF.Floor(min.Y / Square);
        x1 = (int)MathF.Floor(max.X / Square);
        y1 = (int)MathF.Floor(max.Y / Square);
        return x1 >= x0 && y1 >= y0 && (long)(x1 - x0 + 1) * (y1 - y0 + 1) <= MaxSquaresPerBox;
    }

    private static int SlotOf(int x, int y) => (int)((uint)(x * 73856093 ^ y * 19349663) % Slots);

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
