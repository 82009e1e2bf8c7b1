namespace Kestrix.Game.Tests.Support;

/// <summary>Catches what an in-process command writes to stdout and stderr; Dispose gives the console back.</summary>
public sealed class ConsoleCapture : IDisposable
{
    private readonly TextWriter _stdout = Console.Out;
    private readonly TextWriter _stderr = Console.Error;

    public StringWriter Out { get; } = new();
    public StringWriter Err { get; } = new();

    public ConsoleCapture()
    {
        Console.SetOut(Out);
        Console.SetError(Err);
    }

    public void Dispose()
    {
        Console.SetOut(_stdout);
        Console.SetError(_stderr);
    }
}
