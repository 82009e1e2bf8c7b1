using Kestrix.Engine.Storage;

namespace Kestrix.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class PrefsTests : EngineTest
{
    private string PrefsPath => Path.Combine(DataDir, Prefs.FileName);

    [Fact]
    public void WritesReachTheFileAtTheEndOfTheFrameAndSurviveARestart()
    {
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        Prefs.SetInt("current_level", 3);
        Assert.True(Prefs.HasKey("current_level"));
        Assert.False(File.Exists(PrefsPath));
        Host.Step();
        Assert.True(File.Exists(PrefsPath));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Prefs.Open(DataDir);
        Assert.Equal(3, Prefs.GetInt("current_level"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": \"text\"}")]
    [InlineData("{\"a\": 99999999999}")]
    [InlineData("")]
    public void CorruptFileIsKeptAsideAndTheGameStartsFromDefaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        Host.ExpectError("unreadable preferences");
        Prefs.Open(DataDir);
        Assert.False(Prefs.HasKey("a"));
        Assert.False(File.Exists(PrefsPath));
        var aside = Directory.GetFiles(DataDir, "prefs.corrupt-*.json");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Single(Host.Errors, l => l.Contains("unreadable preferences", StringComparison.Ordinal));
        Prefs.SetInt("a", 1);
        Host.Step();
        Prefs.Open(DataDir);
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsReadNotSetAside()
    {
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
        int Lines() => Host.Errors.Count(l => l.Contains("cannot save preferences", StringComparison.Ordinal));
        Host.ExpectError("cannot save preferences");
        Prefs.SetInt("k", 1);
        Directory.Delete(DataDir, true);
        File.WriteAllText(DataDir, "not a directory");
        try
        {
            Host.Step(5);
            Assert.Equal(1, Lines());
            Assert.True(Prefs.IsDirty);
        }
        finally
        {
            File.Delete(DataDir);
            Directory.CreateDirectory(DataDir);
        }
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
        Prefs.Open(DataDir);
        Assert.Equal(1, Prefs.GetInt("k"));
        Prefs.SetInt("k", 3);
        Prefs.Save();
        Prefs.Open(DataDir);
        Assert.Equal(3, Prefs.GetInt("k"));
    }
}
