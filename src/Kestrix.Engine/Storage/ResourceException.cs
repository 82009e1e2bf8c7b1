namespace Kestrix.Engine.Storage;

/// <summary>A content asset that is missing or malformed. The message names the file and what is wrong.</summary>
public sealed class ResourceException : Exception
{
    public ResourceException(string message) : base(message) { }
    public ResourceException(string message, Exception inner) : base(message, inner) { }
    public ResourceException() { }
}
