using System.Reflection;

namespace Sortie.Framework.Animation;

/// <summary>
/// Collects the clip events an <see cref="Animator"/>'s step passes and, once the pose is applied,
/// calls them on the enabled behaviours of the animator's own object.
/// </summary>
/// <remarks>
/// A step from t0 to t1 collects the events in (t0, t1] (and those at t0 on a state's first step);
/// a looping state's events once per pass, at most 64 passes. A receiver is a method of the event's
/// name with no parameter or one of string, int, float or <see cref="AnimationEvent"/>, found once per
/// behaviour type and cached. The lists are reused, so a step allocates nothing unless a handler
/// steps the same animator again while its events are being dispatched.
/// </remarks>
internal sealed class AnimationEventDispatcher
{
    private static readonly Dictionary<(Type, string), (MethodInfo?, Type?)> s_receivers = new();
    private static readonly object s_receiversGate = new();

    private readonly Animator _owner;
    private readonly List<AnimationEvent> _eventsDue = new();
    private readonly List<AnimationEvent> _eventsDispatching = new();
    private readonly object?[] _oneArg = new object?[1];
    private int _dispatchDepth;

    public AnimationEventDispatcher(Animator owner)
    {
        _owner = owner;
    }

    /// <summary>Drops what a step collected and has not dispatched.</summary>
    public void Clear() => _eventsDue.Clear();

    /// <summary>Collects the events a state's step from <paramref name="from"/> to <paramref name="to"/> passes (unwrapped clip times).</summary>
    public void Collect(AnimationClip clip, bool loop, float len, float from, float to, bool includeStart)
    {
        var events = clip.events;
        if (to < from)
        {
            // Playing backwards: the same rule mirrored.
            (from, to) = (to, from);
        }
        if (!loop || len <= 0)
        {
            float lo = from, hi = MathF.Min(to, len > 0 ? len : to);
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].time;
                if ((t > lo || (includeStart && t == lo)) && t <= hi) _eventsDue.Add(events[i]);
            }
            return;
        }
        // Each pass k fires the events at k × len + t that fall in (from, to].
        int firstPass = (int)MathF.Floor(from / len);
        int lastPass = (int)MathF.Floor(to / len);
        if (lastPass - firstPass > 64) firstPass = lastPass - 64; // a huge step fires a bounded number of passes
        for (int k = firstPass; k <= lastPass; k++)
        {
            float baseTime = k * len;
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].time;
                float at = baseTime + t;
                if ((at > from || (includeStart && at == from)) && at <= to) _eventsDue.Add(events[i]);
            }
        }
    }

    /// <summary>Calls the collected events in order; stops when the animator or its object goes away.</summary>
    public void Dispatch()
    {
        if (_eventsDue.Count == 0) return;
        // A handler may step this animator again (Update): that step collects and dispatches its own list.
        var due = _dispatchDepth == 0 ? _eventsDispatching : new List<AnimationEvent>(_eventsDue.Count);
        due.AddRange(_eventsDue);
        _eventsDue.Clear();
        _dispatchDepth++;
        try
        {
            DispatchEach(due);
        }
        finally
        {
            _dispatchDepth--;
            due.Clear();
        }
    }

    private void DispatchEach(List<AnimationEvent> due)
    {
        var go = _owner.gameObject;
        var components = go._components;
        for (int e = 0; e < due.Count; e++)
        {
            var ev = due[e];
            bool received = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || b._destroyed || !b._awoken || !b.enabled || b == _owner) continue;
                var (method, type) = Receiver(b.GetType(), ev.functionName);
                if (method is null) continue;
                received = true;
                try
                {
                    if (type is null) method.Invoke(b, null);
                    else
                    {
                        _oneArg[0] = type == typeof(string) ? ev.stringParameter
                            : type == typeof(int) ? ev.intParameter
                            : type == typeof(float) ? ev.floatParameter
                            : ev;
                        method.Invoke(b, _oneArg);
                        _oneArg[0] = null;
                    }
                }
                catch (TargetInvocationException x)
                {
                    DebugLog.Exception(x.InnerException ?? x, $"animation event '{ev.functionName}' on '{go.name}'");
                }
            }
            if (!received)
                _owner.Report("event:" + ev.functionName, $"Animator on '{_owner.name}': animation event '{ev.functionName}' has no receiver");
            if (_owner._destroyed || !go.activeInHierarchy) break;
        }
    }

    // The receiving method and its parameter type (null for none), cached per behaviour type.
    private static (MethodInfo?, Type?) Receiver(Type type, string method)
    {
        lock (s_receiversGate)
        {
            if (s_receivers.TryGetValue((type, method), out var cached)) return cached;
            MethodInfo? found = null;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            foreach (var m in type.GetMethods(flags))
            {
                if (m.Name != method || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(int)
                    || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(AnimationEvent))))
                {
                    found = m;
                    if (ps.Length == 1) break; // prefer the form that takes the argument
                }
            }
            var entry = (found, found is not null && found.GetParameters().Length == 1 ? found.GetParameters()[0].ParameterType : null);
            s_receivers[(type, method)] = entry;
            return entry;
        }
    }
}
