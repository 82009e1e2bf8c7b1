namespace Kestrix.Engine.Input;

/// <summary>
/// Files dropped onto the window. The backend (or a test) feeds the paths; the engine hands them over at the
/// start of the next frame, so <see cref="ThisFrame"/> holds them for exactly one frame. A reader that acts on
/// them calls <see cref="Consume"/>, so readers after it in the frame no longer see them.
/// </summary>
public static class FileDrops
{
    private static readonly List<string> Pending = new();
    private static readonly List<string> Current = new();

    static FileDrops() => StaticReset.Register(Reset);

    /// <summary>One drop of one or more files, as the window reported them.</summary>
    public static void Drop(IEnumerable<string> paths) => Pending.AddRange(paths);

    /// <summary>The paths dropped in the frame before this one; empty on most frames.</summary>
    public static IReadOnlyList<string> ThisFrame => Current;

    /// <summary>Takes this frame's drop; false when there was none or someone took it already.</summary>
    public static bool Consume()
    {
        bool any = Current.Count > 0;
        Current.Clear();
        return any;
    }

    internal static void Process()
    {
        Current.Clear();
        if (Pending.Count == 0) return;
        Current.AddRange(Pending);
        Pending.Clear();
    }

    internal static void Reset()
    {
        Pending.Clear();
        Current.Clear();
    }
}
