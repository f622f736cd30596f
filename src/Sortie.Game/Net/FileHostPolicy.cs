using System.Net;

namespace Sortie.Game.Net;

/// <summary>
/// Which addresses the server list and the announcements may come from: HTTPS anywhere (with the
/// platform's certificate checks), plain HTTP only from a loopback host (the built-in local
/// server), and local files.
/// </summary>
public static class FileHostPolicy
{
    public static bool IsAllowed(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps || uri.IsFile)
        {
            return true;
        }
        if (uri.Scheme != Uri.UriSchemeHttp)
        {
            return false;
        }
        return uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address));
    }
}
