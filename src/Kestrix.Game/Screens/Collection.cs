using Kestrix.Engine;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>The list of main and special levels. Until it is built it says so, and Back returns home.</summary>
public sealed class Collection : Node, IListScreen
{
    /// <summary>Cells in one row of the list.</summary>
    public const int CellsPerRow = 2;
    /// <summary>How long a jump to a row scrolls.</summary>
    public const float JumpSeconds = 0.5f;

    public Foundation.Button BackButton { get; set; } = null!;

    /// <summary>The row a special node of the home strip asked to see last, or -1.</summary>
    public int jumpedRow = -1;

    public void OnBackButtonClicked() => ListPlaceholder.Back(this);

    /// <summary>Scrolls the list to <paramref name="row"/> over <paramref name="seconds"/>.</summary>
    public void JumpToRow(int row, float seconds) => jumpedRow = row;

    public static Collection Build(Transform root) =>
        ListPlaceholder.Build<Collection>(root, "collectionScreen", "Levels", "Every level you have played will be listed here.");
}
