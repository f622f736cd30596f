using Sortie.Framework;
using Sortie.Framework.UI;

namespace Sortie.Game.Foundation;

/// <summary>Plays the tweeners of an object group by group (in ascending tween group), once, looped or back and forth.</summary>
public sealed class TweenPlay : Behaviour
{
    public enum Direction
    {
        Reverse = -1,
        Toggle = 0,
        Forward = 1,
    }

    public enum Style
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    public GameObject? tweenTarget;
    public Direction playDirection = Direction.Forward;
    public bool includeChildren;
    public Style style = Style.Once;
    public float delay;
    public readonly List<Action> onFinished = new();

    private readonly List<UITweener> mTweens = new();
    private int index;
    private int count;
    private int _dir = 1;

    /// <summary>The sequencer whose end actions are running (per thread, as runs are).</summary>
    public static TweenPlay? Current
    {
        get => t_current;
        private set => t_current = value;
    }

    [ThreadStatic] private static TweenPlay? t_current;

    public List<Action> OnEnd => onFinished;

    protected override void Awake() => Collect();

    private void Collect()
    {
        foreach (var t in mTweens) t.RemoveOnFinished(PlayNext);
        mTweens.Clear();
        var target = tweenTarget ?? gameObject;
        var found = includeChildren ? target.GetComponentsInChildren<UITweener>(true) : target.GetComponents<UITweener>();
        foreach (var t in found) if (t.tweenGroup >= 0) mTweens.Add(t);
        mTweens.Sort((a, b) => a.tweenGroup.CompareTo(b.tweenGroup));
        foreach (var t in mTweens)
        {
            t.ResetToBeginning();
            t.style = UITweenStyle.Once;
            t.enabled = false;
            t.AddOnFinished(PlayNext);
        }
    }

    public void Play(Direction direction)
    {
        Collect();
        if (mTweens.Count == 0) return;
        if (direction == Direction.Toggle)
        {
            foreach (var t in Group(index)) t.enabled = !t.enabled;
            return;
        }
        _dir = (int)direction;
        index = _dir < 0 ? mTweens.Count - 1 : 0;
        PlayGroup(restart: true);
    }

    public void PlayForward() => Play(Direction.Forward);

    public void PlayReverse() => Play(Direction.Reverse);

    public void Begin() => Play(playDirection);

    public void Toggle() => Play(Direction.Toggle);

    public void Pause()
    {
        foreach (var t in Group(index)) t.enabled = false;
    }

    public void Resume() => PlayGroup(restart: false);

    public void SetStartToCurrentValue()
    {
        foreach (var t in mTweens) t.SetStartToCurrentValue();
    }

    public void SetEndToCurrentValue()
    {
        foreach (var t in mTweens) t.SetEndToCurrentValue();
    }

    public void AddTweenEvent(UITweener tweener, Action callback)
    {
        if (mTweens.Contains(tweener)) tweener.AddOnFinished(callback);
    }

    private List<UITweener> Group(int at)
    {
        var list = new List<UITweener>();
        if (at < 0 || at >= mTweens.Count) return list;
        int group = mTweens[at].tweenGroup;
        foreach (var t in mTweens) if (t.tweenGroup == group) list.Add(t);
        return list;
    }

    /// <summary>
    /// Starts the group at <see cref="index"/> in the play direction. A fresh start first goes back to
    /// the start of that direction: a tweener that already ran (a replay, a loop, a reverse pass)
    /// would otherwise stand at its end and finish at once. Resuming carries on from where it stood.
    /// </summary>
    private void PlayGroup(bool restart)
    {
        var group = Group(index);
        count = group.Count;
        if (count == 0) return;
        // Index sits on the group's far end in the play direction, so one step leaves the group.
        index = mTweens.IndexOf(_dir > 0 ? group[^1] : group[0]);
        foreach (var t in group)
        {
            t.delay = delay;
            t.Play(_dir > 0);
            if (restart) t.ResetToBeginning();
        }
    }

    private void PlayNext()
    {
        if (--count > 0) return;
        index += _dir;
        if (index < 0 || index >= mTweens.Count)
        {
            switch (style)
            {
                case Style.Loop:
                    index = _dir > 0 ? 0 : mTweens.Count - 1;
                    break;
                case Style.PingPong:
                    // Turn at the end just reached: its group runs back first, whatever its size.
                    _dir = -_dir;
                    index = _dir > 0 ? 0 : mTweens.Count - 1;
                    break;
                default:
                    index = Math.Clamp(index, 0, mTweens.Count - 1);
                    Current = this;
                    try
                    {
                        foreach (var action in onFinished.ToArray()) action();
                    }
                    finally
                    {
                        Current = null;
                    }
                    return;
            }
        }
        PlayGroup(restart: true);
    }
}
