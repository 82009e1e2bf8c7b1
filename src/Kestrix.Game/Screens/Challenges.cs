using Kestrix.Engine;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>Its place in the screen layer; what it shows comes with its own screen (its stand-in leads the player on meanwhile).</summary>
public sealed class Challenges : Node
{
    public static Challenges Build(Transform root) => Placeholder.Build<Challenges>(root, "challenges", active: false);
}
