/*
 * Cuts the active cells of a drawn board into shapes and stores them, with a time, in a level
 * file. Run first checks the options and the output file, then reads the picture strictly while
 * ignoring faults in the fields it is about to replace. ShapeCutter does the cutting from the
 * template, and the result is spliced into the bytes that were read. A bad option throws a
 * UsageException; a faulty picture prints its faults and returns 1, and in both cases nothing is
 * written.
 */
using System.Globalization;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Data.Import;
using static Kestrix.LevelTool.Report;

namespace Kestrix.LevelTool.Commands;

/// <summary>generate --picture FILE --seed N: cuts a drawn board into connected shapes.</summary>
internal sealed class GenerateCommand : ToolCommand
{
    public GenerateCommand() : base("generate", "cut a drawn board into connected shapes of A..B cubes (K of them when possible)")
    {
        Value("picture", "FILE", "the level file whose board is cut", required: true);
        Value("seed", "N", "seed of the cut", required: true);
        Value("min", "A", "fewest cubes of a shape (default 2)");
        Value("max", "B", "most cubes of a shape (default 5)");
        Value("shapes", "K", "how many shapes, when possible (default: as the sizes fall)");
        Value("out", "FILE", "the level file to write (default: the picture's file)");
        Value("time", "SECONDS", "the level's time (default: suggested from the shapes; a challenge keeps its own)");
    }

    public override int Run(ToolArgs a)
    {
        a.NoPositional("generate");
        string path = a.Require("picture");
        int seed = a.Int("seed", int.MinValue, int.MaxValue);
        int min = a.Int("min", 1, LevelFile.MaxSide * LevelFile.MaxSide, 2), max = a.Int("max", 1, LevelFile.MaxSide * LevelFile.MaxSide, 5);
        // The defaults take part in this test: --min 6 without --max is refused, because max stays
        // at 5.
        if (max < min) throw new UsageException($"--min {min} --max {max}: not a size range");
        // 0, which is also the default, asks for no particular number of shapes.
        int wanted = a.Int("shapes", 0, LevelFile.MaxSide * LevelFile.MaxSide, 0);
        float? time = null;
        if (a.Get("time") is { } t)
        {
            // The invariant culture keeps "90.5" readable on every system, and an exponent such as
            // "1e2" is accepted as 100. NaN needs the IsFinite test, since it would pass s <= 0.
            if (!float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0)
                throw new UsageException($"--time: \"{t}\" is not a number of seconds above 0");
            time = s;
        }
        string output = a.Get("out") ?? path;
        if (!output.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--out: {output}: a level file must end in .json");
        // Full paths are compared so that another spelling of the picture's own path, such as
        // "./a.json" for "a.json", counts as writing in place. In that case the strict read below
        // does the checking.
        if (Path.GetFullPath(output) != Path.GetFullPath(path) && File.Exists(output))
        {
            // An existing file may be replaced if it reads as a level whose only faults lie in the
            // fields the cut rewrites.
            var outFaults = new List<string>();
            if (LevelFile.ReadFile(output, outFaults) == null || outFaults.Any(e => !IsCutField(e)))
                throw new UsageException($"--out: {output} exists and is not a level file; refusing to overwrite it");
        }

        var errors = new List<string>();
        var bytes = StrictJson.ReadFile(path, errors);
        var file = bytes == null ? null : LevelFile.Read(bytes, errors);
        // The cut replaces the shapes and the time, so faults in them do not stop it.
        errors.RemoveAll(IsCutField);
        LevelTemplate? template = null;
        if (file != null && errors.Count == 0)
        {
            // The old shapes are emptied before the conversion, so ToTemplate reports on the board
            // and not on shapes that are about to go.
            file.blockDatas = new List<BlockDataFile>();
            template = file.ToTemplate(errors);
            if (errors.Count == 0 && !HasActiveCell(template)) errors.Add("board: no active cell to cut into shapes; draw the picture first");
        }
        if (file == null || template == null || errors.Count > 0)
        {
            foreach (var e in errors) Fault($"{path}: {e}");
            Fault($"{path}: nothing generated; the file is left as it was");
            return 1;
        }
        var shapes = ShapeCutter.Cut(template, min, max, seed, wanted);
        // Both shape fields come from the same list, so the text form and the data form describe
        // the same cut.
        file.blockRawDatas = shapes.Select(BlockDataText.Format).ToList();
        file.blockDatas = shapes.Select(LevelFile.ToFile).ToList();
        // An explicit --time wins for any kind of level; without it a challenge keeps the time it
        // was read with. This must come before the splice, which takes the time from the file
        // object.
        if (time is { } seconds) file.time = seconds;
        else if (file.levelType != LevelType.Challenge) file.time = ShapeCutter.SuggestedTime(shapes);
        // The base is the picture's bytes even when --out names another existing level, so that
        // level's own board is not kept. The bytes cannot be null here, because file is only set
        // when they were read.
        SafeFile.Write(output, JsonSplice.Replace(bytes!, [("time", file.FieldJson("time")), ("blockRawDatas", file.FieldJson("blockRawDatas")), ("blockDatas", file.FieldJson("blockDatas"))]));
        // Shapes outside the range are reported but do not fail the run: sizes 1, 4 and 6 with
        // 2..5 give 2 misfits and exit code 0.
        int misfits = shapes.Count(s => s.Count < min || s.Count > max);
        Console.WriteLine($"{output}: {shapes.Count} shapes of {shapes.Min(s => s.Count)}..{shapes.Max(s => s.Count)} cubes, time {file.time}" +
            (misfits > 0 ? $", {misfits} outside {min}..{max}" : ""));
        return 0;
    }

    /// <summary>
    /// The block names are matched without a colon, so an index or other text may follow them;
    /// "time:" has its colon, so a longer field name that begins with "time" does not match.
    /// </summary>
    private static bool IsCutField(string fault) =>
        fault.StartsWith("blockDatas", StringComparison.Ordinal) || fault.StartsWith("blockRawDatas", StringComparison.Ordinal) || fault.StartsWith("time:", StringComparison.Ordinal);

    private static bool HasActiveCell(LevelTemplate t)
    {
        foreach (var slot in t.itemSlots)
            if (slot.isActive) return true;
        return false;
    }
}
