using Sortie.Framework;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Menus;

/// <summary>
/// Keeps a button that sends a request from sending it again before the answer: locked from the
/// send until a reply of that key arrives (whatever its code), the connection drops, or the
/// time-out of the setting "MenuReplyTimeout" (seconds, default 10) passes in real time.
/// </summary>
public sealed class RequestLock
{
    public const string TimeoutSetting = "MenuReplyTimeout";
    public const float DefaultTimeout = 10f;

    private readonly int _key;
    private NetContext? _registeredOn;
    private float _lockedAt = -1f;

    public RequestLock(int key) => _key = key;

    public bool isLocked
    {
        get
        {
            if (_lockedAt < 0) return false;
            var context = NetContext.Current;
            if (!context.Link.isConnect || Time.realtimeSinceStartup - _lockedAt >= Timeout())
            {
                _lockedAt = -1f;
                return false;
            }
            return true;
        }
    }

    /// <summary>Runs <paramref name="send"/> and locks, unless locked; false when the tap was refused.</summary>
    public bool TrySend(Action send)
    {
        if (isLocked)
        {
            DebugLog.Info($"RequestLock {_key}: a request is already waiting for its reply; the tap is ignored");
            return false;
        }
        var context = NetContext.Current;
        if (!ReferenceEquals(_registeredOn, context))
        {
            _registeredOn = context;
            context.Link.RegisterCallback((uint)_key, _ => _lockedAt = -1f);
        }
        _lockedAt = Time.realtimeSinceStartup;
        send();
        return true;
    }

    public void Release() => _lockedAt = -1f;

    private sealed class Locks
    {
        public readonly RequestLock fight = new(Sortie.Protocol.Messages.SectorChallengeSector_S2C_2_2.Key);
        public readonly RequestLock explore = new(Sortie.Protocol.Messages.CollectExplore_S2C_13_2.Key);
    }

    /// <summary>The run's lock of the start request 2_2 (the hub's fight button).</summary>
    public static RequestLock Fight => Run.Current.Service<Locks>().fight;

    /// <summary>The run's lock of the exploration request 13_2 (the black hole's start button).</summary>
    public static RequestLock Explore => Run.Current.Service<Locks>().explore;

    private static float Timeout()
    {
        float value = Sortie.Framework.Settings.GetFloat(TimeoutSetting, DefaultTimeout);
        return value > 0 ? value : DefaultTimeout;
    }
}
