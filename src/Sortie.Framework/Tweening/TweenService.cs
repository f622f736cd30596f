using Sortie.Framework.Animation;

namespace Sortie.Framework.Tweening;

/// <summary>
/// The run's running tweens, stepped once a frame in the Animate phase (after Update and routines).
/// Stepping allocates nothing. Tweens made during a step (in a callback) take their first step on the next frame.
/// </summary>
/// <remarks>
/// With <see cref="recycle"/> on, ended tweens go back to a pool and later tweens reuse them, so
/// making tweens stops allocating too. It is off by default: a reference to an ended tween would then
/// point at someone else's tween, and code that keeps tweens in fields and asks them
/// <see cref="Tween.IsPlaying"/> later would stop or change the wrong one.
/// </remarks>
public sealed class TweenService : IFrameService
{
    private readonly List<Tween?> _active = new();
    private readonly List<Tween> _ended = new();
    // The idle tweens are linked through the tweens themselves, so handing back more of them than
    // ever before needs no room. Shakes come back to shakes: each keeps its jolts, which other kinds
    // of tween would leave unused while the next shake made a new array.
    private IdleTweens<Tweener> _tweenerPool;
    private IdleTweens<Tweener> _shakePool;
    private IdleTweens<Sequence> _sequencePool;
    private int _holes;
    private bool _ticking;

    public FramePhase Phase => FramePhase.Animate;

    /// <summary>Whether ended tweens are reused (see the remarks).</summary>
    public bool recycle { get; set; }

    /// <summary>The ease of tweens that set none.</summary>
    public Ease defaultEase { get; set; } = Tweens.DefaultEase;

    /// <summary>Tweens running on their own (sequences count as one).</summary>
    public int count => _active.Count - _holes;

    public static TweenService Of(Run run) => FrameServiceRegistry.Get<TweenService>(run);

    internal Tweener NewTweener(bool shake = false)
    {
        var t = (shake ? _shakePool.Take() : null) ?? _tweenerPool.Take() ?? new Tweener();
        Attach(t);
        return t;
    }

    internal Sequence NewSequence()
    {
        var s = _sequencePool.Take() ?? new Sequence();
        Attach(s);
        return s;
    }

    private void Attach(Tween t)
    {
        t._service = this;
        t._slot = _active.Count;
        _active.Add(t);
        // Everything on the list may end in one step: the ended list keeps as much room, so a step in
        // which more tweens end than ever before does not grow it there.
        if (_ended.Capacity < _active.Capacity) _ended.Capacity = _active.Capacity;
    }

    /// <summary>Takes a tween off the list (it now belongs to a sequence).</summary>
    internal void Detach(Tween t)
    {
        if (t._slot >= 0 && t._slot < _active.Count && _active[t._slot] == t)
        {
            _active[t._slot] = null;
            _holes++;
        }
        t._slot = -1;
        if (!_ticking && _holes > 0) Compact();
    }

    internal void NoteKilled(Tween t)
    {
        if (t._parent is not null) return;
        if (t._slot >= 0 && t._slot < _active.Count && _active[t._slot] == t)
        {
            _active[t._slot] = null;
            _holes++;
        }
        t._slot = -1;
        _ended.Add(t);
        if (!_ticking) SettleAfterKill();
    }

    /// <summary>
    /// After a kill between frames (a flash per hit): what ended is recycled at once, but the list's
    /// holes are closed only once a quarter of it is holes, or after the frame's step, so killing
    /// many tweens one by one does not walk the whole list each time.
    /// </summary>
    private void SettleAfterKill()
    {
        if (_holes * 4 >= _active.Count)
        {
            Settle();
            return;
        }
        foreach (var ended in _ended)
            if (recycle || ended._recyclable) Recycle(ended);
        _ended.Clear();
    }

    public void Tick(Run run)
    {
        float scaled = run.time.deltaTime, unscaled = run.time.unscaledDeltaTime;
        _ticking = true;
        try
        {
            var list = _active;
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var t = list[i];
                if (t is null || t._killed || t._paused) continue;
                try
                {
                    t.Advance(t._unscaled ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    run.log.Exception(e, "tween callback");
                    t.Kill();
                }
            }
        }
        finally
        {
            _ticking = false;
        }
        Settle();
    }

    /// <summary>Kills every tween (with <paramref name="complete"/>, each completes first); returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        // Completion callbacks may start new tweens; those are left running.
        bool wasTicking = _ticking;
        _ticking = true; // keeps slots still while walking
        try
        {
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _active[i];
                if (t is null || t._killed) continue;
                t.Kill(complete);
                killed++;
            }
        }
        finally
        {
            _ticking = wasTicking;
        }
        if (!_ticking) Settle();
        return killed;
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        bool wasTicking = _ticking;
        _ticking = true;
        try
        {
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _active[i];
                if (t is null || t._killed || !ReferenceEquals(t._target, target)) continue;
                t.Kill(complete);
                killed++;
            }
        }
        finally
        {
            _ticking = wasTicking;
        }
        if (!_ticking) Settle();
        return killed;
    }

    private void Settle()
    {
        if (_holes > 0) Compact();
        if (_ended.Count == 0) return;
        foreach (var t in _ended)
            if (recycle || t._recyclable) Recycle(t);
        _ended.Clear();
    }

    private void Recycle(Tween t)
    {
        if (t is Sequence s)
        {
            foreach (var child in ChildrenOf(s)) Recycle(child);
            s.ResetForReuse();
            _sequencePool.Put(s);
        }
        else if (t is Tweener tw)
        {
            tw.ResetForReuse();
            if (tw._shakeOffsets is null) _tweenerPool.Put(tw);
            else _shakePool.Put(tw);
        }
    }

    private struct IdleTweens<T> where T : Tween
    {
        private T? _first;

        public T? Take()
        {
            var t = _first;
            if (t is null) return null;
            _first = (T?)t._nextIdle;
            t._nextIdle = null;
            return t;
        }

        public void Put(T t)
        {
            t._nextIdle = _first;
            _first = t;
        }
    }

    private static List<Tween> ChildrenOf(Sequence s) => s.ChildrenForRecycle();

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            if (t is null) continue;
            _active[write] = t;
            t._slot = write++;
        }
        _active.RemoveRange(write, _active.Count - write);
        _holes = 0;
    }
}
