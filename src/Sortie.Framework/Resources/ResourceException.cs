namespace Sortie.Framework;

/// <summary>A resource that exists but cannot be read; the message names the file and the place.</summary>
public sealed class ResourceException : Exception
{
    public ResourceException(string message) : base(message) { }

    public ResourceException(string message, Exception inner) : base(message, inner) { }
}
