using System.CommandLine;

namespace Kestrix.LevelTool.Commands;

/// <summary>
/// One command of the tool: the options and arguments the parser reads and the help lists, and the work.
/// Options take any text any number of times and arguments any count: the command's own checks
/// (<see cref="ToolArgs"/>) word every fault, so that a bad line gets the tool's one line and exit code 2.
/// </summary>
internal abstract class ToolCommand : Command
{
    // Whatever the declared arguments leave over, so surplus words reach the command's own count check.
    private readonly Argument<string[]> _surplus = new("surplus") { Arity = ArgumentArity.ZeroOrMore, Hidden = true };

    protected ToolCommand(string name, string description) : base(name, description) => Arguments.Add(_surplus);

    /// <summary>Does the command's work; a bad argument is a <see cref="UsageException"/>.</summary>
    public abstract int Run(ToolArgs a);

    /// <summary>An option with a value, "--name value"; <paramref name="required"/> is what the help shows.</summary>
    protected void Value(string name, string helpName, string description, bool required = false) =>
        Options.Add(new Option<string[]>("--" + name)
        {
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
            HelpName = helpName,
            Description = description,
            Required = required,
        });

    /// <summary>An option without a value.</summary>
    protected void Flag(string name, string description) =>
        Options.Add(new Option<bool>("--" + name) { Arity = ArgumentArity.Zero, Description = description });

    /// <summary>Positional words; <paramref name="arity"/> is what the help shows, the command counts them itself.</summary>
    protected void Words(string name, ArgumentArity arity, string description)
    {
        Argument argument = arity.MaximumNumberOfValues == 1
            ? new Argument<string>(name) { Arity = arity, Description = description }
            : new Argument<string[]>(name) { Arity = arity, Description = description };
        Arguments.Insert(Arguments.Count - 1, argument);
    }
}
