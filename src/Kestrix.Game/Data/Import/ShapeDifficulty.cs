namespace Kestrix.Game.Data.Import;

/// <summary>How finely an imported board is cut: bigger shapes are fewer and easier to place.</summary>
public enum ShapeDifficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}

public static class ShapeDifficultyExtensions
{
    /// <summary>
    /// The range of cubes a shape of this difficulty has. Normal is about the shipped levels' size (six to
    /// eight cubes); smaller shapes are more of them and look more alike, so they are the harder cut.
    /// </summary>
    public static (int Min, int Max) CubeRange(this ShapeDifficulty d) => d switch
    {
        ShapeDifficulty.Easy => (7, 10),
        ShapeDifficulty.Hard => (3, 5),
        _ => (5, 8),
    };

    /// <summary>The name on the command line and on the import popup: easy, normal, hard.</summary>
    public static string Id(this ShapeDifficulty d) => d switch
    {
        ShapeDifficulty.Easy => "easy",
        ShapeDifficulty.Hard => "hard",
        _ => "normal",
    };

    public static bool TryParse(string text, out ShapeDifficulty d)
    {
        foreach (var v in Enum.GetValues<ShapeDifficulty>())
            if (string.Equals(v.Id(), text, StringComparison.OrdinalIgnoreCase))
            {
                d = v;
                return true;
            }
        d = ShapeDifficulty.Normal;
        return false;
    }
}
