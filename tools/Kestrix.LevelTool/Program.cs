using System.CommandLine;
using System.CommandLine.Invocation;
using Kestrix.LevelTool.Commands;

namespace Kestrix.LevelTool;

/// <summary>
/// The authoring tool: checks content, fills block data from its text form, makes new levels, pictures and sounds.
/// It never loses an author's work: every argument is checked before anything is written, files are written
/// through a temporary file and a rename, only the fields a command owns are changed, and a file with a fault
/// is reported and left as it was. Faults go to stderr, what was done to stdout.
/// Exit codes: 0 done, 1 content faults (each reported), 2 a bad command line, 70 an internal error.
/// </summary>
public static class Program
{
    // Words are taken as they stand: "@name" is a file name here, not a list of more arguments.
    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    private static RootCommand BuildCommand()
    {
        var root = new RootCommand("The authoring tool: checks content, fills block data from its text form, makes new levels, pictures and sounds. " +
            "Exit codes: 0 done, 1 content faults (each reported), 2 a bad command line, 70 an internal error.");
        foreach (var command in new ToolCommand[]
        {
            new ValidateCommand(), new ConvertCommand(), new CreateCommand(), new ThumbnailCommand(), new SpritesCommand(),
            new GenerateCommand(), new ImportCommand(), new SoundsCommand(), new IconsCommand(), new AppIconCommand(),
        })
            root.Subcommands.Add(command);
        return root;
    }

    public static int Main(string[] args)
    {
        var root = BuildCommand();
        if (args.Length == 0 || args[0] == "help")
        {
            root.Parse(["--help"], Parsing).Invoke();
            return args.Length == 0 ? 2 : 0;
        }
        var result = root.Parse(args, Parsing);
        if (result.Action is { } action && action is not ParseErrorAction) return result.Invoke();
        if (result.CommandResult.Command is not ToolCommand command) return Report.Fail($"unknown command \"{args[0]}\" (try --help)");
        try
        {
            return command.Run(new ToolArgs(result, command));
        }
        catch (UsageException e)
        {
            return Report.Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Report.Fail(e.Message, 1);
        }
        catch (Exception e)
        {
            return Report.Fail($"internal error: {e.GetType().Name}: {e.Message}", 70);
        }
    }
}
