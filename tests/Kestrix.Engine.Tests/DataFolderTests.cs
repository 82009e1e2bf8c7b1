/*
 * Checks how DataFolder.Claim takes a data directory: it creates missing folders, admits one
 * holder until the claim is disposed, and sweeps out temporary files left by dead processes. Each
 * test works on its own GUID-named path under the temp folder and deletes it at the end. The sweep
 * test starts two small system commands to get one finished and one living process id.
 */
using Kestrix.Engine.Storage;

namespace Kestrix.Engine.Tests;

public sealed class DataFolderTests
{
    [Fact]
    public void AFolderIsHeldByOneClaimAtATimeAndFreeOnceLetGo()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-claim-" + Guid.NewGuid().ToString("N"), "nested");
        using (DataFolder.Claim(dir))
        {
            // This second claim comes from the same process, so the lock has to refuse a repeat
            // here too and not just another program.
            var e = Assert.Throws<DataFolderException>(() => DataFolder.Claim(dir));
            Assert.Equal($"kestrix: {dir}: the data folder is in use by another game; close it or choose another folder with --data-dir", e.Message);
            // The write check leaves nothing behind.
            Assert.Equal([DataFolder.LockFileName], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        }
        DataFolder.Claim(dir).Dispose();
        Directory.Delete(Path.GetDirectoryName(dir)!, true);
    }

    [Fact]
    public void AFolderThatCannotBeMadeSaysWhereAndWhy()
    {
        string file = Path.Combine(Path.GetTempPath(), "kestrix-claim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "a file, not a folder");
        // The parent of dir is a regular file, so creating the directory must fail whatever rights
        // the user has.
        string dir = Path.Combine(file, "data");

        var e = Assert.Throws<DataFolderException>(() => DataFolder.Claim(dir));

        Assert.StartsWith($"kestrix: {dir}: cannot create the data folder (", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        File.Delete(file);
    }

    [Fact]
    public void AClaimClearsTheTemporaryFilesOfAKilledGameAndKeepsEverythingElse()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-claim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var before = DateTime.UtcNow.AddHours(-1);
        void Old(string name, string text)
        {
            File.WriteAllText(Path.Combine(dir, name), text);
            File.SetLastWriteTimeUtc(Path.Combine(dir, name), before);
        }
        // A game that has ended (its process id is free again) and one still starting beside us.
        int ended;
        using (var gone = System.Diagnostics.Process.Start("true")!) { gone.WaitForExit(); ended = gone.Id; }
        // Has to be alive while the folder is claimed, because its id marks the write check that
        // must stay. The finally block ends it early.
        using var beside = System.Diagnostics.Process.Start("sleep", "30")!;
        Old("prefs.json", "{\"current_level\": 4}");
        Old("window.json.tmp", "");
        Old($".write-check-{ended}.tmp", "kestrix write check\n");
        Old($".write-check-{ended}.tmp.done", "kestrix write check\n");
        Old("notes.tmp", "not ours");
        // A save cut off a moment ago, by a game killed just before this one started.
        File.WriteAllText(Path.Combine(dir, "prefs.json.tmp"), "{\"current_le");
        File.WriteAllText(Path.Combine(dir, $".write-check-{beside.Id}.tmp"), "");

        try
        {
            // Both write checks with the ended id and both .json.tmp files are gone, even the
            // recent one, so a fresh timestamp does not protect a cut-off save. notes.tmp stays
            // although it is old and ends in .tmp.
            using (DataFolder.Claim(dir))
                Assert.Equal([$".write-check-{beside.Id}.tmp", DataFolder.LockFileName, "notes.tmp", "prefs.json"],
                    Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally { beside.Kill(); }
        Assert.Equal("{\"current_level\": 4}", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Directory.Delete(dir, true);
    }
}
