/*
 * Pins the keys, defaults and limits of the values the game stores between runs. The typed
 * accessors of StoredKeys, the descriptions in StoredKeys.Table and the raw Prefs entries must
 * agree, so the tests write through one and read through another. The constructor opens an
 * in-memory store before each case, which makes each test begin as a fresh install.
 */
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Data;

[Collection(GameCollection.Name)]
public class StoredKeysTests
{
    public StoredKeysTests() => Prefs.OpenInMemory();

    public static TheoryData<string, int> FreshInstallReads => new()
    {
        { "current_level", 0 },
        { "game_first_open", 1 },
        { "hint_qty", 1 },
        { "_is_first_open", 1 },
    };

    [Theory]
    [MemberData(nameof(FreshInstallReads))]
    public void IntegersReadTheirDefaultWhenAbsent(string key, int expected)
    {
        // Single throws when the key is absent or listed twice, so the lookup is itself a check of
        // the table.
        var k = StoredKeys.Table.Single(r => r.Pattern == key);
        Assert.Equal(expected, k.Default);
        var stored = new[] { StoredKeys.CurrentLevel, StoredKeys.GameFirstOpen, StoredKeys.HintQty, StoredKeys.AdsFirstOpen }.Single(s => s.Key == key);
        Assert.Equal(expected, stored.Value);
        // Asked after Value was read: reading a default must not store it.
        Assert.False(stored.IsStored);
    }

    // Stored, then as played, then stored after one more level: never a wrap, never a number that is no level.
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(41, 41, 42)]
    [InlineData(9_999_998, 9_999_998, 9_999_999)]
    [InlineData(9_999_999, 9_999_999, 9_999_999)]
    [InlineData(10_000_000, 0, 1)]
    [InlineData(int.MaxValue, 0, 1)]
    [InlineData(-4, 0, 1)]
    [InlineData(int.MinValue, 0, 1)]
    public void TheCurrentLevelPlaysAsLevel1WhenNoPlayerCouldHaveReachedIt(int stored, int played, int next)
    {
        // Written raw, past the accessor, to put numbers in the store that the game itself would
        // not write.
        Prefs.SetInt("current_level", stored);
        Assert.Equal(played, StoredKeys.PlayedLevel);
        // This reads through the getter and writes through the setter. A stored 10,000,000 reads
        // as 0, so 1 is written; 9,999,999 is the highest level kept, so adding one leaves it
        // there.
        StoredKeys.PlayedLevel += 1;
        Assert.Equal(next, Prefs.GetInt("current_level"));
    }

    [Theory]
    [InlineData("isSoundOn", true)]
    [InlineData("isMusicOn", true)]
    [InlineData("isVibrateOn", true)]
    [InlineData("isSymbolsOn", false)]
    [InlineData("IsTutPlaceDone", false)]
    [InlineData("IsTutHintDone", false)]
    public void FlagsOfAFreshInstall(string key, bool on)
    {
        // Single also fails when two accessors share a key or none has it.
        var flag = new[] { StoredKeys.SoundOn, StoredKeys.MusicOn, StoredKeys.VibrateOn, StoredKeys.SymbolsOn, StoredKeys.TutPlaceDone, StoredKeys.TutHintDone }.Single(f => f.Key == key);
        Assert.Equal(on, flag.IsSet);
        Assert.Equal(on ? 1 : 0, StoredKeys.Table.Single(r => r.Pattern == key).Default);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void AFlagIsSetOnlyByOne(int stored, bool set)
    {
        // One number goes to two kinds of flag: a setting that is on by default and a level's
        // unlock flag. The row with 0 shows that a stored 0 beats the default of 1, and the rows
        // with 2 and -1 that a nonzero number is not enough.
        Prefs.SetInt("isSoundOn", stored);
        Prefs.SetInt("isUnlock_level_007", stored);
        Assert.Equal(set, StoredKeys.SoundOn.IsSet);
        Assert.Equal(set, new LevelTemplate { name = "level_007" }.IsUnlocked());
    }

    [Fact]
    public void AStoredZeroHintStockStaysZero()
    {
        StoredKeys.HintQty.Value = 0;
        Assert.Equal(0, StoredKeys.HintQty.Value);
        // The fallback of 1 would come back if the key were absent, so getting 0 proves that the
        // zero was really stored.
        Assert.Equal(0, Prefs.GetInt("hint_qty", 1));
    }

    [Fact]
    public void UserConsentIsAbsentUntilGiven()
    {
        Assert.False(StoredKeys.UserConsent.IsStored);
        // Consent has no default, because an absent answer has to stay distinct from a given one.
        Assert.Null(StoredKeys.Table.Single(r => r.Pattern == "UserConsent").Default);
        StoredKeys.UserConsent.Value = StoredKeys.UserConsentDeclined;
        Assert.Equal(2, Prefs.GetInt("UserConsent"));
    }

    /// <summary>
    /// The name with a space shows that nothing is trimmed or escaped when a key is built.
    /// </summary>
    [Theory]
    [InlineData("castle", "castle_current_chapter", "castle_complete", "castle_isWatched")]
    [InlineData("a b", "a b_current_chapter", "a b_complete", "a b_isWatched")]
    public void PerChallengeKeysAreThePlainConcatenation(string name, string chapter, string complete, string watched)
    {
        Assert.Equal(chapter, StoredKeys.ChallengeCurrentChapter(name).Key);
        Assert.Equal(complete, StoredKeys.ChallengeComplete(name).Key);
        Assert.Equal(watched, StoredKeys.ChallengeWatched(name).Key);
        Assert.Equal("isUnlock_" + name, StoredKeys.LevelUnlocked(name).Key);
    }

    [Fact]
    public void TwoTemplatesOfOneNameShareTheirDoneFlag()
    {
        var a = new LevelTemplate { name = "heart" };
        var b = new LevelTemplate { name = "heart" };
        // The flag is stored under the template's name and not held in the instance, so unlocking
        // one object unlocks the other.
        a.Unlock();
        Assert.True(b.IsUnlocked());
        Assert.Equal(1, Prefs.GetInt("isUnlock_heart"));
    }

    [Fact]
    public void TheTableListsEveryKeyOnce()
    {
        Assert.Equal(StoredKeys.Table.Count, StoredKeys.Table.Select(r => r.Pattern).Distinct().Count());
        // The fixed count makes adding or dropping a stored key a deliberate change: this number
        // has to change with the table.
        Assert.Equal(16, StoredKeys.Table.Count);
    }
}
