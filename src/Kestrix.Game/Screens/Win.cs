using Kestrix.Engine;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>Its place in the screen layer; what it shows comes with its own screen (its stand-in leads the player on meanwhile).</summary>
public sealed class Win : Node
{
    public static Win Build(Transform root) => Placeholder.Build<Win>(root, "winScreen", active: false);
}
