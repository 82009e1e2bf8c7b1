using System.CommandLine;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using static Kestrix.LevelTool.Report;

namespace Kestrix.LevelTool.Commands;

/// <summary>convert FILE...: fills blockDatas from blockRawDatas; nothing else in the file changes.</summary>
internal sealed class ConvertCommand : ToolCommand
{
    public ConvertCommand() : base("convert", "fill blockDatas from blockRawDatas; nothing else in the file changes") =>
        Words("FILE", ArgumentArity.OneOrMore, "level files");

    public override int Run(ToolArgs a)
    {
        if (a.Positional.Count == 0) throw new UsageException("convert needs at least one level file");
        int changed = 0, same = 0, failed = 0;
        foreach (var path in a.Positional)
        {
            switch (ConvertOne(path))
            {
                case true: changed++; break;
                case false: same++; break;
                default: failed++; break;
            }
        }
        Console.WriteLine($"{a.Positional.Count} {(a.Positional.Count == 1 ? "file" : "files")}: {changed} converted, {same} already up to date, {failed} left as they were because of faults");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>True when the file was rewritten, false when it was up to date, null when a fault left it as it was.</summary>
    private static bool? ConvertOne(string path)
    {
        var errors = new List<string>();
        var bytes = StrictJson.ReadFile(path, errors);
        var file = bytes == null ? null : LevelFile.Read(bytes, errors);
        // The structured list is what convert writes, so its own faults do not stop it.
        int storedFaults = errors.RemoveAll(e => e.StartsWith("blockDatas", StringComparison.Ordinal));
        if (file != null && errors.Count == 0 && file.blockRawDatas.Count == 0)
            errors.Add("blockRawDatas: the list is empty; there is no block text to convert");
        if (file == null || errors.Count > 0)
        {
            foreach (var e in errors) Fault($"{path}: {e}");
            Fault($"{path}: not converted; the file is left as it was");
            return null;
        }
        var shapes = new List<BlockDataFile>();
        try
        {
            for (int i = 0; i < file.blockRawDatas.Count; i++) shapes.Add(LevelFile.ToFile(BlockDataText.ParseShape(file.blockRawDatas[i], i)));
        }
        catch (BlockDataFormatException e)
        {
            Fault($"{path}: {e.Message}");
            Fault($"{path}: not converted; the file is left as it was");
            return null;
        }
        string before = file.FieldJson("blockDatas");
        file.blockDatas = shapes;
        // Shapes the game could not place (off the board, on an inactive cell) are refused as validate refuses them.
        var placed = new List<string>();
        var template = file.ToTemplate(placed);
        template.CheckPlayable(placed);
        // Only the shapes are convert's; the board and the time are validate's to judge.
        placed.RemoveAll(e => !e.StartsWith("blockDatas[", StringComparison.Ordinal));
        if (placed.Count > 0)
        {
            foreach (var e in placed) Fault($"{path}: {e}");
            Fault($"{path}: not converted; the file is left as it was");
            return null;
        }
        string after = file.FieldJson("blockDatas");
        if (before == after && storedFaults == 0)
        {
            Console.WriteLine($"{path}: {shapes.Count} shapes, already up to date");
            return false;
        }
        SafeFile.Write(path, JsonSplice.Replace(bytes, [("blockDatas", after)]));
        Console.WriteLine($"{path}: {shapes.Count} shapes");
        return true;
    }
}
