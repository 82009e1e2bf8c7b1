namespace Kestrix.Game.Data.Import;

/// <summary>One file of the data folder's levels/: the level, or the one line saying why it cannot be played.</summary>
public sealed record MyLevel(string Name, string FilePath, LevelTemplate? Template, string? Fault)
{
    /// <summary>The picture beside the level file, when there is one.</summary>
    public string ThumbnailPath => Path.ChangeExtension(FilePath, ".png");

    public bool IsDamaged => Template == null;

    /// <summary>The analytics name of a level of one's own, as special levels have theirs.</summary>
    public string AnalyticsName => MyLevels.AnalyticsName(Name);
}
