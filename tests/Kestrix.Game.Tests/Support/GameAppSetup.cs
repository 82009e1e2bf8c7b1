using System.Runtime.CompilerServices;

namespace Kestrix.Game.Tests.Support;

/// <summary>The game's definition is the engine's from the first test on, booted or not, as in a run of the game.</summary>
internal static class GameAppSetup
{
    [ModuleInitializer]
    internal static void Apply() => GameApp.Definition.Apply();
}
