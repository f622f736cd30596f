namespace Sortie.Framework.Tweening;

/// <summary>
/// A running change over time: a <see cref="Tweener"/> of one value or a <see cref="Sequence"/> of
/// tweens. Settings are made right after creation (<see cref="TweenSettings"/>); the tween takes its
/// start value at its first step after its delay. It ends by completing (all loops
/// played: OnComplete runs, then it is gone) or by <see cref="Kill"/>. A tween whose target object
/// was destroyed ends quietly, without OnComplete.
/// </summary>
public abstract class Tween
{
    internal TweenService? _service;
    internal int _slot = -1;
    internal Sequence? _parent;

    internal float _delay;
    internal float _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal bool _unscaled;
    internal Action? _onComplete;
    internal Action? _onUpdate;
    internal Action? _onKill;
    internal object? _target;

    internal float _elapsed;
    internal bool _started;
    internal bool _completed;
    internal bool _killed;
    internal bool _paused;
    internal int _generation;
    internal bool _recyclable;
    // The next idle tween in its service's pool while this one waits there.
    internal Tween? _nextIdle;

    /// <summary>Moves on each time the tween is reused, so a holder can tell its tween from a later one.</summary>
    public int generation => _generation;

    /// <summary>The object the tween changes (a transform or material), or null for value tweens.</summary>
    public object? target => _target;

    public float duration => _duration;
    public float delay => _delay;
    public int loops => _loops;

    /// <summary>Seconds played, delay included.</summary>
    public float elapsed => _elapsed;

    /// <summary>Alive and not paused (also true while waiting out its delay).</summary>
    public bool IsPlaying() => !_killed && !_completed && !_paused;

    /// <summary>Not yet completed nor killed.</summary>
    public bool IsActive() => !_killed && !_completed;

    public bool IsComplete() => _completed;

    public Tween Pause()
    {
        _paused = true;
        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        _paused = false;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (_parent is not null && !_parent._killed)
        {
            // A tween inside a sequence is owned by it; killing it only stops it changing anything more.
            _killed = true;
            return;
        }
        if (complete && !_completed) Complete();
        if (_killed) return;
        MarkKilled();
    }

    /// <summary>Jumps to the end of the last loop and runs OnComplete.</summary>
    public void Complete()
    {
        if (_killed || _completed) return;
        float end = _delay + (_loops < 0 ? _duration : _duration * _loops);
        SetElapsed(end);
    }

    internal void MarkKilled()
    {
        if (_killed) return;
        _killed = true;
        OnKilled();
        var onKill = _onKill;
        _onKill = null;
        onKill?.Invoke();
        _service?.NoteKilled(this);
    }

    internal virtual void OnKilled()
    {
    }

    /// <summary>The seconds from start to end, delay and loops included (one loop for endless tweens).</summary>
    internal float FullDuration => _delay + _duration * (_loops < 0 ? 1 : Math.Max(1, _loops));

    internal void Advance(float dt) => SetElapsed(_elapsed + dt);

    /// <summary>Plays the tween to <paramref name="time"/> seconds (delay included), running callbacks that fall due.</summary>
    internal void SetElapsed(float time)
    {
        if (_killed) return;
        _elapsed = time;
        if (time < _delay) return;
        if (!TargetAlive())
        {
            QuietEnd();
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
            if (_killed) return;
        }
        float t = time - _delay;
        int loopIndex;
        float progress;
        bool done;
        if (_duration <= 0)
        {
            loopIndex = Math.Max(0, _loops - 1);
            progress = 1;
            done = _loops >= 0;
        }
        else
        {
            float total = _loops < 0 ? float.PositiveInfinity : _duration * Math.Max(1, _loops);
            if (t >= total)
            {
                done = true;
                loopIndex = Math.Max(1, _loops) - 1;
                progress = 1;
            }
            else
            {
                done = false;
                loopIndex = (int)(t / _duration);
                progress = (t - loopIndex * _duration) / _duration;
            }
        }
        if (_loopType == LoopType.Yoyo && (loopIndex & 1) == 1) progress = 1 - progress;
        Apply(loopIndex, progress);
        if (_killed) return;
        _onUpdate?.Invoke();
        if (_killed || !done || _completed) return;
        _completed = true;
        _onComplete?.Invoke();
        if (_parent is null && !_killed) MarkKilled();
    }

    /// <summary>Rewinds to the start for another pass of a looping sequence.</summary>
    internal virtual void Rewind()
    {
        _completed = false;
        _elapsed = 0;
        if (_started) Apply(0, 0);
    }

    private void QuietEnd()
    {
        if (_parent is not null) _killed = true;
        else MarkKilled();
    }

    private bool TargetAlive() => _target switch
    {
        Component c => c.Exists(),
        GameObject g => g.Exists(),
        _ => true,
    };

    internal Ease EffectiveEase => _ease == Ease.Unset ? (_service?.defaultEase ?? Tweens.DefaultEase) : _ease;

    /// <summary>Takes the start values.</summary>
    internal abstract void Startup();

    /// <summary>Applies the state at a loop and a fraction (0..1, before easing) of it.</summary>
    internal abstract void Apply(int loopIndex, float progress);

    internal virtual void ResetForReuse()
    {
        _recyclable = false;
        _service = null;
        _slot = -1;
        _parent = null;
        _delay = 0;
        _duration = 0;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ease = Ease.Unset;
        _unscaled = false;
        _onComplete = null;
        _onUpdate = null;
        _onKill = null;
        _target = null;
        _elapsed = 0;
        _started = false;
        _completed = false;
        _killed = false;
        _paused = false;
        _generation++;
    }
}
