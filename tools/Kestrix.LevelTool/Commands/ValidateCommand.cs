/*
 * Checks content folders and single files, prints each fault and returns 1 if there was any. Run
 * sends a folder to ContentValidator and any other path to ContentFile, and adds up the faults of
 * both, so one bad path does not keep the later ones from being checked.
 */
using System.CommandLine;
using Kestrix.Game.Data;
using static Kestrix.LevelTool.Report;

namespace Kestrix.LevelTool.Commands;

/// <summary>validate [PATH...]: checks a content folder or single level and challenge files.</summary>
internal sealed class ValidateCommand : ToolCommand
{
    public ValidateCommand() : base("validate", "check a content folder (default content) or single level and challenge files; faults as \"file: field: message\"") =>
        Words("PATH", ArgumentArity.ZeroOrMore, "content folders, level files or challenge files");

    public override int Run(ToolArgs a)
    {
        // With no paths given, the folder "content" under the current directory is checked.
        var paths = a.Positional.Count > 0 ? a.Positional : ["content"];
        int errors = 0;
        foreach (var path in paths)
        {
            if (Directory.Exists(path))
            {
                var report = ContentValidator.Validate(path);
                foreach (var e in report.Errors) Fault(e);
                Console.WriteLine(paths.Count > 1 ? $"{path}: {report.Summary}" : report.Summary);
                errors += report.Errors.Count;
            }
            else
            {
                var faults = ContentFile.Validate(path);
                foreach (var e in faults) Fault(e);
                errors += faults.Count;
            }
        }
        // Folders print their own summary, so the total appears only when some path is not a
        // folder: a folder with 2 faults and a file with 1 give "2 checked, 3 errors".
        if (paths.Any(p => !Directory.Exists(p))) Console.WriteLine($"{paths.Count} checked, {errors} errors");
        return errors == 0 ? 0 : 1;
    }
}
