using Kestrix.Engine.Audio;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;

namespace Kestrix.Engine.Hosting;

/// <summary>A headless run logged an error line its test did not declare, or missed one it did.</summary>
public sealed class UnexpectedErrorException : Exception
{
    public UnexpectedErrorException(string message) : base(message) { }
    public UnexpectedErrorException() { }
    public UnexpectedErrorException(string message, Exception inner) : base(message, inner) { }
}
