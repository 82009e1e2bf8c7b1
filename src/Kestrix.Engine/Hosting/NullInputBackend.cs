namespace Kestrix.Engine.Hosting;

/// <summary>No input device: the finger moves only when a test moves it.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public void Poll() { }
}
