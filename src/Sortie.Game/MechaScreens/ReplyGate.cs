using System.Globalization;
using Sortie.Framework;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.MechaScreens;

/// <summary>
/// Keeps a button or a drop from sending again before the answer: shut from the send until a reply
/// of one of its keys arrives (whatever its code), the connection drops, or the time-out of the
/// setting <see cref="TimeoutSetting"/> (seconds, default 10) passes in real time. The replies are
/// heard through the context's typed replies, after their controller has applied them.
/// </summary>
public sealed class ReplyGate
{
    public const string TimeoutSetting = "MechaReplyTimeout";
    public const float DefaultTimeout = 10f;

    private readonly uint[] _replyKeys;
    private NetContext? _registeredOn;
    private bool _shut;
    private float _since;

    public ReplyGate(params int[] replyKeys) => _replyKeys = Array.ConvertAll(replyKeys, k => (uint)k);

    public static float Timeout
    {
        get
        {
            float value = Sortie.Framework.Settings.GetFloat(TimeoutSetting, DefaultTimeout);
            return value > 0 && float.IsFinite(value) ? value : DefaultTimeout;
        }
    }

    public bool isShut
    {
        get
        {
            if (!_shut) return false;
            var context = NetContext.Current;
            if (!ReferenceEquals(_registeredOn, context) || !context.Link.isConnect || Time.realtimeSinceStartup - _since >= Timeout) _shut = false;
            return _shut;
        }
    }

    /// <summary>Sends unless shut; a refused try is logged and sends nothing.</summary>
    public bool TrySend(Action<RequestSender> send)
    {
        if (isShut)
        {
            DebugLog.Info("ReplyGate: waiting for reply " + string.Join(" or ", Array.ConvertAll(_replyKeys, Name)) + "; nothing is sent");
            return false;
        }
        var context = NetContext.Current;
        if (!ReferenceEquals(_registeredOn, context))
        {
            if (_registeredOn is not null) _registeredOn.ReplyReceived -= OnReply;
            context.ReplyReceived += OnReply;
            _registeredOn = context;
        }
        send(context.Requests);
        // A request the sender dropped (connection down) gets no reply: stay open.
        _shut = context.Link.isConnect;
        _since = Time.realtimeSinceStartup;
        return true;
    }

    private void OnReply(uint key)
    {
        if (Array.IndexOf(_replyKeys, key) >= 0) _shut = false;
    }

    private static string Name(uint key) => (key >> 8).ToString(CultureInfo.InvariantCulture) + "_" + (key & 0xFF).ToString(CultureInfo.InvariantCulture);
}
