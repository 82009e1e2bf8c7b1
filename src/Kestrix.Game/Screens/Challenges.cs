using Kestrix.Engine;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>The list of challenges. Until it is built it says so, and Back returns home.</summary>
public sealed class Challenges : Node, IListScreen
{
    public Foundation.Button BackButton { get; set; } = null!;

    public void OnBackButtonClicked() => ListPlaceholder.Back(this);

    public static Challenges Build(Transform root) =>
        ListPlaceholder.Build<Challenges>(root, "challenges", "Challenges", "Every challenge and its model will be listed here.");
}
