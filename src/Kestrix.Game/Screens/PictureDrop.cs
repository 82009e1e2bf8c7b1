using Kestrix.Engine;

namespace Kestrix.Game.Screens;

/// <summary>
/// A picture waiting to be made into a level: the one named by --import, or the last one dropped onto the
/// window. The import popup takes it as soon as no reload or loading screen is in the way.
/// </summary>
public static class PictureDrop
{
    private static string? pending;

    static PictureDrop() => StaticReset.Register(() => pending = null);

    public static bool HasPending => pending != null;

    public static void Offer(string path) => pending = path;

    public static string? Take()
    {
        string? p = pending;
        pending = null;
        return p;
    }
}
