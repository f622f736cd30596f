using Sortie.Framework;
using Sortie.Framework.Hosting;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

/// <summary>A headless run with the update hub on an object, the timer service started and the run composed.</summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(HeadlessOptions? options = null, bool startTimers = true)
    {
        host = new HeadlessHost(options);
        hubObject = new GameObject("Main");
        hub = hubObject.AddComponent<Engine>();
        if (startTimers) TimerManager.Instance.Init();
        // composed as the game composes its run; a test puts its doubles in afterwards
        Composition.Compose();
    }

    public HeadlessHost host { get; }
    public GameObject hubObject { get; }
    public Engine hub { get; }
    public TimerManager timers => TimerManager.Instance;

    public IReadOnlyList<string> Reports => CrashReporter.Current!.Reports;

    public void Step(float seconds = HeadlessHost.DefaultStep) => host.Step(seconds);

    public void Dispose() => host.Dispose();
}
