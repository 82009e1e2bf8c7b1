using System.Text.RegularExpressions;

namespace Kestrix.Window.Tests;

/// <summary>The GPU side of the leak check: scene reloads in a real window leave the same meshes and textures uploaded.</summary>
public sealed class SoakWindowTests
{
    [Fact]
    public void ReplayingOneLevelInTheWindowLeavesTheSameGpuMeshesAndTexturesAfterEachReload()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = Executable.Run(new[] { "--autoplay", "--levels", "3", "--level", "level_002", "--soak-report", "--size", "540x960", "--data-dir", dir },
                underXvfb: true, timeoutSeconds: 240);
            Assert.True(run.ExitCode == 0, run.StdErr);
            var log = File.ReadAllLines(Path.Combine(dir, "kestrix.log"));
            Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
            var gpu = log.Select(l => Regex.Match(l, @"soak: reload \d+ after .* meshes=(\d+) textures=(\d+)")).Where(m => m.Success)
                .Select(m => (Meshes: int.Parse(m.Groups[1].Value), Textures: int.Parse(m.Groups[2].Value))).ToList();
            Assert.True(gpu.Count >= 2, string.Join("\n", log.TakeLast(20)));
            // Something was uploaded (the counts are real), and every reload left the same behind.
            Assert.True(gpu[0].Meshes > 0 && gpu[0].Textures > 0, $"{gpu[0]}");
            Assert.All(gpu, g => Assert.Equal(gpu[0], g));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
