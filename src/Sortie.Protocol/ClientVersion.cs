namespace Sortie.Protocol;

/// <summary>
/// The client's version: what the client sends in its version check and its client info, what
/// the login screen shows, and what the local server accepts without an update notice.
/// </summary>
public static class ClientVersion
{
    public const string Value = "1.7";
}
