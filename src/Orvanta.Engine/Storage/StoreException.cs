namespace Orvanta.Engine;

/// <summary>A keyed value store operation failed: missing file or key, wrong type, unreadable content or a file-system error.</summary>
public sealed class StoreException : Exception
{
    public StoreException(string message, Exception? inner = null) : base(message, inner) { }
}
