namespace Kestrix.LevelTool;

/// <summary>What goes to stderr: the tool's own faults as "leveltool: ..." and content faults as they are.</summary>
internal static class Report
{
    public static int Fail(string message, int code = 2)
    {
        Console.Error.WriteLine("leveltool: " + message);
        return code;
    }

    /// <summary>One content fault, "file: field: message", on stderr.</summary>
    public static void Fault(string line) => Console.Error.WriteLine(line);
}
