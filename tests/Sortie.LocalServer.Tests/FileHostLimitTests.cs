using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sortie.LocalServer.Tests;

/// <summary>The file host under held, slow and oversized connections: it refuses what is over its limits and keeps serving.</summary>
public sealed class FileHostLimitTests
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    private sealed class Host : IDisposable
    {
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-filelimits-" + Guid.NewGuid().ToString("N"));

        public Host(FileHostLimits limits)
        {
            server = LocalServerHost.Start(new LocalServerOptions
            {
                AccountPort = 0,
                Game = new GameRules { DataFolder = _folder, ContentFolder = null },
                Files = limits,
                Log = lines.Enqueue,
            });
        }

        public LocalServerHost server { get; }
        public ConcurrentQueue<string> lines { get; } = new();

        public void Dispose()
        {
            server.Dispose();
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Opens connections that send nothing, taking the addresses given in turn (127.0.0.1 alone by default).</summary>
    private static List<Socket> Hold(int port, int count, params IPAddress[] addresses)
    {
        if (addresses.Length == 0) addresses = [IPAddress.Loopback];
        var held = new List<Socket>();
        for (int i = 0; i < count; i++)
        {
            var address = addresses[i % addresses.Length];
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            socket.Connect(address, port);
            held.Add(socket);
        }
        return held;
    }

    /// <summary>True once the server has closed its side (end of stream or reset); an answer sent before is read past.</summary>
    private static bool ClosedByServer(Socket socket)
    {
        try
        {
            var answer = new byte[4096];
            while (socket.Poll(0, SelectMode.SelectRead))
            {
                if (socket.Available == 0 || socket.Receive(answer) == 0) return true;
            }
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Deadline, what);
            Thread.Sleep(20);
        }
    }

    /// <summary>A GET of the server list on a fresh connection; null when the host refused it.</summary>
    private static string? TryGet(LocalServerHost server)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            return http.GetStringAsync(server.FileHostUrl + "/1_14/server_debug.txt?1").GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return null;
        }
    }

    private static string GetWhenServed(LocalServerHost server)
    {
        string? body = null;
        WaitFor(() => (body = TryGet(server)) is not null, "the server list was not served");
        return body!;
    }

    [Fact]
    public void Connections_over_the_cap_are_closed_at_once_and_the_host_serves_on()
    {
        using var host = new Host(new FileHostLimits { RequestTimeout = TimeSpan.FromSeconds(60) });
        const int cap = 64;
        const int count = 1_100;
        // Over both listeners where the system has IPv6: the cap is the host's, not each listener's.
        var held = Socket.OSSupportsIPv6
            ? Hold(host.server.HttpPort, count, IPAddress.Loopback, IPAddress.IPv6Loopback)
            : Hold(host.server.HttpPort, count);
        try
        {
            WaitFor(() => held.Count(ClosedByServer) >= count - cap, "connections over the cap were not closed");
            Thread.Sleep(300);
            // The cap's worth stays open: the refusals come from the cap, not from a time-out.
            Assert.Equal(cap, held.Count(s => !ClosedByServer(s)));
            Assert.Null(TryGet(host.server));

            // One held connection goes away: its slot serves a normal GET while the rest are held.
            var open = held.First(s => !ClosedByServer(s));
            open.Dispose();
            held.Remove(open);
            Assert.Contains(host.server.GamePort.ToString(), GetWhenServed(host.server));
            Assert.Equal(cap - 1, held.Count(s => !ClosedByServer(s)));
        }
        finally
        {
            foreach (var socket in held) socket.Dispose();
        }
        // Refusals are summed up, not logged one by one.
        WaitFor(() => host.lines.Any(l => l.Contains("refused", StringComparison.Ordinal)), "no log line for the refusals");
        Assert.True(host.lines.Count(l => l.Contains("refused", StringComparison.Ordinal)) < 20);
    }

    [Fact]
    public void Idle_and_stalled_connections_are_closed_after_the_request_time_so_others_get_in()
    {
        using var host = new Host(new FileHostLimits { MaxConnections = 8, RequestTimeout = TimeSpan.FromSeconds(1) });
        var held = Hold(host.server.HttpPort, 40);
        foreach (var socket in held.Take(4)) socket.Send("GET /1_2/Announcement.txt HTTP/1.1\r\nHost: x\r\n"u8); // never ends the header
        try
        {
            Assert.Contains("<note>", GetWhenServed(host.server));
            WaitFor(() => held.All(ClosedByServer), "held connections were never closed");
        }
        finally
        {
            foreach (var socket in held) socket.Dispose();
        }
    }

    [Fact]
    public async Task Stopping_while_connections_are_held_ends_and_frees_the_port()
    {
        var host = new Host(new FileHostLimits { RequestTimeout = TimeSpan.FromSeconds(60) });
        int port = host.server.HttpPort;
        var held = Hold(port, 20);
        try
        {
            foreach (var socket in held.Take(5)) socket.Send("GET /1_2/Announcement.txt HTTP/1.1\r\nHost: x\r\n"u8);
            Assert.NotNull(TryGet(host.server));
            await Task.Run(host.Dispose).WaitAsync(TimeSpan.FromSeconds(15)); // throws TimeoutException when the host hangs
            WaitFor(() => held.All(ClosedByServer), "held connections were left open");
            var again = new TcpListener(IPAddress.Loopback, port);
            again.Start();
            again.Stop();
        }
        finally
        {
            foreach (var socket in held) socket.Dispose();
        }
    }

    public static TheoryData<string, FileHostLimits> WrongLimits => new()
    {
        { "MaxConnections", new FileHostLimits { MaxConnections = 0 } },
        { "MaxHeaderBytes", new FileHostLimits { MaxHeaderBytes = 10 } },
        { "RequestTimeout", new FileHostLimits { RequestTimeout = TimeSpan.Zero } },
    };

    [Theory]
    [MemberData(nameof(WrongLimits))]
    public void Wrong_limits_are_refused_at_start_with_the_setting_named(string setting, FileHostLimits limits)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Host(limits));
        Assert.Contains("Files." + setting, e.Message);
    }

    [Theory]
    [InlineData(9_000, 0, "431")] // one header line over the header limit
    [InlineData(0, 9_000, "414")] // a request target over the line limit
    public void Oversized_requests_are_refused_with_their_status(int headerLength, int pathLength, string status)
    {
        using var host = new Host(new FileHostLimits());
        using var tcp = new TcpClient();
        tcp.Connect(IPAddress.Loopback, host.server.HttpPort);
        var stream = tcp.GetStream();
        string request = $"GET /1_2/Announcement.txt{new string('a', pathLength)} HTTP/1.1\r\nHost: x\r\nX-Long: {new string('b', headerLength)}\r\n\r\n";
        try
        {
            stream.Write(Encoding.ASCII.GetBytes(request));
        }
        catch (IOException)
        {
            // The host may close before the whole request is written; its answer is still there to read.
        }
        using var reader = new StreamReader(stream);
        Assert.StartsWith($"HTTP/1.1 {status}", reader.ReadLine());
        Assert.Contains(GetWhenServed(host.server), s => s == '<');
    }
}
