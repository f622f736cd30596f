using Sortie.Framework.Animation;

namespace Sortie.Framework.Effects;

/// <summary>Steps the run's active particle systems and trails once a frame in the Late phase (after LateUpdate).</summary>
public sealed class EffectsService : IFrameService
{
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TrailRenderer> _trails = new();

    public FramePhase Phase => FramePhase.Late;

    public int particleSystemCount => _particles.Count;
    public int trailCount => _trails.Count;

    public static EffectsService Of(Run run) => FrameServiceRegistry.Get<EffectsService>(run);

    internal void Add(ParticleSystem p)
    {
        if (p._serviceSlot >= 0) return;
        p._serviceSlot = _particles.Count;
        _particles.Add(p);
    }

    internal void Remove(ParticleSystem p)
    {
        int slot = p._serviceSlot;
        if (slot < 0) return;
        int last = _particles.Count - 1;
        if (slot != last)
        {
            _particles[slot] = _particles[last];
            _particles[slot]._serviceSlot = slot;
        }
        _particles.RemoveAt(last);
        p._serviceSlot = -1;
    }

    internal void Add(TrailRenderer t)
    {
        if (t._serviceSlot >= 0) return;
        t._serviceSlot = _trails.Count;
        _trails.Add(t);
    }

    internal void Remove(TrailRenderer t)
    {
        int slot = t._serviceSlot;
        if (slot < 0) return;
        int last = _trails.Count - 1;
        if (slot != last)
        {
            _trails[slot] = _trails[last];
            _trails[slot]._serviceSlot = slot;
        }
        _trails.RemoveAt(last);
        t._serviceSlot = -1;
    }

    public void Tick(Run run)
    {
        float dt = run.time.deltaTime, unscaled = run.time.unscaledDeltaTime;
        // Backwards, so one that leaves while stepped (swap-removal) does not make another be skipped.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            if (i >= _particles.Count) continue;
            var p = _particles[i];
            try
            {
                p.Step(p.useUnscaledTime ? unscaled : dt);
            }
            catch (Exception e)
            {
                run.log.Exception(e, $"ParticleSystem on '{p.name}'");
            }
        }
        float now = run.time.time;
        for (int i = _trails.Count - 1; i >= 0; i--)
        {
            if (i >= _trails.Count) continue;
            _trails[i].Sample(now);
        }
    }
}
