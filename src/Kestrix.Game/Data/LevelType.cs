namespace Kestrix.Game.Data;

/// <summary>Kind of a level template: the main sequence, a bonus level, or a challenge chapter.</summary>
public enum LevelType
{
    Normal = 0,
    Special = 1,
    Challenge = 2,
}
