/*
 * Checks the log's file and console output: rotation at a size cap, lines held until the file
 * opens, which levels go to which stream, and a disk that refuses writes. The tests work on the
 * real file in the scene test's data folder, closing and reopening the log around changes made to
 * it. Log's settings are static, so a test that changes one has to put it back, here in Dispose or
 * in a finally block.
 */
using Kestrix.Engine.Storage;

namespace Kestrix.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class LogTests : SceneTest
{
    private string LogPath => Path.Combine(DataDir, Log.FileName);

    public override void Dispose()
    {
        // Put back before the base class cleans up, or the small cap would carry over into later
        // tests.
        Log.MaxFileBytes = Log.DefaultMaxFileBytes;
        base.Dispose();
    }

    [Fact]
    public void AtItsCapTheFileStartsAfreshAndOnePreviousFileIsKept()
    {
        Log.MaxFileBytes = 4096;
        // A line takes about 80 bytes with its time and level, so 400 of them come to some 32,000
        // bytes and fill the 4096 several times over.
        for (int i = 0; i < 400; i++) Log.Info($"line {i:D4} " + new string('x', 40));

        Assert.InRange(new FileInfo(LogPath).Length, 1, 4096);
        // The previous file must be nearly full, since the log moves on only when the next line
        // would not fit; 100 bytes leave room for one such line.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 4096 - 100, 4096);
        Assert.False(File.Exists(LogPath + ".2"));
        string current = File.ReadAllText(LogPath), previous = File.ReadAllText(LogPath + ".1");
        Assert.Contains("line 0399 ", current);
        // Nothing between the two files is lost: the current one goes on where the previous one stopped.
        int firstCurrent = int.Parse(current.Split("line ")[1][..4]);
        Assert.Contains($"line {firstCurrent - 1:D4} ", previous);
    }

    [Fact]
    public void AnOversizedFileFromAnEarlierRunIsRotatedAtTheFirstLine()
    {
        Log.Close();
        // 5001 bytes with the line end, already over the cap set below before the log opens.
        File.WriteAllText(LogPath, new string('o', 5000) + "\n");
        Log.MaxFileBytes = 4096;
        Log.Open(DataDir);

        Log.Info("fresh");

        Assert.EndsWith("INFO fresh\n", File.ReadAllText(LogPath));
        Assert.StartsWith("ooo", File.ReadAllText(LogPath + ".1"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HeldLinesReachTheFileWhenItOpensAndOnlyThen(bool held)
    {
        Log.Close();
        File.Delete(LogPath);
        if (held) Log.Hold();
        Log.Info("before the folder was claimed");
        // Held or not, a line logged while the log is closed creates no file.
        Assert.False(File.Exists(LogPath));

        Log.Open(DataDir);
        Log.Info("after");

        string[] lines = File.ReadAllLines(LogPath);
        // The first 29 characters are the time and the level; the message follows.
        Assert.Equal(held ? ["before the folder was claimed", "after"] : ["after"], lines.Select(l => l[29..]));
        // Held once: a later close and open holds nothing more.
        Log.Close();
        Log.Info("between two runs");
        Log.Open(DataDir);
        Assert.DoesNotContain("between two runs", File.ReadAllText(LogPath));
    }

    [Theory]
    [InlineData(false, "notice", "warning|error")]
    [InlineData(true, "info|detail|notice", "warning|error")]
    public void TheConsoleGetsWarningsErrorsAndNoticesAndVerboseEverythingWhileTheFileGetsAll(bool verbose, string stdout, string stderr)
    {
        // Standard output and standard error are caught apart, because which of the two a level
        // goes to is part of the check.
        var (o, e) = (new StringWriter(), new StringWriter());
        var (console, errors) = (Console.Out, Console.Error);
        Console.SetOut(o);
        Console.SetError(e);
        Log.Console = true;
        Log.Verbose = verbose;
        // Without this the error logged below would count as unexpected and fail the test.
        Host.ExpectError("error");
        try
        {
            Log.Info("info");
            Log.Detail("detail");
            Log.Notice("notice");
            Log.Warning("warning");
            Log.Error("error");
        }
        finally
        {
            Log.Console = false;
            Log.Verbose = false;
            Console.SetOut(console);
            Console.SetError(errors);
        }
        Assert.Equal(stdout, string.Join("|", o.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
        Assert.Equal(stderr, string.Join("|", e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
        // Splitting at spaces gives date, time, level and message, which works because the
        // messages are single words. A notice is written to the file as INFO.
        var levels = File.ReadAllLines(LogPath).Select(l => l.Split(' ')[2] + " " + l.Split(' ')[3]);
        Assert.Equal(["INFO info", "DETAIL detail", "INFO notice", "WARN warning", "ERROR error"], levels);
    }

    // /dev/full fails every write with "no space left", as a full disk does.
    [Fact]
    public void ALogThatCannotBeWrittenDropsTheLineAndTheGameGoesOn()
    {
        Log.Close();
        File.Delete(LogPath);
        File.CreateSymbolicLink(LogPath, "/dev/full");
        Log.Open(DataDir);
        var stderr = new StringWriter();
        var console = Console.Error;
        Console.SetError(stderr);
        Log.Console = true;
        Host.ExpectError("first");
        try
        {
            Log.Error("first", new InvalidOperationException("with a stack trace for the file"));
            Log.Info("second");
            // Only "first" is expected, so a failed write that was itself logged as an error would
            // surface here.
            Host.Step(3);
        }
        finally
        {
            Log.Console = false;
            Console.SetError(console);
        }
        Assert.Equal(["first", "second"], Log.Recent.Take(2));
        // The console shows the message without the exception's stack trace, and no complaint
        // about the failed write.
        Assert.Equal("first", stderr.ToString().Trim());
    }
}
