/*
 * Turns a picture into a playable level file and a PNG thumbnail of the same base name. Run checks
 * the options and both targets before PictureImport does any work, so a refused target costs no
 * import. Import faults are printed and end with code 1 and nothing written. On success the
 * thumbnail is drawn from the imported template, the level is saved, and a line sums up the board,
 * shapes, time and source.
 */
using System.CommandLine;
using Kestrix.Game.Data;
using Kestrix.Game.Data.Import;
using static Kestrix.LevelTool.OutputTarget;
using static Kestrix.LevelTool.Report;

namespace Kestrix.LevelTool.Commands;

/// <summary>import PICTURE --out FILE.json: a level from a picture, its thumbnail beside it.</summary>
internal sealed class ImportCommand : ToolCommand
{
    public ImportCommand() : base("import", "a level from a PNG, JPEG, WebP, GIF or BMP picture, its thumbnail FILE.png beside it")
    {
        Words("PICTURE", ArgumentArity.ExactlyOne, "the picture file");
        Value("out", "FILE.json", "the level file to write", required: true);
        Value("size", "N", $"cells on the long side, 2 to {LevelFile.MaxSide} (default from the picture)");
        Value("colours", "K", $"at most K colours, {ImportOptions.MinColours} to {ImportOptions.MaxColours} (default {ImportOptions.DefaultColours})");
        Value("shapes", "easy|normal|hard", "how the board is cut (default normal)");
        Value("seed", "S", "seed of the cut (default 1)");
        Flag("background", "drop the colour that fills the border (a backdrop behind the subject)");
        Flag("force", "replace existing files");
    }

    public override int Run(ToolArgs a)
    {
        if (a.Positional.Count != 1) throw new UsageException("import needs one picture file");
        string picture = a.Positional[0];
        string output = a.Require("out");
        if (!output.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--out: {output}: a level file must end in .json");
        var shapes = ShapeDifficulty.Normal;
        // Without --shapes the first test fails, TryParse is not called and the value stays
        // Normal.
        if (a.Get("shapes") is { } d && !ShapeDifficultyExtensions.TryParse(d, out shapes))
            throw new UsageException($"--shapes: \"{d}\" is not easy, normal or hard");
        // Size is tested for null first because Int without a fallback throws when the option is
        // missing; a null size leaves the choice to the import.
        var options = new ImportOptions
        {
            Size = a.Get("size") == null ? null : a.Int("size", 2, LevelFile.MaxSide),
            Colours = a.Int("colours", ImportOptions.MinColours, ImportOptions.MaxColours, ImportOptions.DefaultColours),
            Shapes = shapes,
            Seed = a.Int("seed", int.MinValue, int.MaxValue, 1),
            Background = a.Has("background"),
        };
        // "levels/cat.json" gives "levels/cat.png".
        string thumbnail = Path.ChangeExtension(output, ".png");
        bool force = a.Has("force");
        // Both targets are tested before either is written, so a clash on the thumbnail also stops
        // the level file.
        foreach (var target in new[] { output, thumbnail })
        {
            if (Directory.Exists(target)) throw new UsageException($"--out: {target} is a folder");
            if (File.Exists(target) && !force) throw new UsageException($"--out: {target} exists; give --force to replace it");
        }
        // Even --force replaces the thumbnail only if the file there starts with the PNG
        // signature. Without --force the loop has already shown that nothing is there.
        if (force && PngTargetFault(thumbnail) is { } bad) throw new UsageException($"--out: {bad}");

        // The output's base name goes along as the level's name, so "cat.json" is imported as
        // "cat".
        if (!PictureImport.TryImport(picture, options, Path.GetFileNameWithoutExtension(output), out var level, out var fault))
        {
            Fault($"{fault}; nothing written");
            return 1;
        }
        // The thumbnail goes first: if writing it throws, no level file is left without its
        // picture.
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
