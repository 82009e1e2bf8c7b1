using System.Text.RegularExpressions;

namespace Kestrix.Window.Tests;

/// <summary>The GPU side of the leak check: scene reloads in a real window leave the same meshes and textures uploaded.</summary>
public sealed class SoakWindowTests
{
    private static int N(Match m, int group) => int.Parse(m.Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void ReloadsInTheWindowLeaveTheSameGpuMeshesAndTexturesAlsoAfterAVisitToTheListsAndAPreview()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrix-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The second win takes the player to the lists (a preview is turned there); the third level is
            // played from that scene and its reload shows what the preview left behind.
            var run = Executable.Run(new[] { "--autoplay", "--levels", "4", "--level", "level_002", "--soak-report", "--size", "540x960", "--data-dir", dir },
                underXvfb: true, timeoutSeconds: 300);
            Assert.True(run.ExitCode == 0, run.StdErr);
            var log = File.ReadAllLines(Path.Combine(dir, "kestrix.log"));
            Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
            var reloads = log.Select((l, i) => (Line: i, Match: Regex.Match(l, @"soak: reload \d+ after .* meshes=(\d+) \((\d+) kept\) textures=(\d+) \((\d+) kept\)"))).Where(m => m.Match.Success)
                .Select(m => (m.Line, Meshes: N(m.Match, 1), KeptMeshes: N(m.Match, 2), Textures: N(m.Match, 3), KeptTextures: N(m.Match, 4))).ToList();
            int preview = Array.FindIndex(log, l => l.EndsWith("autoplay: level preview turned", StringComparison.Ordinal));
            Assert.True(preview >= 0, string.Join("\n", log.Where(l => l.Contains("autoplay:", StringComparison.Ordinal))));
            Assert.Contains(reloads, r => r.Line > preview);
            // Something was uploaded (the counts are real), and every reload left the same behind, but for kept
            // assets such as the list's pictures, which go up when first drawn and stay.
            var first = reloads[0];
            Assert.True(first.Meshes > 0 && first.Textures > 0, $"{first}");
            Assert.All(reloads, r => Assert.Equal((first.Meshes - first.KeptMeshes, first.Textures - first.KeptTextures), (r.Meshes - r.KeptMeshes, r.Textures - r.KeptTextures)));
            Assert.True(reloads.Last().KeptTextures > first.KeptTextures, "the level list's pictures were never drawn");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
