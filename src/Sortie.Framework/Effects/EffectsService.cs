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

    internal void Add(ParticleSystem p) => SlotLists.Add(_particles, p, static p => ref p._serviceSlot);

    internal void Remove(ParticleSystem p) => SlotLists.Remove(_particles, p, static p => ref p._serviceSlot);

    internal void Add(TrailRenderer t) => SlotLists.Add(_trails, t, static t => ref t._serviceSlot);

    internal void Remove(TrailRenderer t) => SlotLists.Remove(_trails, t, static t => ref t._serviceSlot);

    public void Tick(Run run)
    {
        float dt = run.time.deltaTime, unscaled = run.time.unscaledDeltaTime;
        // Backwards, so one that leaves while stepped (swap-removal) does not make another be skipped.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            if (i >= _particles.Count) continue;
            // A battle holds hundreds of systems, most stepping a few particles: the step waits on
            // memory, so each system is asked for eight turns ahead and its particles four ahead.
            if (i >= 8 && i - 8 < _particles.Count) MemoryHints.Fetch(_particles[i - 8], 3);
            if (i >= 4 && i - 4 < _particles.Count) MemoryHints.Fetch(_particles[i - 4].particleStore, 2);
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
