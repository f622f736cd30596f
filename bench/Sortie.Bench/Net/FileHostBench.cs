/*
 * Run times one first start and stop, then 50 more pairs, and then keeps a single server up for
 * the request figures. Held opens idle TCP connections to that server and calls Gets, which sends
 * 200 requests one after another and sums them up through Percentile. The hosts started here share
 * one temporary data folder, which is deleted at the end, after the last server and the HTTP
 * client have been disposed.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Sortie.LocalServer;

namespace Sortie.Bench.Net;

/// <summary>
/// Start-up and stop of the local server (game server and file host), as the tests do it many
/// times, and the file host's answer time for the server list over loopback, first on a quiet host,
/// then with connections held up to the file host's cap (refused ones left aside).
/// </summary>
public static class FileHostBench
{
    public static void Run(TextWriter output)
    {
        // The random part of the name keeps runs at the same time, or leftovers of earlier ones,
        // out of each other's data.
        string folder = Path.Combine(Path.GetTempPath(), "sortie-bench-files-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A delegate rather than one object, so every host starts with options of its own.
            var options = () => new LocalServerOptions { Game = new GameRules { DataFolder = folder, ContentFolder = null }, Log = static _ => { } };
            var first = Stopwatch.StartNew();
            // Timed apart from the 50 below because it also pays for loading and compiling the
            // server's code, which would distort their p99.
            LocalServerHost.Start(options()).Dispose();
            output.WriteLine($"== files: first start and stop in the process {first.Elapsed.TotalMilliseconds:F1} ms");

            var starts = new List<double>();
            var stops = new List<double>();
            for (int i = 0; i < 50; i++)
            {
                var watch = Stopwatch.StartNew();
                var host = LocalServerHost.Start(options());
                starts.Add(watch.Elapsed.TotalMilliseconds);
                // Restarting here splits the pair: the start is already recorded, so the stop is
                // timed from zero.
                watch.Restart();
                host.Dispose();
                stops.Add(watch.Elapsed.TotalMilliseconds);
            }
            output.WriteLine($"== files: start (50 hosts) p50 {Percentile(starts, 0.5):F2} ms, p99 {Percentile(starts, 0.99):F2} ms; stop p50 {Percentile(stops, 0.5):F2} ms, p99 {Percentile(stops, 0.99):F2} ms");

            using var served = LocalServerHost.Start(options());
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            string url = served.FileHostUrl + "/1_14/server_debug.txt?1";
            output.WriteLine($"== files: GET server list, quiet host: {Gets(http, url)}");
            Held(output, served, http, url, 60);
            Held(output, served, http, url, 1_100);
        }
        finally
        {
            // Clean-up is best effort. An IOException, which includes a folder that was never
            // created, is swallowed so that it does not hide the results or an earlier exception.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Holds idle connections, then GETs: below the cap at once; over it, the wait until the request time frees slots.</summary>
    private static void Held(TextWriter output, LocalServerHost served, HttpClient http, string url, int count)
    {
        var held = new List<TcpClient>();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var tcp = new TcpClient();
                tcp.Connect(System.Net.IPAddress.Loopback, served.HttpPort);
                // The list keeps the clients referenced and open without sending anything. The
                // finally block closes them, also when a later connect throws.
                held.Add(tcp);
            }
            // Only a count strictly below the cap is measured directly. A count equal to the cap
            // or above goes to the retry loop.
            if (count < served.Options.Files.MaxConnections)
            {
                output.WriteLine($"== files: GET server list, {count} idle connections held: {Gets(http, url)}");
                return;
            }
            var watch = Stopwatch.StartNew();
            int refused = 0;
            while (true)
            {
                try
                {
                    // Each attempt uses a new client, so it must open a connection of its own and
                    // cannot reuse one pooled by the shared client.
                    using var fresh = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
                    _ = fresh.GetStringAsync(url).GetAwaiter().GetResult();
                    break;
                }
                catch (HttpRequestException)
                {
                    refused++;
                    // The pause keeps the loop from spinning, and it also limits how finely the
                    // reported wait is resolved, to about 10 ms.
                    Thread.Sleep(10);
                }
            }
            output.WriteLine($"== files: {count} idle connections held (cap {served.Options.Files.MaxConnections}, request time {served.Options.Files.RequestTimeout.TotalSeconds:F0} s): first GET served after {watch.Elapsed.TotalSeconds:F2} s, {refused} refused before; then {Gets(http, url)}");
        }
        finally
        {
            foreach (var tcp in held) tcp.Dispose();
        }
    }

    private static string Gets(HttpClient http, string url)
    {
        var times = new List<double>();
        int failed = 0;
        for (int i = 0; i < 200; i++)
        {
            var watch = Stopwatch.StartNew();
            try
            {
                _ = http.GetStringAsync(url).GetAwaiter().GetResult();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            catch (HttpRequestException)
            {
                // A failed request adds no time, so the percentiles describe the successful ones
                // and the failures are printed beside them.
                failed++;
            }
        }
        return times.Count == 0 ? $"all {failed} failed" : $"p50 {Percentile(times, 0.5):F3} ms, p99 {Percentile(times, 0.99):F3} ms, {failed} of 200 failed";
    }

    /// <summary>
    /// Takes the value at index p x count of a sorted copy, leaving the caller's list in order: 50
    /// values at 0.99 give 49.5, cut to index 49. The clamp keeps p = 1 inside the list. The list
    /// must not be empty, which is why Gets returns early when it has no times.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
    }
}
