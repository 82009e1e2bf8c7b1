using System.Numerics;
using Kestrix.Engine.Hosting;

namespace Kestrix.Game;

/// <summary>What the engine is told about this game at boot (<see cref="GameBoot.Start"/> hands it over).</summary>
public static class GameApp
{
    /// <summary>The window's title.</summary>
    public const string Name = "Kestrix";

    /// <summary>
    /// A portrait canvas of 1080 x 1920 that every screen lays out in; "Board" carries the cells' colliders,
    /// "Block" the shapes' cubes, "Preview" what the preview cameras draw alone.
    /// </summary>
    public static AppDefinition Definition { get; } = new()
    {
        Identifier = "com.kestrix.blockpuzzle",
        CanvasSize = new Vector2(1080, 1920),
        Layers = ["Board", "Block", "Preview"],
    };
}
