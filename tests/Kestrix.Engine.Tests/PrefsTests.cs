/*
 * Exercises the integer preference store against a real file in the test's data folder. Values set
 * through the static Prefs members stay in memory until the host steps a frame or Save is called;
 * opening the store again on the same folder plays the part of a restart. Around that cycle the
 * tests plant damaged, oversized, unreadable or linked files at the store's paths, then check
 * three things: the values loaded, the files left on disk and the lines logged. Where a log line
 * is expected, Host.ExpectError is called before the step or Open that produces it.
 */
using Kestrix.Engine.Storage;

namespace Kestrix.Engine.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. Prefs is reached through static
/// members, so two tests running at once would see each other's values.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PrefsTests : SceneTest
{
    private string PrefsPath => Path.Combine(DataDir, Prefs.FileName);

    [Fact]
    public void WritesReachTheFileAtTheEndOfTheFrameAndSurviveARestart()
    {
        // An absent key gives back the caller's fallback, here 7.
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        Prefs.SetInt("current_level", 3);
        Assert.True(Prefs.HasKey("current_level"));
        // SetInt alone changes only memory; the file must not appear before the frame ends.
        Assert.False(File.Exists(PrefsPath));
        Host.Step();
        Assert.True(File.Exists(PrefsPath));
        // The save goes through a temporary name and a rename, so nothing may be left under that
        // name after a good write.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Prefs.Open(DataDir);
        Assert.Equal(3, Prefs.GetInt("current_level"));
    }

    /// <summary>
    /// Broken syntax, valid JSON whose root is an array, an object cut off after a comma, and an
    /// empty file. The third holds a complete "a": 1 before the cut, yet HasKey("a") must still be
    /// false: nothing is salvaged from a file that does not parse.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 1,")]
    [InlineData("")]
    public void CorruptFileIsKeptAsideAndTheGameStartsFromDefaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        Host.ExpectError("corrupt preferences");
        Prefs.Open(DataDir);
        Assert.False(Prefs.HasKey("a"));
        // The file is moved, not copied. A file that parses but has bad entries is treated
        // differently and stays in place, as a later test shows.
        Assert.False(File.Exists(PrefsPath));
        var aside = Directory.GetFiles(DataDir, "prefs.corrupt-*.json");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Single(Host.Errors, l => l.Contains("corrupt preferences", StringComparison.Ordinal));
        // Rejecting the old file must leave the store usable: a new value is saved and read back
        // as usual.
        Prefs.SetInt("a", 1);
        Host.Step();
        Prefs.Open(DataDir);
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsReadNotSetAside()
    {
        // This encoding makes WriteAllText put the three-byte mark before the opening brace, so
        // the loader has to skip it to reach the JSON.
        File.WriteAllText(PrefsPath, "{\"current_level\": 12}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Prefs.Open(DataDir);
        Assert.Equal(12, Prefs.GetInt("current_level"));
        Assert.True(File.Exists(PrefsPath));
        Assert.Empty(Directory.GetFiles(DataDir, "prefs.corrupt-*.json"));
    }

    // Saving is retried every frame; a store that stays unwritable must not fill the log with a line a frame.
    [Fact]
    public void ALastingSaveFailureIsLoggedOnceUntilASaveSucceeds()
    {
        // Counts over all errors logged so far, so the figure adds up across both outages: 1 after
        // the first, 2 after the second.
        int Lines() => Host.Errors.Count(l => l.Contains("cannot save progress", StringComparison.Ordinal));
        Host.ExpectError("cannot save progress");
        Prefs.SetInt("k", 1);
        // Puts a plain file where the data folder was, so nothing can be created beneath that
        // path, whatever rights the test runs with.
        Directory.Delete(DataDir, true);
        File.WriteAllText(DataDir, "not a directory");
        try
        {
            // Five frames of failed saves must give one line, and the dirty flag must stay set or
            // the value would not be tried again.
            Host.Step(5);
            Assert.Equal(1, Lines());
            Assert.True(Prefs.IsDirty);
        }
        finally
        {
            // Puts the folder back even when an assertion throws.
            File.Delete(DataDir);
            Directory.CreateDirectory(DataDir);
        }
        // No new SetInt here: the value still pending from the outage is written, which clears the
        // flag and lets the next failure be logged.
        Host.Step();
        Assert.False(Prefs.IsDirty);
        Assert.True(File.Exists(PrefsPath));
        Prefs.SetInt("k", 2);
        Directory.Delete(DataDir, true);
        File.WriteAllText(DataDir, "not a directory");
        try
        {
            Host.Step(3);
            Assert.Equal(2, Lines()); // a new failure after a success is worth a line again
        }
        finally
        {
            File.Delete(DataDir);
            Directory.CreateDirectory(DataDir);
        }
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheOldFileWhole()
    {
        Prefs.SetInt("k", 1);
        Prefs.Save();
        // A crash between writing the temporary file and the rename leaves a stray .tmp beside the real file.
        File.WriteAllText(PrefsPath + ".tmp", "{\"k\": 2, \"trunc");
        // Reads 1, not the 2 in the stray temporary file; only the real name counts.
        Prefs.Open(DataDir);
        Assert.Equal(1, Prefs.GetInt("k"));
        // The next save must also get past the leftover under its temporary name.
        Prefs.SetInt("k", 3);
        Prefs.Save();
        Prefs.Open(DataDir);
        Assert.Equal(3, Prefs.GetInt("k"));
    }

    // A file of two million keys is valid JSON, but rewriting it each frame would stall the game and fill memory.
    [Fact]
    public void AFileOverOneMebibyteIsKeptAsideUnreadAndTheGameStartsFromDefaults()
    {
        var json = new System.Text.StringBuilder("{\"current_level\": 40");
        // The text is plain ASCII, so at least 2,097,152 characters are as many bytes, twice the
        // 1024 KiB limit.
        for (int i = 0; json.Length < 2 * 1024 * 1024; i++) json.Append($", \"k{i}\": {i}");
        File.WriteAllText(PrefsPath, json.Append('}').ToString());
        byte[] before = File.ReadAllBytes(PrefsPath);
        Host.ExpectError("corrupt preferences (larger than 1024 KiB)");

        Prefs.Open(DataDir);

        // Not even current_level, which stands first in the file, is picked up.
        Assert.Empty(Prefs.Snapshot());
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(before, File.ReadAllBytes(Assert.Single(Directory.GetFiles(DataDir, "prefs.corrupt-*.json"))));
        Assert.Single(Host.Errors, l => l.Contains("corrupt preferences (larger than 1024 KiB)", StringComparison.Ordinal));
    }

    /// <summary>
    /// The bad value stands both between good entries and at the end, so the loader must step over
    /// it, nested arrays and objects included, and go on. 99999999999 is whole but beyond the
    /// 32-bit maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("\"str\"")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[3]")]
    [InlineData("{\"n\": 3}")]
    public void EntriesThatAreNotIntegersAreDroppedAndEveryIntegerKept(string badValue)
    {
        string content = $"{{\"current_level\": 12, \"x\": {badValue}, \"hint_qty\": 0, \"y z\": {badValue}}}";
        File.WriteAllText(PrefsPath, content);
        Host.ExpectError("dropped entries that are not 32-bit integers");

        Prefs.Open(DataDir);

        // A stored 0 counts as a value and is kept.
        Assert.Equal(new Dictionary<string, int> { ["current_level"] = 12, ["hint_qty"] = 0 }, Prefs.Snapshot());
        string line = Assert.Single(Host.Errors, l => l.Contains("dropped entries", StringComparison.Ordinal));
        Assert.Contains("\"x\", \"y z\"; kept the other 2", line);
        // The file as it was is kept beside, and stays in place too until the cleaned one is written.
        string aside = Assert.Single(Directory.GetFiles(DataDir, "prefs.corrupt-*.json"));
        Assert.Contains(aside, line);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(content, File.ReadAllText(PrefsPath));
        // The step writes the cleaned file without any SetInt. Opening that one drops nothing, so
        // no second copy is set aside.
        Host.Step();
        Prefs.Open(DataDir);
        Assert.Equal(new Dictionary<string, int> { ["current_level"] = 12, ["hint_qty"] = 0 }, Prefs.Snapshot());
        Assert.Single(Directory.GetFiles(DataDir, "prefs.corrupt-*.json"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsLeftWhereItIsAndStopsTheStart()
    {
        // A folder in the file's place cannot be read even by root, who reads past any file mode.
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "kept");

        // Unlike a corrupt file, an unreadable one makes Open throw, and nothing is renamed or
        // replaced.
        var e = Assert.Throws<DataFolderException>(() => Prefs.Open(DataDir));

        Assert.Equal($"kestrix: {PrefsPath}: cannot read the saved progress (a folder, not a file); the file is left as it is: make it readable or move it away, then start again", e.Message);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(PrefsPath, "inside.txt")));
        Assert.Empty(Directory.GetFiles(DataDir, "prefs.corrupt-*.json"));
    }

    [Fact]
    public void ASaveThatFailsSaysWhyOnceKeepsTheValuesAndTheNextFrameTriesAgain()
    {
        Prefs.SetInt("current_level", 4);
        Host.Step();
        // A folder where the save goes; a full disk fails the same way (DataFolderTests, on a real tmpfs, shows the
        // last save kept whole there).
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        Prefs.SetInt("current_level", 5);
        Host.ExpectError("cannot save progress (a folder, not a file)");

        // Two failing frames, one log line.
        Host.Step();
        Host.Step();

        Assert.True(Prefs.IsDirty);
        Assert.Equal(5, Prefs.GetInt("current_level"));
        string line = Assert.Single(Host.Errors, l => l.Contains("cannot save progress", StringComparison.Ordinal));
        Assert.Equal($"{PrefsPath}: cannot save progress (a folder, not a file); the game goes on and keeps trying", line);
        // Each failed attempt must also clear away its own temporary file.
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp"));
        Directory.Delete(PrefsPath);
        Host.Step();
        Assert.False(Prefs.IsDirty);
        Prefs.Open(DataDir);
        Assert.Equal(5, Prefs.GetInt("current_level"));
    }

    [Fact]
    public void ALinkAtTheTemporaryNameIsGoneRoundNeverWrittenThrough()
    {
        // Writing through it would change the file it names, and the rename would put the link in the save's place.
        File.CreateSymbolicLink(PrefsPath + ".tmp", "/dev/full");
        // On Linux a write to /dev/full fails for lack of space, so a save through the link would
        // leave the store dirty.
        Prefs.SetInt("current_level", 5);

        Host.Step();

        Assert.False(Prefs.IsDirty);
        // LinkTarget is null for an ordinary file, which shows that the link was not renamed into
        // the save's place.
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal("/dev/full", new FileInfo(PrefsPath + ".tmp").LinkTarget);
        Prefs.Open(DataDir);
        Assert.Equal(5, Prefs.GetInt("current_level"));
    }
}
