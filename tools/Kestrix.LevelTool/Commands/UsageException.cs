namespace Kestrix.LevelTool.Commands;

/// <summary>A bad command line: one line on stderr and exit code 2, before anything is written.</summary>
internal sealed class UsageException(string message) : Exception(message);
