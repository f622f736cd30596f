using Sortie.Framework;

namespace Sortie.Game.Battle;

/// <summary>
/// Takes <see cref="BattleDigest"/> every <see cref="Every"/> frames from the frame it is started,
/// at the end of the frame, with the battle seed they come from. Added to a run by whoever wants the digests (the whole-loop tests, the
/// benchmark); under a fixed step the frame numbers are the battle's own clock.
/// </summary>
public sealed class BattleDigestRecorder : IFrameService
{
    public const int Every = 60;

    private int _frames = -1;

    /// <summary>(frames since the start, digest), in order.</summary>
    public readonly List<(int Frame, ulong Digest)> digests = new();

    /// <summary>The battle seed the digests belong to, read with each digest (the battle may begin after the recording starts).</summary>
    public int seed { get; private set; }

    public FramePhase Phase => FramePhase.Late;

    /// <summary>Counts from this frame on; the digest of frame 0 is taken at its end.</summary>
    public void Start()
    {
        digests.Clear();
        _frames = 0;
    }

    public void Stop() => _frames = -1;

    public void Tick(Run run)
    {
        if (_frames < 0) return;
        if (_frames % Every == 0)
        {
            seed = SceneControl.Instance.battleSeed;
            digests.Add((_frames, BattleDigest.Take()));
        }
        _frames++;
    }
}
