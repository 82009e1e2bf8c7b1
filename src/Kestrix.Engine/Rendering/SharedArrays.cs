using System.Runtime.InteropServices;

namespace Kestrix.Engine.Rendering;

/// <summary>
/// Equal arrays made by merges, kept once. The cubes of a shape share one mesh and one turn, so every shape of
/// the same size carries the same normals and triangle indices, and a shape's two looks the same colours: on a
/// full 64 x 64 level that is 15 MiB held 128 times over. Arrays handed in must never be written afterwards
/// (a mesh's arrays are replaced with <see cref="Mesh.Set"/>, never changed in place); equal means the same
/// bytes. Entries are weak: an array nobody draws any more goes with its last mesh.
/// </summary>
internal static class SharedArrays<T> where T : unmanaged
{
    // Small arrays cost more to look up than they would save.
    private const int MinBytes = 1024;
    private const int PruneEvery = 512;

    private static readonly Dictionary<(int Length, int Hash), List<WeakReference<T[]>>> Table = new();
    private static int _added;

    static SharedArrays() => StaticReset.Register(static () =>
    {
        lock (Table)
        {
            Table.Clear();
            _added = 0;
        }
    });

    /// <summary>The array kept for contents equal to <paramref name="array"/>'s, or <paramref name="array"/> itself, kept from now on.</summary>
    public static T[] Intern(T[] array)
    {
        var bytes = MemoryMarshal.AsBytes(array.AsSpan());
        if (bytes.Length < MinBytes) return array;
        var hash = new HashCode();
        hash.AddBytes(bytes);
        var key = (array.Length, hash.ToHashCode());
        lock (Table)
        {
            if (Table.TryGetValue(key, out var kept))
            {
                foreach (var weak in kept)
                    if (weak.TryGetTarget(out var other) && MemoryMarshal.AsBytes(other.AsSpan()).SequenceEqual(bytes)) return other;
            }
            else Table[key] = kept = new List<WeakReference<T[]>>(1);
            kept.Add(new WeakReference<T[]>(array));
            if (++_added % PruneEvery == 0) Prune();
            return array;
        }
    }

    /// <summary>Entries kept now (tests).</summary>
    public static int Count
    {
        get
        {
            lock (Table)
            {
                int n = 0;
                foreach (var list in Table.Values) n += list.Count;
                return n;
            }
        }
    }

    private static void Prune()
    {
        List<(int, int)>? empty = null;
        foreach (var (key, list) in Table)
        {
            list.RemoveAll(static w => !w.TryGetTarget(out _));
            if (list.Count == 0) (empty ??= new()).Add(key);
        }
        if (empty != null)
            foreach (var key in empty) Table.Remove(key);
    }
}
