namespace Sortie.Framework.Animation;

/// <summary>
/// Keyframed channels (local position, Euler rotation and scale, activity, material colours and
/// floats, float and colour members of components of child paths), events at times, and an optional
/// root-motion track that moves the animated object itself. Loaded from ".clip.json" files (see docs/animation.md).
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<ClipChannel> _channels = new();
    private AnimationEvent[] _events = [];
    private float _length = -1;

    public bool loop { get; set; }

    /// <summary>Seconds of one pass: set explicitly, else the last key or event time.</summary>
    public float length
    {
        get
        {
            if (_length >= 0) return _length;
            float end = 0;
            foreach (var c in _channels)
                if (c.curve.length > 0) end = MathF.Max(end, c.curve[c.curve.length - 1].time);
            foreach (var e in _events) end = MathF.Max(end, e.time);
            return end;
        }
        set => _length = value < 0 ? -1 : value;
    }

    public IReadOnlyList<ClipChannel> channels => _channels;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    public bool hasRootMotion { get; private set; }

    /// <summary>Counts changes, so animators know to bind again.</summary>
    internal int version { get; private set; }

    public void AddChannel(ClipChannel channel)
    {
        _channels.Add(channel);
        if (channel.isRootMotion) hasRootMotion = true;
        version++;
    }

    public void AddEvent(AnimationEvent e)
    {
        var list = new List<AnimationEvent>(_events) { e };
        // Stable by time, so events at one time keep the order they were given in.
        _events = list.OrderBy(x => x.time).ToArray();
        version++;
    }
}
