/*
 * Draws one level or challenge file as a PNG of a chosen size. Run checks the target first, so an
 * existing file that is not a PNG is refused before the source is read, and leaves reading and
 * drawing to ContentFile.
 */
using System.CommandLine;
using static Kestrix.LevelTool.OutputTarget;
using static Kestrix.LevelTool.Report;

namespace Kestrix.LevelTool.Commands;

/// <summary>thumbnail FILE --out PNG: the picture of a level (with its colour symbols) or a challenge model.</summary>
internal sealed class ThumbnailCommand : ToolCommand
{
    public ThumbnailCommand() : base("thumbnail", "picture of a level (with its colour symbols) or a challenge model")
    {
        Words("FILE", ArgumentArity.ExactlyOne, "a level or challenge file");
        Value("out", "PNG", "the picture file to write", required: true);
        Value("size", "PX", "the longer side in pixels, 16 to 4096 (default 256)");
        Flag("symbols", "mark each cell with its colour's symbol");
    }

    public override int Run(ToolArgs a)
    {
        if (a.Positional.Count != 1) throw new UsageException("thumbnail needs one level or challenge file");
        string path = a.Positional[0];
        string output = a.Require("out");
        int size = a.Int("size", 16, 4096, 256);
        if (PngTargetFault(output) is { } bad) throw new UsageException($"--out: {bad}");
        // The symbols reach only a level's drawing; for a challenge the flag has no effect. A
        // picture comes back only when no faults are left, so printed faults go with exit code 1
        // and no file.
        var picture = ContentFile.Picture(path, size, out var faults, a.Has("symbols"));
        foreach (var e in faults) Fault(e);
        if (picture == null) return 1;
        Png.Save(picture, output);
        Console.WriteLine($"{output}: written");
        return 0;
    }
}
