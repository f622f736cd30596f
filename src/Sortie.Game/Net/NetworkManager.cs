using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Sortie.Framework;
using Sortie.Messaging;
using Sortie.Protocol;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Net;

/// <summary>
/// The client's one connection to the game server: builds the peer, hands out and sends
/// messages, drains the incoming queue once a frame on the main thread and calls the handlers
/// registered by key (module × 256 + command), tracks the connection, offers the reconnect
/// dialog, keeps the login key and signs the requests that carry a digest.
/// One per run (<see cref="Instance"/>).
/// </summary>
public sealed class NetworkManager : IMessageSender
{
    private const string AppIdentifier = "game";

    // The client, its handlers and its pump. One per run rather than per process, so parallel runs stay apart.
    private readonly ConnectionPump _pump;
    private Action? _connectAction;
    private string? _desEncryptionKey;
    private Action? _reloginAction;
    // The last connect action a caller gave (the login screen's version check); the re-login
    // action that TryAgain passes on is never kept here.
    private Action? _callerAction;
    private (string Ip, int Port)? _pendingConnect;
    private (System.Threading.Tasks.Task<ServerManager.Resolution> Lookup, string Host, int Port)? _typedLookup;

    public NetworkManager() => _pump = new ConnectionPump("Connection", "Dropped", "a", OnConnected, OnDisconnected);

    // The current client (the pump's); absent until the first connect, replaced by each connect.
    private NetClient? s_client => _pump.Client;

    public static NetworkManager Instance => Run.Current.Service<NetworkManager>();

    /// <summary>True from a Connected status until a Disconnected status.</summary>
    public bool isConnect { get; private set; }

    /// <summary>The hail text and the digest's product constant shared with the server.</summary>
    public ProtocolSettings settings { get; set; } = ProtocolSettings.Default;

    private static NetworkHooks Hooks => Run.Current.Service<NetworkHooks>();

    /// <summary>Creates the handler map. The module controllers register their handlers after it.</summary>
    public void Init() => _pump.ResetHandlers();

    public void RegisterCallback(uint code, MsgCallback? callback) => _pump.RegisterCallback(code, callback);

    /// <summary>Connects to the current server of the server list; <paramref name="ResultHandle"/> runs on every Connected status.</summary>
    public void StartConnect(Action? ResultHandle)
    {
        _connectAction = ResultHandle;
        KeepCallerAction(ResultHandle);
        _pendingConnect = null;
        _typedLookup = null;
        var servers = ServerManager.Instance;
        var server = servers.currServer;
        if (server == null)
        {
            NoAddress("no server chosen");
            return;
        }
        if (!servers.Poll())
        {
            // The address is still being resolved: connect once it is known (see Update).
            _pendingConnect = (string.Empty, 0);
            return;
        }
        ConnectToCurrent(server);
    }

    /// <summary>Connects to a typed-in address with the current server's port.</summary>
    public void StartConnect(string ip, Action? ResultHandle)
    {
        _connectAction = ResultHandle;
        KeepCallerAction(ResultHandle);
        // The latest connect wins: one still waiting for a name lookup is given up.
        _pendingConnect = null;
        _typedLookup = null;
        var server = ServerManager.Instance.currServer;
        if (server == null || !TryPort(server.port, out int port))
        {
            DebugLog.Error($"No usable port for {ip}; check the server list");
            return;
        }
        if (!string.IsNullOrEmpty(ip) && !IPAddress.TryParse(ip, out _))
        {
            // A typed host name is looked up on a worker (an IPv4 address, as the socket of a
            // name is IPv4); Update connects once it is known.
            string host = ip;
            _typedLookup = (ServerManager.Lookup(() => ServerManager.ResolveIPv4(host)), host, port);
            return;
        }
        ConnectByIP(ip, port);
    }

    /// <summary>Builds a new client for <paramref name="ip"/> and starts connecting; a previous client is shut down first.</summary>
    public void ConnectByIP(string ip, int port)
    {
        _pendingConnect = null;
        _typedLookup = null;
        _pump.Connect(AppIdentifier, ip, port, settings.HailText, Hooks.TransportFactory?.Invoke());
    }

    /// <summary>An empty outgoing message; before the first connect a detached one that <see cref="Send"/> will drop.</summary>
    public NetOutgoingMessage CreateMessage() => _pump.CreateMessage();

    /// <summary>Sends reliable and ordered on channel 0 and flushes at once. While the connection is down the request is lost.</summary>
    public void Send(NetOutgoingMessage om) => _pump.Send(om);

