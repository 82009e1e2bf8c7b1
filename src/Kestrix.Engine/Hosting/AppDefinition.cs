using System.Numerics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;

namespace Kestrix.Engine.Hosting;

/// <summary>
/// What the game tells the engine about itself at boot, before its first scene: its identifier, the reference
/// size of its UI canvas and the names of its own layers. The engine knows none of them; they hold for the
/// rest of the process (a reset of the statics keeps them), as a build's settings would.
/// </summary>
public sealed class AppDefinition
{
    /// <summary>The app's identifier as a store knows it, e.g. "com.example.game" (<see cref="Application.Identifier"/>).</summary>
    public required string Identifier { get; init; }

    /// <summary>The canvas every UI root lays out in, scaled to the window with letterboxing (<see cref="Canvas.ReferenceSize"/>).</summary>
    public required Vector2 CanvasSize { get; init; }

    /// <summary>The game's layers, named in this order from the first free layer on (<see cref="Rendering.Layers.Define"/>).</summary>
    public IReadOnlyList<string> Layers { get; init; } = [];

    /// <summary>Hands the definition to the engine; applying the same one again changes nothing.</summary>
    public void Apply()
    {
        if (Identifier.Length == 0) throw new InvalidOperationException("an app needs an identifier");
        if (!(CanvasSize.X > 0 && CanvasSize.Y > 0)) throw new InvalidOperationException($"the canvas needs a size above zero, not {CanvasSize}");
        Application.Identifier = Identifier;
        Canvas.ReferenceSize = CanvasSize;
        foreach (string name in Layers) Rendering.Layers.Define(name);
    }
}
