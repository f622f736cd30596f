namespace Sortie.Framework.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline: <see cref="Append"/> places a tween at the end,
/// <see cref="Join"/> beside the last placed one, <see cref="Insert"/> at a time; intervals and
/// callbacks likewise. A tween placed in a sequence belongs to it (it no longer runs on its own).
/// Within one frame everything that falls due runs in time order, and a tween's OnComplete before a
/// callback at the same time if the tween was placed first.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _end;
    private float _lastStart;
    private float _position = -1f;
    private bool _sorted;

    private struct Entry
    {
        public float at;
        public Tween? tween;
        public Action? callback;
        public int order;

        public readonly float Due => tween is null ? at : at + tween.FullDuration;
    }

    internal Sequence()
    {
    }

    public Sequence Append(Tween tween) => Insert(_end, tween);

    /// <summary>Places the tween at the start of the tween placed last.</summary>
    public Sequence Join(Tween tween)
    {
        float at = _lastStart;
        Insert(at, tween);
        return this;
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween._parent is not null) throw new InvalidOperationException("a tween can belong to one sequence only");
        if (_started) throw new InvalidOperationException("a sequence cannot change once it has started");
        tween._service?.Detach(tween);
        tween._parent = this;
        atPosition = MathF.Max(0, atPosition);
        _entries.Add(new Entry { at = atPosition, tween = tween, order = _entries.Count });
        _lastStart = atPosition;
        _end = MathF.Max(_end, atPosition + tween.FullDuration);
        _duration = _end;
        _sorted = false;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _end += MathF.Max(0, seconds);
        _duration = _end;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_end, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_started) throw new InvalidOperationException("a sequence cannot change once it has started");
        atPosition = MathF.Max(0, atPosition);
        _entries.Add(new Entry { at = atPosition, callback = callback, order = _entries.Count });
        _end = MathF.Max(_end, atPosition);
        _duration = _end;
        _sorted = false;
        return this;
    }

    internal override void Startup()
    {
        if (!_sorted)
        {
            // Stable: by time, then by the order they were placed in.
            _entries.Sort(static (a, b) => a.at != b.at ? a.at.CompareTo(b.at) : a.order.CompareTo(b.order));
            _sorted = true;
        }
        _position = -1f;
    }

    internal override void Apply(int loopIndex, float progress)
    {
        // Sequences run their children in linear time; the ease is not applied to the timeline.
        float target = progress * _duration;
        if (loopIndex > _loopIndexSeen)
        {
            // Finish the loop that ended, then start the next one from the top.
            while (_loopIndexSeen < loopIndex)
            {
                PlayTo(_duration);
                if (_killed) return;
                for (int i = 0; i < _entries.Count; i++) _entries[i].tween?.Rewind();
                _position = -1f;
                _loopIndexSeen++;
            }
        }
        PlayTo(target);
    }

    private int _loopIndexSeen;

    private void PlayTo(float target)
    {
        // Step from due point to due point so callbacks and completions keep their order in a long frame.
        while (!_killed)
        {
            float stop = target;
            for (int i = 0; i < _entries.Count; i++)
            {
                float due = _entries[i].Due;
                if (due > _position && due < stop) stop = due;
            }
            PlayStep(stop);
            _position = stop;
            if (stop >= target) return;
        }
    }

    private void PlayStep(float stop)
    {
        for (int i = 0; i < _entries.Count && !_killed; i++)
        {
            var e = _entries[i];
            if (e.callback is not null)
            {
                if (e.at > _position && e.at <= stop) e.callback();
                continue;
            }
            var t = e.tween!;
            if (t._killed || stop < e.at) continue;
            if (t._completed && stop - e.at >= t.FullDuration) continue;
            t.SetElapsed(MathF.Min(stop - e.at, t.FullDuration));
        }
    }

    internal override void OnKilled()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var t = _entries[i].tween;
            if (t is null || t._killed) continue;
            t._killed = true;
            var onKill = t._onKill;
            t._onKill = null;
            onKill?.Invoke();
        }
    }

    internal override void Rewind()
    {
        _completed = false;
        _elapsed = 0;
        _position = -1f;
        _loopIndexSeen = 0;
        for (int i = 0; i < _entries.Count; i++) _entries[i].tween?.Rewind();
    }

    private readonly List<Tween> _childrenScratch = new();

    internal List<Tween> ChildrenForRecycle()
    {
        _childrenScratch.Clear();
        foreach (var e in _entries)
            if (e.tween is not null) _childrenScratch.Add(e.tween);
        return _childrenScratch;
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _entries.Clear();
        _end = 0;
        _lastStart = 0;
        _position = -1f;
        _sorted = false;
        _loopIndexSeen = 0;
    }
}
