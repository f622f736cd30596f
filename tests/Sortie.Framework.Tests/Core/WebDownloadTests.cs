/*
 * Downloads through WebDownload from an HTTP server on the loopback address and from file URLs,
 * and checks text, status code and error. The constructor starts the server on its own thread;
 * xUnit builds a new instance of the class for each test case, so each has its own listener and
 * request log. A test starts Fetcher's routine, then RunUntilDone steps the host until the routine
 * has resumed after its yield and stored a result string.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Sortie.Framework;
using Sortie.Framework.Hosting;

namespace Sortie.Framework.Tests.Core;

public sealed class WebDownloadTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _base;
    private readonly Thread _serving;
    /// <summary>
    /// Written by the serving thread and read by the test thread, so both take the lock on the
    /// list.
    /// </summary>
    private readonly List<string> _asked = new();

    public WebDownloadTests()
    {
        // HttpListener cannot take port 0, so borrow a free port from the system first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_base);
        _listener.Start();
        _serving = new Thread(Serve) { IsBackground = true };
        _serving.Start();
    }

    private void Serve()
    {
        // GetContext blocks until a request arrives; stopping the listener in Dispose makes it
        // throw, and the catch then ends the thread.
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = _listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            string path = context.Request.Url!.AbsolutePath;
            // Logged before the answer goes out, so the entry is there once the client has its
            // response.
            lock (_asked) _asked.Add(context.Request.Url.PathAndQuery);
            byte[] body;
            // AbsolutePath leaves out the query, so the random number a test appends does not
            // affect the match.
            if (path == "/1_14/server_debug.txt")
            {
                body = Encoding.UTF8.GetBytes("server list: 127.0.0.1");
                context.Response.StatusCode = 200;
            }
            else
            {
                body = Encoding.UTF8.GetBytes("no such file");
                context.Response.StatusCode = 404;
            }
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        // Stopping comes before the join, which would otherwise wait out its five seconds on a
        // thread blocked in GetContext.
        _listener.Stop();
        _listener.Close();
        _serving.Join(TimeSpan.FromSeconds(5));
    }

    private sealed class Fetcher : Behaviour
    {
        public WebRequest? request;
        public string result = "";
        /// <summary>
        /// Stays -1 while the routine waits; RunUntilDone polls for a value of zero or more.
        /// </summary>
        public int resumedOnFrame = -1;

        public IEnumerator Fetch(string url)
        {
            request = WebDownload.Get(url);
            yield return request;
            resumedOnFrame = Time.frameCount;
            result = request.isSuccess ? request.text : $"failed {request.responseCode}: {request.error}";
        }
    }

    private static void RunUntilDone(HeadlessHost host, Fetcher fetcher)
    {
        // Frames of a manual clock run as fast as they can; the download needs real time.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (fetcher.resumedOnFrame < 0 && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(fetcher.resumedOnFrame >= 0, "the download did not finish");
    }

    [Fact]
    public void ARoutineWaitsForAnHttpDownloadAndReadsItsText()
    {
        using var host = new HeadlessHost();
        var fetcher = new GameObject("logo").AddComponent<Fetcher>();
        int mainThread = Environment.CurrentManagedThreadId;
        int completedOn = -1;
        fetcher.StartRoutine(fetcher.Fetch(_base + "1_14/server_debug.txt?" + EngineRandom.Range(1, 999999999)));
        // StartRoutine has already run the routine to its first yield, so request is set here. The
        // handler must run on the thread that steps the host; a worker thread would leave another
        // id in completedOn.
        fetcher.request!.completed += _ => completedOn = Environment.CurrentManagedThreadId;
        RunUntilDone(host, fetcher);
        Assert.Equal("server list: 127.0.0.1", fetcher.result);
        Assert.Equal(200, fetcher.request.responseCode);
        Assert.Equal(mainThread, completedOn);
        lock (_asked) Assert.StartsWith("/1_14/server_debug.txt?", Assert.Single(_asked));
    }

    /// <summary>
    /// The expected strings are prefixes of Fetcher's result. Code 0 stands where no HTTP answer
    /// came back, 404 where the server replied.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "1_14/missing.txt", "failed 404: HTTP 404" },
        { "not a url", "failed 0: not an absolute URL" },
        { "ftp://127.0.0.1/file", "failed 0: unsupported scheme 'ftp'" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedDownloadCompletesWithItsError(string url, string expected)
    {
        using var host = new HeadlessHost();
        var fetcher = new GameObject("f").AddComponent<Fetcher>();
        // Only the relative path gets the server's base address; the other two must reach
        // WebDownload unchanged to fail there.
        fetcher.StartRoutine(fetcher.Fetch(url.StartsWith("1_14", StringComparison.Ordinal) ? _base + url : url));
        RunUntilDone(host, fetcher);
        Assert.StartsWith(expected, fetcher.result, StringComparison.Ordinal);
        Assert.False(fetcher.request!.isSuccess);
    }

    [Fact]
    public void AFileUrlIsReadTheSameWay()
    {
        string file = Path.Combine(Path.GetTempPath(), "sortie-web-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, "local list");
        try
        {
            using var host = new HeadlessHost();
            var fetcher = new GameObject("f").AddComponent<Fetcher>();
            fetcher.StartRoutine(fetcher.Fetch(new Uri(file).AbsoluteUri));
            RunUntilDone(host, fetcher);
            Assert.Equal("local list", fetcher.result);
            // The same URL is fetched again with its file gone, to reach the error path. The
            // delete in the finally block does nothing if the file is already missing.
            File.Delete(file);
            var missing = new GameObject("g").AddComponent<Fetcher>();
            missing.StartRoutine(missing.Fetch(new Uri(file).AbsoluteUri));
            RunUntilDone(host, missing);
            Assert.StartsWith("failed 0:", missing.result, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
