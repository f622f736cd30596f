/*
 * Each test starts a one-shot server task, makes a blocking HttpHelper call against it, then
 * awaits the task to get the raw request text. The server has to be started first, since the
 * helper call does not return until it has been answered.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Sortie.Framework.Hosting;
using Sortie.Game.Net;

namespace Sortie.Game.Tests.Net;

/// <summary>What the blocking HTTP routines put on the wire, seen by a one-shot server on loopback.</summary>
public sealed class HttpRequestFormTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Port 0 lets the system pick a free port, so the Port property is meaningful only once the
    /// constructor has started the listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public HttpRequestFormTests() => _listener.Start();

    public void Dispose()
    {
        _listener.Stop();
        _host.Dispose();
    }

    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Answers one request with <paramref name="body"/> and hands back the request's head and body.</summary>
    private System.Threading.Tasks.Task<string> AnswerOnce(string body)
    {
        return System.Threading.Tasks.Task.Run(() =>
        {
            using var client = _listener.AcceptTcpClient();
            using var stream = client.GetStream();
            var received = new StringBuilder();
            var buffer = new byte[4096];
            // A read may return any part of the request, so reading goes on until the blank line
            // that ends the head, or until the client closes.
            while (!received.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = stream.Read(buffer);
                if (n == 0)
                {
                    break;
                }
                received.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            string head = received.ToString();
            // Stays 0 when the header is absent, as a request without a body may omit it, and the
            // body loop is then skipped.
            int length = 0;
            foreach (string line in head.Split("\r\n"))
            {
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                {
                    length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            int bodyStart = head.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4;
            // ASCII decoding yields one character per byte, so the text length can be compared
            // with the byte count in Content-Length. Part of the body may already have arrived
            // with the head.
            while (received.Length - bodyStart < length)
            {
                int n = stream.Read(buffer);
                if (n == 0)
                {
                    break;
                }
                received.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // The length must be counted in bytes: "pong é" has 6 characters but 7 bytes in UTF-8.
            byte[] payload = Encoding.UTF8.GetBytes(body);
            stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n"));
            stream.Write(payload);
            return received.ToString();
        });
    }

    [Fact]
    public async System.Threading.Tasks.Task A_get_carries_its_query_and_the_html_content_type()
    {
        var server = AnswerOnce("pong é");
        string answer = HttpHelper.HttpGet($"http://127.0.0.1:{Port}/ping", "a=1");
        string request = await server;

        Assert.Equal("pong é", answer);
        Assert.StartsWith("GET /ping?a=1 HTTP/1.1", request);
        Assert.Contains("Content-Type: text/html;charset=UTF-8", request, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async System.Threading.Tasks.Task A_post_sends_its_form_body_and_keeps_it_out_of_the_log()
    {
        var server = AnswerOnce("done");
        string answer = HttpHelper.HttpPost($"http://127.0.0.1:{Port}/form", "user=a&password=hush");
        string request = await server;

        Assert.Equal("done", answer);
        Assert.StartsWith("POST /form HTTP/1.1", request);
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", request, StringComparison.OrdinalIgnoreCase);
        // "user=a" is 6 characters, "&" 1, "password=" 9 and "hush" 4, which makes 20.
        Assert.Contains("Content-Length: 20", request, StringComparison.OrdinalIgnoreCase);
        Assert.EndsWith("\r\n\r\nuser=a&password=hush", request);
        // The password's value serves as the marker: finding it in the host's log would mean that
        // the body had been written there.
        Assert.False(_host.log.Contains("hush"));
    }
}
