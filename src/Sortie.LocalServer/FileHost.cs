using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Sortie.LocalServer;

/// <summary>
/// The file host: Kestrel on loopback, serving a fixed table of documents built in memory. The
/// request path is only ever compared with that table, never used to reach the file system.
/// Limits: a gate in front of Kestrel caps the connections open at once over both listeners
/// (those over the cap are closed at once); Kestrel's own limits keep the header size and the
/// time a client gets to send its request header.
/// </summary>
internal sealed class FileHost : IDisposable
{
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(1);

    private readonly Func<string, string?> _documents;
    private readonly Action<string> _log;
    private readonly FileHostLimits _limits;
    private readonly RefusalLog _refusals;
    private readonly DropSummary _notFound;
    private readonly List<KestrelServer> _servers = new();

    public FileHost(Func<string, string?> documents, FileHostLimits limits, Action<string> log)
    {
        _documents = documents;
        _limits = limits;
        _log = log;
        _refusals = new RefusalLog(limits.MaxConnections, log);
        _notFound = new DropSummary(log, "[files]", TimeSpan.FromSeconds(1));
    }

    public int Port { get; private set; }

    /// <summary>Binds 127.0.0.1 (and ::1 on the same port when asked and possible); throws the <see cref="SocketException"/> of a failed bind.</summary>
    public int Start(int port, bool ipv6)
    {
        // One connection counter for both listeners, so the cap holds for the host as a whole.
        var gate = new ConnectionGate(_limits.MaxConnections);
        var v4 = Listen(new IPEndPoint(IPAddress.Loopback, port), gate);
        Port = v4;
        if (ipv6 && Socket.OSSupportsIPv6)
        {
            try
            {
                Listen(new IPEndPoint(IPAddress.IPv6Loopback, Port), gate);
            }
            catch (SocketException ex)
            {
                _log($"[files] no IPv6 listener: {ex.SocketErrorCode}");
            }
        }
        _log($"[files] serving on http://127.0.0.1:{Port}/");
        return Port;
    }

    private int Listen(IPEndPoint endpoint, ConnectionGate gate)
    {
        var options = new KestrelServerOptions { AddServerHeader = false };
        var limits = options.Limits;
        // The cap is kept by the shared gate; Kestrel's own counter would count each listener apart.
        limits.MaxConcurrentConnections = null;
        limits.MaxRequestHeadersTotalSize = _limits.MaxHeaderBytes;
        limits.MaxRequestLineSize = _limits.MaxHeaderBytes;
        limits.MaxRequestBodySize = 0;
        limits.RequestHeadersTimeout = _limits.RequestTimeout;
        limits.KeepAliveTimeout = _limits.RequestTimeout;
        options.Listen(endpoint, listen =>
        {
            listen.Protocols = HttpProtocols.Http1;
            listen.Use(next => gate.Wrap(next, _refusals.Refused));
        });
        var loggers = new KestrelLog(_log);
        var transport = new SocketTransportFactory(Options.Create(new SocketTransportOptions()), loggers);
        var server = new KestrelServer(Options.Create(options), transport, loggers);
        try
        {
            server.StartAsync(new Application(this), CancellationToken.None).GetAwaiter().GetResult();
        }
        catch (Exception ex) when (FindSocketError(ex) is { } socketError)
        {
            server.Dispose();
            throw socketError;
        }
        _servers.Add(server);
        var bound = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        return bound is not null && Uri.TryCreate(bound, UriKind.Absolute, out var uri) ? uri.Port : endpoint.Port;
    }

    private static SocketException? FindSocketError(Exception? ex)
    {
        for (; ex is not null; ex = ex.InnerException)
            if (ex is SocketException socket) return socket;
        return null;
    }

    public void Dispose()
    {
        foreach (var server in _servers)
        {
            try
            {
                // Idle connections close at once; one still busy after the grace time is cut off.
                using var grace = new CancellationTokenSource(StopGrace);
                server.StopAsync(grace.Token).GetAwaiter().GetResult();
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or OperationCanceledException)
            {
                // Stopping anyway.
            }
            server.Dispose();
        }
        _servers.Clear();
        _refusals.Dispose();
    }

    /// <summary>Status and body of a request; the request target is compared with the table as it was sent.</summary>
    internal (int Status, string Body) Answer(string method, string target)
    {
        if (method != "GET" && method != "HEAD")
        {
            return (405, "Method Not Allowed");
        }
        int query = target.IndexOf('?');
        string path = query >= 0 ? target[..query] : target;
        string? document = _documents(path);
        if (document == null)
        {
            _notFound.Note("HTTP clients", $"404 for a request of {path.Length} characters");
            return (404, "Not Found");
        }
        return (200, document);
    }

    private sealed class Application(FileHost host) : IHttpApplication<IFeatureCollection>
    {
        public IFeatureCollection CreateContext(IFeatureCollection contextFeatures) => contextFeatures;

        public async Task ProcessRequestAsync(IFeatureCollection features)
        {
            var request = features.GetRequiredFeature<IHttpRequestFeature>();
            var response = features.GetRequiredFeature<IHttpResponseFeature>();
            var body = features.GetRequiredFeature<IHttpResponseBodyFeature>();
            var (status, text) = host.Answer(request.Method, request.RawTarget);
            byte[] content = Encoding.UTF8.GetBytes(text);
            response.StatusCode = status;
            response.Headers.ContentType = status != 200 ? "text/plain; charset=utf-8"
                : text.StartsWith(FileDocuments.HtmlStart, StringComparison.Ordinal) ? "text/html; charset=utf-8" : "text/xml; charset=utf-8";
            response.Headers.ContentLength = content.Length;
            response.Headers.CacheControl = "no-store";
            response.Headers.Connection = "close";
            if (request.Method != "HEAD")
            {
                await body.Writer.WriteAsync(content).ConfigureAwait(false);
            }
        }

        public void DisposeContext(IFeatureCollection context, Exception? exception)
        {
        }
    }
}
