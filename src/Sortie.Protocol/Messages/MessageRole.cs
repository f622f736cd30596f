namespace Sortie.Protocol.Messages;

public enum MessageRole
{
    Request,
    Reply,
    Push,

    /// <summary>A reader exists but the client registers no handler for the key.</summary>
    NoHandler,

    /// <summary>A second reader under a key whose handler reads another class.</summary>
    NeverRead,
}
