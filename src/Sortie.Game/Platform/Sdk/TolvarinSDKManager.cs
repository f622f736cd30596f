using System.Globalization;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net;
using Sortie.Messaging;
using Sortie.Messaging.Transport;
using Sortie.Protocol;

namespace Sortie.Game.Platform;

/// <summary>
/// The connection to the publisher's account service (module 200), separate from the game
/// connection: connected on demand to the account port of the current game server, it runs one
/// pending action once connected, hands each reply to the handlers of its key on the main
/// thread, and sends reliable and ordered, flushed at once.
/// A request that is waited on ends with its reply, or fails when the connection fails or no reply
/// comes within <see cref="TimeoutSetting"/> seconds: the pending action is then dropped and the
/// waiter told. The protocol is not encrypted.
/// </summary>
public sealed class TolvarinSDKManager : Singleton<TolvarinSDKManager>, IMessageSender
{
    public const string HailSetting = "TolvarinHailText";
    public const string PortSetting = "TolvarinPort";
    public const string TimeoutSetting = "TolvarinTimeout";
    public const float DefaultTimeout = 15f;

    private readonly ConnectionPump _pump;
    private Action? _connectAction;
    private string _ip = string.Empty;
    private bool _waiting;
    private float _waitSince;
    private Action? _onFailed;

    public TolvarinSDKManager() => _pump = new ConnectionPump("Account connection", "TolvarinSDKManager: dropped", "Replaced", OnConnected, OnDisconnected, () => EndWait(true));

    /// <summary>True from the connected status until the disconnected status.</summary>
    public bool isConnect { get; private set; }

    /// <summary>The address of the last connect.</summary>
    public string ip => _ip;

    /// <summary>A request that is waited on is still open.</summary>
    public bool isWaiting => _waiting;

    /// <summary>Raised when a waited-on request ends: true with its reply, false on failure or time-out.</summary>
    public event Action<bool>? RequestEnded;

    /// <summary>The carrier of a new peer; null takes the game connection's (UDP unless a test gives another).</summary>
    public Func<INetClientTransport>? TransportFactory { get; set; }

    /// <summary>The account port: the run's override, else the setting, 1504 without one.</summary>
    public static int Port
    {
        get
        {
            if (Run.Current.FindService<AccountPortOverride>()?.port is int launched and > 0 and <= 65535) return launched;
            int port = Settings.GetInt(PortSetting, AccountServiceDefaults.Port);
            if (port is > 0 and <= 65535) return port;
            DebugLog.Error($"TolvarinSDKManager: the setting {PortSetting} = {port} is not a port; {AccountServiceDefaults.Port} is used");
            return AccountServiceDefaults.Port;
        }
    }

    public static string HailText => Settings.GetString(HailSetting, AccountServiceDefaults.HailText);

    public static float Timeout
    {
        get
        {
            float seconds = Settings.GetFloat(TimeoutSetting, DefaultTimeout);
            return float.IsFinite(seconds) && seconds > 0 ? seconds : DefaultTimeout;
        }
    }

    private static NetworkHooks Hooks => Run.Current.Service<NetworkHooks>();

    /// <summary>Creates the empty handler table.</summary>
    public void Init() => _pump.ResetHandlers();

    /// <summary>Registers a handler; a second handler of a key runs after the first.</summary>
    public void RegisterCallback(uint code, MsgCallback? callback) => _pump.RegisterCallback(code, callback);

    /// <summary>Keeps the pending action and the address, then connects to the account port of it.</summary>
    public void StartConnect(string ip, Action? ResultHandle)
    {
        _connectAction = ResultHandle;
        _ip = ip;
        ConnectByIP(ip, Port);
    }

    /// <summary>Connects again to the last address; the stored action runs again once connected.</summary>
    public void ConnectHandle() => ConnectByIP(_ip, Port);

    /// <summary>Builds and starts a new peer; the one it replaces is shut down first, so its socket and thread end.</summary>
    public void ConnectByIP(string ip, int port)
    {
        var factory = TransportFactory ?? Hooks.TransportFactory;
        isConnect = false;
        _pump.Connect(AccountServiceDefaults.AppIdentifier, ip, port, HailText, factory?.Invoke());
    }

    /// <summary>An empty message of the current peer; a detached one before any connect, which <see cref="Send"/> drops.</summary>
    public NetOutgoingMessage CreateMessage() => _pump.CreateMessage();

    public void Send(NetOutgoingMessage om)
    {
        bool peer = _pump.Client != null;
        if (!_pump.Send(om) && peer)
        {
            DebugLog.Warning("TolvarinSDKManager: the account connection is down; a request was dropped");
        }
    }

    /// <summary>
    /// Starts waiting for the reply of a request: <paramref name="onFailed"/> runs when the connection
    /// fails or no reply comes in time. A later wait replaces an earlier one.
    /// </summary>
    public void BeginWait(Action? onFailed)
    {
        _waiting = true;
        _waitSince = Time.realtimeSinceStartup;
        _onFailed = onFailed;
    }

    /// <summary>Ends the open wait as failed now (a request that could not even be started).</summary>
    public void FailWait() => EndWait(false);

    /// <summary>Per-frame pump on the main thread: every queued message in order, then the time-out.</summary>
    public void Update()
    {
        _pump.Update();
        if (_waiting && Time.realtimeSinceStartup - _waitSince >= Timeout)
        {
            DebugLog.Warning(string.Format(CultureInfo.InvariantCulture, "TolvarinSDKManager: no answer from the account service within {0} s", Timeout));
            EndWait(false);
        }
    }

    /// <summary>Stops the peer (on quit).</summary>
    public void Shutdown() => _pump.Stop("Replaced");

    private void EndWait(bool replied)
    {
        if (!_waiting) return;
        _waiting = false;
        var failed = _onFailed;
        _onFailed = null;
        if (!replied)
        {
            // The request never went out or its answer is overdue: it must not go out later.
            _connectAction = null;
            failed?.Invoke();
        }
        RequestEnded?.Invoke(replied);
    }

    private void OnConnected()
    {
        isConnect = true;
        _connectAction?.Invoke();
    }

    private void OnDisconnected(string reason)
    {
        isConnect = false;
        if (_waiting)
        {
            DebugLog.Warning($"TolvarinSDKManager: the account connection ended ({reason})");
            EndWait(false);
        }
    }
}
