using System.Globalization;
using Kestrix.Tests.Support;

namespace Kestrix.Window.Tests;

/// <summary>What goes to the GPU while a level is played in a real window: its meshes at the build, nothing later.</summary>
public sealed class MeshUploadWindowTests
{
    private static DateTime At(string line) =>
        DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    [Fact]
    public void PlayingALevelToItsWinSendsNoMeshAfterItsFirstSecond()
    {
        using var dir = new TempFolder("kestrix-uploads-");
        // The first level: its shapes fall, are dragged over the board and placed one by one, and it is won.
        var run = Executable.Run(new[] { "--autoplay", "--levels", "1", "--verbose", "--size", "540x960", "--data-dir", dir },
            underXvfb: true, timeoutSeconds: 180);
        Assert.True(run.ExitCode == 0, run.StdErr);
        var log = File.ReadAllLines(Path.Combine(dir, "kestrix.log"));
        var ready = log.First(l => l.Contains("start-up: shapes can be picked", StringComparison.Ordinal));
        var won = log.First(l => l.Contains("autoplay: level won (1)", StringComparison.Ordinal));
        var uploads = log.Where(l => l.Contains("Mesh uploaded successfully", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(uploads); // the level's meshes did go up, and raylib's lines are in the log
        var late = uploads.Where(l => At(l) > At(ready).AddSeconds(1) && At(l) < At(won)).ToList();
        Assert.True(late.Count == 0, $"meshes sent while the level was played:\n{string.Join("\n", late)}");
    }
}
