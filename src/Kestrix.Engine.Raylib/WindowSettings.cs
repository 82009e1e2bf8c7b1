using System.Numerics;
using Kestrix.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kestrix.Engine.Raylib;

/// <summary>Where and how big the window opens.</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Top-left corner on the desktop, or null to let the system place it.</summary>
    public Vector2? Position { get; init; }
    public bool FullScreen { get; init; }
    /// <summary>Frame-rate cap (0: none) and vsync; benchmarks turn both off.</summary>
    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; } = true;
    public bool Msaa { get; init; } = true;
    /// <summary>Size and position come from an earlier run: fit them to the monitor the window opens on.</summary>
    public bool FitToMonitor { get; init; }

    /// <summary>
    /// These settings with the window no larger than the monitor (of origin <paramref name="origin"/>, size
    /// <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/>) and wholly on it. A monitor of unknown size changes nothing.
    /// </summary>
    public WindowSettings FitTo(Vector2 origin, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return this;
        int w = Math.Clamp(Width, 64, Math.Max(64, monitorWidth));
        int h = Math.Clamp(Height, 64, Math.Max(64, monitorHeight));
        Vector2? position = Position is { } p
            ? new Vector2(Math.Clamp(p.X, origin.X, Math.Max(origin.X, origin.X + monitorWidth - w)),
                Math.Clamp(p.Y, origin.Y, Math.Max(origin.Y, origin.Y + monitorHeight - h)))
            : null;
        return this with { Width = w, Height = h, Position = position };
    }
}
