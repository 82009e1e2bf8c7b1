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
        string dir = Path.Combine(file, "data");

        var e = Assert.Throws<DataFolderException>(() => DataFolder.Claim(dir));

        Assert.StartsWith($"kestrix: {dir}: cannot create the data folder (", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        File.Delete(file);
    }
}
