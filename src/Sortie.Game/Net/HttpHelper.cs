/*
 * Sends one blocking GET or POST and returns the response body as text. Both entry points pass the
 * address through IsAllowed, build a client and request of their own, and leave sending, reading
 * and decoding to Fetch. A refused address and a failed request both give an empty string, which a
 * caller cannot tell from an empty body; the log holds the difference.
 */
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using Sortie.Framework;

namespace Sortie.Game.Net;

/// <summary>
/// Blocking HTTP helpers (nothing in the client calls them; the routines use downloads).
/// Only https, or plain http to a loopback host, is allowed. Failures give the empty text.
/// </summary>
public static class HttpHelper
{
    /// <summary>
    /// When it runs out, HttpClient throws a cancellation exception, which Fetch turns into the
    /// empty text.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    public static string HttpGet(string Url, string postDataStr)
    {
        // "list" with "x=1" becomes "list?x=1", so Url must not bring a query of its own.
        string address = string.IsNullOrEmpty(postDataStr) ? Url : Url + "?" + postDataStr;
        if (!IsAllowed(address))
        {
            return string.Empty;
        }
        using var client = new HttpClient { Timeout = Timeout };
        using var request = new HttpRequestMessage(HttpMethod.Get, address)
        {
            // The content type is a content header: it only travels on a (here empty) body.
            Content = new ByteArrayContent([]),
        };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "text/html;charset=UTF-8");
        // The fixed UTF-8 overrides any charset the response names.
        return Fetch(client, request, Encoding.UTF8);
    }

    public static string HttpPost(string Url, string postDataStr)
    {
        DebugLog.Info("Url = " + Describe(Url));
        if (!IsAllowed(Url))
        {
            return string.Empty;
        }
        // Without a current run or a ServerManager the request goes over IPv4.
        bool ipv6 = Run.CurrentOrNull?.FindService<ServerManager>()?.isIPv6 ?? false;
        DebugLog.Info(ipv6 ? "IPAddress = IPV6" : "IPAddress = IPV4");
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var family = ipv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
                var socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(ipv6 ? IPAddress.IPv6Any : IPAddress.Any, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    // No stream owns the socket yet if binding or connecting fails, so it is
                    // released here.
                    socket.Dispose();
                    throw;
                }
            },
        };
        using var client = new HttpClient(handler) { Timeout = Timeout };
        // ASCII encoding turns other characters into '?', so the form data must arrive already
        // escaped.
        using var request = new HttpRequestMessage(HttpMethod.Post, Url)
        {
            Content = new ByteArrayContent(Encoding.ASCII.GetBytes(postDataStr ?? string.Empty)),
        };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
        return Fetch(client, request, null);
    }

    private static string Fetch(HttpClient client, HttpRequestMessage request, Encoding? encoding)
    {
        try
        {
            using var response = client.Send(request);
            using var stream = response.Content.ReadAsStream();
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            var charset = response.Content.Headers.ContentType?.CharSet;
            // The caller's encoding wins, then the response's charset, then UTF-8.
            var chosen = encoding ?? (string.IsNullOrEmpty(charset) ? Encoding.UTF8 : SafeEncoding(charset));
            return chosen.GetString(buffer.ToArray());
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            DebugLog.Warning($"HTTP request to {Describe(request.RequestUri?.ToString() ?? string.Empty)} failed: {e.Message}");
            return string.Empty;
        }
    }

    private static Encoding SafeEncoding(string charset)
    {
        try
        {
            // The header may carry the name in quotes, which GetEncoding would not recognise; an
            // unknown name falls back to UTF-8.
            return Encoding.GetEncoding(charset.Trim('"'));
        }
        catch (ArgumentException)
        {
            return Encoding.UTF8;
        }
    }

    private static bool IsAllowed(string url)
    {
        // FileHostPolicy also accepts local files, which HttpClient cannot fetch, so they are
        // ruled out here.
        if (FileHostPolicy.IsAllowed(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && !uri.IsFile)
        {
            return true;
        }
        DebugLog.Error($"HTTP address refused (only https, or http on loopback): {Describe(url)}");
        return false;
    }

    /// <summary>The address without its query, which may carry account data.</summary>
    private static string Describe(string url)
    {
        // "list?id=5" is logged as "list".
        int query = url.IndexOf('?');
        return query >= 0 ? url[..query] : url;
    }
}
