/*
 * Checks the level lookup of a collection, the challenge progress kept in Prefs, the unlock rule
 * and the slot array of a level template. Objects are built in code, so each test sets the asset
 * name itself, and that name forms the Prefs keys under which progress is stored. xUnit creates a
 * new instance for each case, so the constructor opens Prefs in memory before it. The tests count
 * on finding no progress there.
 */
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Data;

[Collection(GameCollection.Name)]
public class CollectionTests
{
    public CollectionTests() => Prefs.OpenInMemory();

    [Theory]
    [InlineData(50, 0, 0)]
    [InlineData(50, 49, 49)]
    [InlineData(50, 50, 0)]
    [InlineData(50, 123, 23)]
    [InlineData(1, 7, 0)]
    [InlineData(3, 5, 2)]
    public void GetLevelTemplateWrapsAroundTheCollection(int count, int currentLevel, int index)
    {
        // The expected index is the remainder of the level by the count: with 50 levels, 49 is the
        // last direct hit, 50 wraps to 0 and 123 gives 23.
        var c = new LevelCollection();
        for (int i = 0; i < count; i++) c.levelTemplates.Add(new LevelTemplate { name = "L" + i });
        Assert.Equal("L" + index, c.GetLevelTemplate(currentLevel).name);
    }

    private static ChallengeData Challenge(int chapters, int levelToUnlock = 0)
    {
        var d = new ChallengeData { name = "tower", levelToUnlock = levelToUnlock };
        for (int i = 0; i < chapters; i++) d.chapters.Add(new LevelTemplate { name = "tower_" + i });
        return d;
    }

    [Fact]
    public void ANeverPlayedChallengeStartsAtChapterZero()
    {
        var d = Challenge(3);
        Assert.Equal(0, d.CurrentChapter);
        Assert.False(d.IsComplete);
        Assert.False(d.IsWatched);
        Assert.Equal(3, d.TotalChapter);
        Assert.Equal("tower_0", d.GetCurrentChapterData()!.name);
    }

    /// <summary>
    /// The setter ignores the value it is given: writing false also stores 1. Once the flag is set
    /// there is no current chapter, although the stored chapter index is still 0.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnyWriteOfIsCompleteStoresOne(bool written)
    {
        var d = Challenge(3);
        d.IsComplete = written;
        Assert.True(d.IsComplete);
        Assert.Equal(1, Prefs.GetInt("tower_complete"));
        Assert.Null(d.GetCurrentChapterData());
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void WritingFalseToIsWatchedKeepsThePreviousValue(bool before, bool written, bool after)
    {
        var d = Challenge(3);
        // IsWatched is written here only when the case asks for it. In the false/false case the
        // key is therefore still absent, and the HasKey check shows that writing false stores
        // nothing.
        if (before) d.IsWatched = true;
        d.IsWatched = written;
        Assert.Equal(after, d.IsWatched);
        Assert.Equal(after, Prefs.HasKey("tower_isWatched"));
    }

    [Theory]
    [InlineData(10, 9, false)]
    [InlineData(10, 10, true)]
    [InlineData(10, 11, true)]
    [InlineData(0, 0, true)]
    public void IsAvailableOnceTheCurrentLevelReachesLevelToUnlock(int levelToUnlock, int currentLevel, bool available)
    {
        // The comparison includes the limit: level 10 opens a challenge with levelToUnlock 10,
        // level 9 does not.
        StoredKeys.CurrentLevel.Value = currentLevel;
        Assert.Equal(available, Challenge(3, levelToUnlock).IsAvailable);
    }

    [Fact]
    public void ChapterProgressFollowsTheStoredIndex()
    {
        var d = Challenge(3);
        d.CurrentChapter = 2;
        Assert.Equal("tower_2", d.GetCurrentChapterData()!.name);
        Assert.Equal(2, Prefs.GetInt("tower_current_chapter"));
        // Progress may go backwards: writing 0 after 2 leads back to the first chapter.
        d.CurrentChapter = 0;
        Assert.Equal("tower_0", d.GetCurrentChapterData()!.name);
    }

    [Fact]
    public void UnlockStaysForGood()
    {
        var t = new LevelTemplate { name = "boat" };
        Assert.False(t.IsUnlocked());
        t.Unlock();
        // The second call shows that unlocking sets the flag and does not toggle it.
        t.Unlock();
        Assert.True(t.IsUnlocked());
    }

    [Fact]
    public void ANewTemplateHasTheDefaultSlotArray()
    {
        var t = new LevelTemplate();
        // Until CreateData runs, the array is 12 x 6 while row and col are 0, so its lengths must
        // not be taken for the board size.
        Assert.Equal((0, 0), (t.row, t.col));
        Assert.Equal((12, 6), (t.itemSlots.GetLength(0), t.itemSlots.GetLength(1)));
        Assert.Equal(Kestrix.Game.Data.LevelType.Normal, t.levelType);
        Assert.Equal(0f, t.time);
        Assert.False(t.itemSlots[11, 5].isActive);
        Assert.Equal(default, t.itemSlots[0, 0].color);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(14, 8)]
    [InlineData(1, 1)]
    public void CreateDataGivesABoardOfExactlyRowByCol(int row, int col)
    {
        var t = new LevelTemplate { row = row, col = col };
        // An active slot is planted so that the last assertion can tell fresh slots from kept
        // ones. The cases cover boards both smaller and larger than the default 12 x 6.
        t.itemSlots[0, 0] = new ItemSlot(true, Kestrix.Engine.Color.Red);
        t.CreateData();
        Assert.Equal((row, col), (t.itemSlots.GetLength(0), t.itemSlots.GetLength(1)));
        Assert.False(t.itemSlots[0, 0].isActive);
    }
}
