/*
 * Turns a picture into a level file and a thumbnail beside it. Arguments and both target paths are
 * checked first, and a bad one throws UsageException. TryImport then builds the level, and its
 * failure returns 1 before any write. Only after that are the two files written and a summary line
 * printed.
 */
using Kestrix.Game.Data;
using Kestrix.Game.Data.Import;

namespace Kestrix.LevelTool;

// import: a level from a picture.
public static partial class Program
{
    private static int Import(string[] rest)
    {
        var a = new Args(rest, ["background", "force"], "out", "size", "colours", "shapes", "seed");
        if (a.Positional.Count != 1) throw new UsageException("import needs one picture file");
        string picture = a.Positional[0];
        string output = a.Require("out");
        if (!output.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--out: {output}: a level file must end in .json");
        var shapes = ShapeDifficulty.Normal;
        if (a.Get("shapes") is { } d && !ShapeDifficultyExtensions.TryParse(d, out shapes))
            throw new UsageException($"--shapes: \"{d}\" is not easy, normal or hard");
        // Without --size, Size stays null, while the other numbers fall back to a default, such as
        // 1 for the seed.
        var options = new ImportOptions
        {
            Size = a.Get("size") == null ? null : a.Int("size", 2, LevelFile.MaxSide),
            Colours = a.Int("colours", ImportOptions.MinColours, ImportOptions.MaxColours, ImportOptions.DefaultColours),
            Shapes = shapes,
            Seed = a.Int("seed", int.MinValue, int.MaxValue, 1),
            Background = a.Has("background"),
        };
        // An --out of a/b.json gives a/b.png, so the loop below must check both paths.
        string thumbnail = Path.ChangeExtension(output, ".png");
        bool force = a.Has("force");
        foreach (var target in new[] { output, thumbnail })
        {
            // A folder is refused even with --force, which only lets existing files be replaced.
            if (Directory.Exists(target)) throw new UsageException($"--out: {target} is a folder");
            if (File.Exists(target) && !force) throw new UsageException($"--out: {target} exists; give --force to replace it");
        }
        // Needed only with --force, as the loop has otherwise already refused an existing
        // thumbnail.
        if (force && PngTargetFault(thumbnail) is { } bad) throw new UsageException($"--out: {bad}");

        if (!PictureImport.TryImport(picture, options, Path.GetFileNameWithoutExtension(output), out var level, out var fault))
        {
            Fault($"{fault}; nothing written");
            return 1;
        }
        // If this write throws, the level file has not yet been touched.
        SafeFile.Write(thumbnail, BoardPicture.Png(level.Template));
        SafeFile.Write(output, level.File.ToJson());
        var t = level.Template;
        var p = level.Picture;
        Console.WriteLine($"{output}: {t.row} x {t.col} board, {level.File.palette.Count} colours, {t.blockDatas.Count} shapes of " +
            $"{t.blockDatas.Min(b => b.Count)}..{t.blockDatas.Max(b => b.Count)} cubes, time {level.File.time} " +
            $"(from {picture}, {p.Format} {p.SourceWidth} x {p.SourceHeight}); thumbnail {thumbnail}");
        return 0;
    }
}
