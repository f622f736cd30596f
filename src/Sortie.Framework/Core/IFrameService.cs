namespace Sortie.Framework;

/// <summary>An engine service ticked once a frame by the run, in its phase.</summary>
public interface IFrameService
{
    FramePhase Phase { get; }

    void Tick(Run run);
}
