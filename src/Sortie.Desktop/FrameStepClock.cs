using Sortie.Framework;

namespace Sortie.Desktop;

/// <summary>
/// A clock that moves by one fixed step at the end of every frame, whatever the real time, so the
/// game reaches the same state at the same frame on any machine (repeatable screenshots).
/// </summary>
public sealed class FrameStepClock(double step) : IClock, IFrameService
{
    public double Now { get; private set; }

    public FramePhase Phase => FramePhase.Late;

    public void Tick(Run run) => Now += step;
}
