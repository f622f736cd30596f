using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sortie.LocalServer;

/// <summary>
/// A very small HTTP/1.1 file host on loopback. It serves a fixed table of documents built in
/// memory; the request path is only ever compared with that table, never used to reach the
/// file system. Anything unexpected gets a plain error status and the connection is closed.
/// </summary>
internal sealed class FileHost : IDisposable
{
    private const int MaxHeaderBytes = 8192;
    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(5);

    private readonly Func<string, string?> _documents;
    private readonly Action<string> _log;
    private readonly List<TcpListener> _listeners = new();
    private readonly CancellationTokenSource _stop = new();

    public FileHost(Func<string, string?> documents, Action<string> log)
    {
        _documents = documents;
        _log = log;
    }

    public int Port { get; private set; }

    public int Start(int port, bool ipv6)
    {
        var v4 = new TcpListener(IPAddress.Loopback, port);
        v4.Start();
        Port = ((IPEndPoint)v4.LocalEndpoint).Port;
        _listeners.Add(v4);
        if (ipv6 && Socket.OSSupportsIPv6)
        {
            try
            {
                var v6 = new TcpListener(IPAddress.IPv6Loopback, Port);
                v6.Start();
                _listeners.Add(v6);
            }
            catch (SocketException ex)
            {
                _log($"[files] no IPv6 listener: {ex.SocketErrorCode}");
            }
        }
        foreach (var listener in _listeners)
        {
            _ = AcceptLoop(listener);
        }
        _log($"[files] serving on http://127.0.0.1:{Port}/");
        return Port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        foreach (var listener in _listeners)
        {
            listener.Stop();
        }
        _listeners.Clear();
    }

    private async System.Threading.Tasks.Task AcceptLoop(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Serve(client);
        }
    }

    private async System.Threading.Tasks.Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                timeout.CancelAfter(ReadTimeout);
                var stream = client.GetStream();
                string? requestLine = await ReadHeader(stream, timeout.Token).ConfigureAwait(false);
                var (status, body) = Answer(requestLine, out bool head);
                await WriteResponse(stream, status, body, head, timeout.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // A client that goes away or stalls is simply dropped.
            }
        }
    }

    /// <summary>Reads up to the blank line ending the header and returns the request line, or null when it is too long or cut short.</summary>
    private static async System.Threading.Tasks.Task<string?> ReadHeader(NetworkStream stream, CancellationToken token)
    {
        byte[] buffer = new byte[MaxHeaderBytes];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }
            length += read;
            int end = IndexOf(buffer.AsSpan(0, length), "\r\n\r\n"u8);
            if (end >= 0)
            {
                int lineEnd = IndexOf(buffer.AsSpan(0, length), "\r\n"u8);
                return Encoding.ASCII.GetString(buffer, 0, lineEnd);
            }
        }
        return null;
    }

    private static int IndexOf(ReadOnlySpan<byte> data, ReadOnlySpan<byte> pattern) => data.IndexOf(pattern);

    private (int Status, string Body) Answer(string? requestLine, out bool head)
    {
        head = false;
        string[] parts = requestLine?.Split(' ') ?? [];
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            return (400, "Bad Request");
        }
        head = parts[0] == "HEAD";
        if (parts[0] != "GET" && !head)
        {
            return (405, "Method Not Allowed");
        }
        string target = parts[1];
        int query = target.IndexOf('?');
        string path = query >= 0 ? target[..query] : target;
        string? document = _documents(path);
        if (document == null)
        {
            _log($"[files] 404 for a request of {path.Length} characters");
            return (404, "Not Found");
        }
        return (200, document);
    }

    private static async System.Threading.Tasks.Task WriteResponse(NetworkStream stream, int status, string body, bool head, CancellationToken token)
    {
        byte[] content = Encoding.UTF8.GetBytes(body);
        string reason = status switch
        {
            200 => "OK",
            400 => "Bad Request",
            404 => "Not Found",
            405 => "Method Not Allowed",
            _ => "Error",
        };
        string type = status == 200 ? "text/xml; charset=utf-8" : "text/plain; charset=utf-8";
        string header = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {content.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header), token).ConfigureAwait(false);
        if (!head)
        {
            await stream.WriteAsync(content, token).ConfigureAwait(false);
        }
    }
}
