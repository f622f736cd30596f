using System.Net.Http;

namespace Sortie.Framework;

/// <summary>
/// Downloads by URL as <see cref="WebRequest"/> operations. http and https go through one shared
/// HttpClient with the platform's certificate checks; "file:" URLs read a local file. Which hosts
/// and schemes are acceptable is the caller's decision.
/// </summary>
public static class WebDownload
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    /// <summary>Starts a GET; the operation completes on a later frame.</summary>
    public static WebRequest Get(string url, float timeoutSeconds = 15f)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            request.Fail(0, $"not an absolute URL: {url}");
            return request;
        }
        _ = Run(request, uri, TimeSpan.FromSeconds(timeoutSeconds));
        return request;
    }

    private static async System.Threading.Tasks.Task Run(WebRequest request, Uri uri, TimeSpan timeout)
    {
        try
        {
            if (uri.IsFile)
            {
                var bytes = await File.ReadAllBytesAsync(uri.LocalPath).ConfigureAwait(false);
                request.Succeed(200, bytes);
                return;
            }
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            {
                request.Fail(0, $"unsupported scheme '{uri.Scheme}'");
                return;
            }
            using var cts = new CancellationTokenSource(timeout);
            using var response = await s_client.GetAsync(uri, cts.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) request.Succeed((int)response.StatusCode, body);
            else request.Fail((int)response.StatusCode, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException)
        {
            request.Fail(0, "timed out");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            request.Fail(0, e.Message);
        }
    }
}
