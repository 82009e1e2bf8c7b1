namespace Kestrix.Game.Data.Import;

/// <summary>The choices of one import: board size, colours, how finely it is cut, and the cut's seed.</summary>
public sealed record ImportOptions
{
    public const int MinDefaultSize = 6;
    public const int MaxDefaultSize = 24;
    public const int MinColours = 2;
    public const int MaxColours = 10;
    public const int DefaultColours = 6;

    /// <summary>Cells on the board's long side; null lets the picture choose (6 to 24).</summary>
    public int? Size { get; init; }
    public int Colours { get; init; } = DefaultColours;
    public ShapeDifficulty Shapes { get; init; } = ShapeDifficulty.Normal;
    public int Seed { get; init; } = 1;
    /// <summary>Drop the colour that fills the border (a backdrop behind the subject).</summary>
    public bool Background { get; init; }

    /// <summary>Why these choices cannot be used, or null.</summary>
    public string? Fault()
    {
        if (Size is { } n && (n < 2 || n > LevelFile.MaxSide)) return $"size: {n} is outside 2..{LevelFile.MaxSide}";
        if (Colours < MinColours || Colours > MaxColours) return $"colours: {Colours} is outside {MinColours}..{MaxColours}";
        return null;
    }
}
