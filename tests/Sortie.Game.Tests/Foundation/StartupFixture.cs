using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

/// <summary>
/// The client on a headless host with the built resources, and a server list served from a local
/// folder (or held back until the test lets it arrive).
/// </summary>
internal sealed class StartupFixture : IDisposable
{
    private readonly string _files = Path.Combine(Path.GetTempPath(), "sortie-list-" + Guid.NewGuid().ToString("N"));

    public StartupFixture(bool serverListReady = true, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        GameTypes.Register();
        host = new HeadlessHost(new HeadlessOptions { Platform = platform });
        Directory.CreateDirectory(Path.Combine(_files, "1_14"));
        if (serverListReady) PublishServerList();
        Settings.SetString(Main.ServerListHostSetting, new Uri(_files + "/").AbsoluteUri);
    }

    public HeadlessHost host { get; }

    public void PublishServerList()
    {
        const string list = "<root><note><name>Local [FF0000]one[-]</name><port>4000</port><ip>127.0.0.1</ip><ipvalue></ipvalue><status>1</status><content></content></note></root>";
        File.WriteAllText(Path.Combine(_files, "1_14", "server_debug.txt"), list);
        File.WriteAllText(Path.Combine(_files, "1_14", "server_release.txt"), list);
    }

    public void LoadMain() => host.run.scenes.LoadNow("main");

    /// <summary>
    /// Runs frames until the condition holds. The server list is read on a worker thread, so under a
    /// busy machine the frames also give it wall-clock time (up to <paramref name="wallSeconds"/>).
    /// </summary>
    public bool RunUntil(Func<bool> condition, double wallSeconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; watch.Elapsed.TotalSeconds < wallSeconds; frame++)
        {
            if (condition()) return true;
            host.Step();
            if (frame > 300) Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(_files, true); } catch (IOException) { }
    }
}
