namespace Sortie.Data;

/// <summary>A stored table that cannot be read; the message names the resource and the place.</summary>
public sealed class DataFormatException : Exception
{
    public DataFormatException(string message) : base(message) { }

    public DataFormatException(string message, Exception inner) : base(message, inner) { }
}
