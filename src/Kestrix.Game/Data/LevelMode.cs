namespace Kestrix.Game.Data;

/// <summary>Kind of level the next or current run plays.</summary>
public enum LevelMode
{
    Normal = 0,
    Special = 1,
    Challenge = 2,
}
