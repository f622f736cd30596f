/*
 * Keeps a run's animators in one list and advances each by scaled or unscaled frame time. An
 * animator stores its own list index in _serviceSlot, so Remove clears its entry without
 * searching. The gaps this leaves are closed by Compact once the walk in Tick is over.
 */
namespace Sortie.Framework.Animation;

/// <summary>Ticks the run's enabled animators once a frame, after Update and the routines.</summary>
public sealed class AnimatorService : IFrameService
{
    private readonly List<Animator?> _animators = new();
    private int _holes;

    public FramePhase Phase => FramePhase.Animate;

    public int count => _animators.Count - _holes;

    public static AnimatorService Of(Run run) => FrameServiceRegistry.Get<AnimatorService>(run);

    internal void Add(Animator a)
    {
        if (a._serviceSlot >= 0) return;
        a._serviceSlot = _animators.Count;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        int slot = a._serviceSlot;
        if (slot < 0) return;
        if (slot < _animators.Count && _animators[slot] == a)
        {
            // Nulling the entry, not removing it, keeps the other slots and a walk in progress
            // valid.
            _animators[slot] = null;
            _holes++;
        }
        a._serviceSlot = -1;
    }

    public void Tick(Run run)
    {
        float scaled = run.time.deltaTime, unscaled = run.time.unscaledDeltaTime;
        var list = _animators;
        int n = list.Count; // animators enabled during the walk start next frame
        for (int i = 0; i < n; i++)
        {
            var a = list[i];
            if (a is null) continue;
            // Caught per animator, so one that throws is logged and the rest still advance.
            try
            {
                a.Tick(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                run.log.Exception(e, $"Animator on '{a.name}'");
            }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _animators.Count; read++)
        {
            var a = _animators[read];
            if (a is null) continue;
            _animators[write] = a;
            // The slot must follow the move: [A, null, C] becomes [A, C], and C's slot goes from 2
            // to 1.
            a._serviceSlot = write++;
        }
        _animators.RemoveRange(write, _animators.Count - write);
        _holes = 0;
    }
}
