using System.Globalization;
using Sortie.Framework;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Net;

/// <summary>
/// Keeps a button from sending its request twice: locked from the send until the reply arrives
/// (any result code), the connection drops, or the time-out of the setting <see cref="TimeoutSetting"/> passes (real time).
/// The reply is heard through the context's typed replies, after its controller has applied it; a
/// malformed reply is dropped there and leaves the lock to its time-out.
/// </summary>
public sealed class ReplyLock
{
    public const string TimeoutSetting = "RequestReplyTimeout";
    public const float DefaultTimeout = 10f;

    private readonly uint _replyKey;
    private NetContext? _registeredOn;
    private bool _locked;
    private float _since;

    public ReplyLock(int replyKey) => _replyKey = (uint)replyKey;

    public static float Timeout
    {
        get
        {
            float value = Settings.GetFloat(TimeoutSetting, DefaultTimeout);
            return value > 0 && float.IsFinite(value) ? value : DefaultTimeout;
        }
    }

    public bool IsLocked
    {
        get
        {
            if (!_locked) return false;
            var context = NetContext.Current;
            if (_registeredOn != context || !context.Link.isConnect || Time.realtimeSinceStartup - _since >= Timeout) _locked = false;
            return _locked;
        }
    }

    /// <summary>Sends unless locked; a locked tap is logged and sends nothing.</summary>
    public bool TrySend(Action<RequestSender> send)
    {
        if (IsLocked)
        {
            DebugLog.Info("ReplyLock: waiting for reply " + (_replyKey >> 8).ToString(CultureInfo.InvariantCulture) + "_"
                + (_replyKey & 0xFF).ToString(CultureInfo.InvariantCulture) + "; the tap sends nothing");
            return false;
        }
        var context = NetContext.Current;
        if (_registeredOn != context)
        {
            if (_registeredOn is not null) _registeredOn.ReplyReceived -= OnReply;
            context.ReplyReceived += OnReply;
            _registeredOn = context;
        }
        send(context.Requests);
        // A request the sender dropped (connection down) gets no reply: stay open.
        _locked = context.Link.isConnect;
        _since = Time.realtimeSinceStartup;
        return true;
    }

    private void OnReply(uint key)
    {
        if (key == _replyKey) _locked = false;
    }
}