    /// <summary>Per-frame pump: dispatches every queued message, then recycles it.</summary>
    public void Update()
    {
        if (_pendingConnect != null && ServerManager.Instance.Poll())
        {
            _pendingConnect = null;
            var server = ServerManager.Instance.currServer;
            if (server != null)
            {
                ConnectToCurrent(server);
            }
        }
        if (_typedLookup is { } typed && typed.Lookup.IsCompleted)
        {
            TakeTypedLookup(typed.Lookup, typed.Host, typed.Port);
        }
        _pump.Update();
    }

    public void TryAgain()
    {
        var hooks = Hooks;
        if (hooks.PlayerId() != 0)
        {
            _reloginAction ??= () => Module_1.Send_C2S_1_3(this, Hooks.PlatformType(), Hooks.DeviceId(), Hooks.PlatformAccountId());
            _connectAction = _reloginAction;
        }
        else if (_reloginAction != null && ReferenceEquals(_connectAction, _reloginAction))
        {
            // Logged out since the last re-login: the old account must not be logged back in.
            _connectAction = _callerAction;
        }
        StartConnect(_connectAction);
    }

    private void KeepCallerAction(Action? action)
    {
        if (action == null || !ReferenceEquals(action, _reloginAction))
        {
            _callerAction = action;
        }
    }

    public void ReConnect() => TryAgain();

    public void Shutdown() => s_client?.Shutdown("Requested by user");

    /// <summary>Shuts the client down with the farewell "a"; its network thread stops.</summary>
    public void Clear() => _pump.Stop("a");

    /// <summary>
    /// Closes the game connection without the retry dialog: back on the login screen an idle
    /// connection would only be closed by the server's login time-out. The next login connects anew.
    /// </summary>
    public void CloseQuietly()
    {
        _pendingConnect = null;
        _typedLookup = null;
        Clear();
        isConnect = false;
    }

    /// <summary>Keeps the login key of a successful login reply for the request digests.</summary>
    public void InitDesEncryption(string key) => _desEncryptionKey = key;

    /// <summary>MD5 of the value's decimal text, the product constant and the login key, in lower-case hex.</summary>
    public string GetMD5Value(object value) =>
        RequestDigest.Compute(Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty, settings.ProductConstant, _desEncryptionKey);

    public void NetStartInitInfo() => Module_1.Send_C2S_1_30(this);

    /// <summary>A request of the older rank protocol: two variable-length integers, no header bytes.</summary>
    public void RequsetRankC2S(int id)
    {
        var om = CreateMessage();
        om.WriteVariableInt32(NetworkConst.REQUEST_RANK);
        om.WriteVariableInt32(id);
        Send(om);
    }

    public bool IsIPV6()
    {
        try
        {
            return Dns.GetHostAddresses(Dns.GetHostName()).Any(a => a.AddressFamily == AddressFamily.InterNetworkV6);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Output(string text)
    {
    }

    private void ConnectToCurrent(ServerVo server)
    {
        if (string.IsNullOrEmpty(server.ip))
        {
            NoAddress(server.name);
            return;
        }
        if (!TryPort(server.port, out int port))
        {
            DebugLog.Error($"Server \"{server.name}\" has a port that is not a number: \"{server.port}\"");
            return;
        }
        ConnectByIP(server.ip, port);
    }

    private void TakeTypedLookup(System.Threading.Tasks.Task<ServerManager.Resolution> lookup, string host, int port)
    {
        _typedLookup = null;
        string address = lookup.IsCompletedSuccessfully ? lookup.Result.Address : string.Empty;
        if (lookup.IsCompletedSuccessfully)
        {
            foreach (string line in lookup.Result.Errors)
            {
                DebugLog.Error(line);
            }
        }
        if (string.IsNullOrEmpty(address))
        {
            // Ends like a connect the carrier could not make: the player decides when to retry.
            DebugLog.Error($"Can't get IP address ({host})");
            Clear();
            isConnect = false;
            TryToConnect();
            return;
        }
        ConnectByIP(address, port);
    }

    private void NoAddress(string what)
    {
        DebugLog.Error($"Can't get IP address ({what})");
        // Retrying the same empty address would loop forever: let the player choose a server again.
        Hooks.ShowDialog(new NetDialogRequest("LoginPanel.noconnect", "ConfirmPanel.try", "ConfirmPanel.cancel", () => Hooks.ReopenServerChoice()));
    }

    private void OnConnected()
    {
        isConnect = true;
        _connectAction?.Invoke();
    }

    private void OnDisconnected(string reason)
    {
        isConnect = false;
        if (reason != "kick")
        {
            TryToConnect();
        }
    }

    private void TryToConnect()
    {
        Hooks.ShowDialog(new NetDialogRequest("NetworkManager.errorNetwork", "ConfirmPanel.try", "ConfirmPanel.cancel", TryAgain));
    }

    private static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535;
}
