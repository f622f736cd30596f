using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Sortie.Framework;

namespace Sortie.Game.Net;

/// <summary>
/// The server list: download with one immediate retry and then a retry dialog, parsing, the
/// current server and its address. Name resolution runs off the main thread; its result is
/// taken over on the main thread by <see cref="Poll"/>, which the network manager calls every
/// frame (a connect waits for it).
/// </summary>
public sealed class ServerManager
{
    /// <summary>Value used for an entry whose status is not a number: the entry counts as closed.</summary>
    public const uint StatusClosed = 2;

    private static readonly string[] Children = ["name", "port", "ip", "ipvalue", "status", "content"];

    private System.Threading.Tasks.Task<Resolution>? _resolving;
    private ServerVo? _resolvingServer;

    /// <summary>The name lookup run on the worker; tests put a controllable one in.</summary>
    internal Func<string, Resolution> Resolver { get; set; } = Resolve;

    public static ServerManager Instance => Run.Current.Service<ServerManager>();

    public List<ServerVo> list = new();
    public ServerVo? currServer;
    public bool isInit;
    public uint _failTime;

    /// <summary>Whether the last chosen address (as resolved) is IPv6, for the HTTP routines.</summary>
    public bool isIPv6 { get; private set; }

    /// <summary>True while the current server's name is being resolved.</summary>
    public bool IsResolving => _resolving != null;

    /// <summary>Downloads and parses the server list over several frames.</summary>
    public IEnumerator LoadConfig(string url)
    {
        string? text = null;
        if (!FileHostPolicy.IsAllowed(url))
        {
            DebugLog.Error($"Server list address refused (only https, or http on loopback): {url}");
        }
        else
        {
            var request = WebDownload.Get(url);
            yield return request;
            if (request.isSuccess)
            {
                text = request.text;
            }
            else
            {
                DebugLog.Warning($"Server list download failed: {request.error}");
            }
        }

        if (text != null && Init(text))
        {
            isInit = true;
            yield break;
        }

        _failTime++;
        if (_failTime < 2)
        {
            yield return LoadConfig(url);
            yield break;
        }
        var hooks = Run.Current.Service<NetworkHooks>();
        hooks.ShowDialog(new NetDialogRequest("LoginPanel.noconnect", "ConfirmPanel.OK", "ConfirmPanel.cancel", TryAgarn));
    }

    /// <summary>
    /// Parses a server-list text into a new <see cref="list"/>. Text that is not well-formed XML
    /// leaves the list as it was and returns false (a failed load).
    /// </summary>
    public bool Init(string content)
    {
        var notes = NetXml.ReadNotes(content, Children);
        if (notes == null)
        {
            DebugLog.Error("The server list is not well-formed XML");
            return false;
        }
        var parsed = new List<ServerVo>();
        foreach (var note in notes)
        {
            var server = new ServerVo
            {
                name = note["name"],
                port = note["port"].Trim(),
                host = note["ip"].Trim(),
                ipvalue = note["ipvalue"].Trim(),
                content = note["content"],
            };
            if (uint.TryParse(note["status"].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out uint status))
            {
                server.status = status;
            }
            else
            {
                DebugLog.Warning($"Server \"{server.name}\" has a status that is not a number; shown as closed");
                server.status = StatusClosed;
            }
            parsed.Add(server);
        }
        list = parsed;
        return true;
    }

    /// <summary>Makes <paramref name="value"/> current and starts resolving its address without blocking.</summary>
    public void SetCurrent(ServerVo value)
    {
        ArgumentNullException.ThrowIfNull(value);
        currServer = value;
        if (IPAddress.TryParse(value.host, out var literal))
        {
            value.ip = literal.ToString();
            isIPv6 = value.ip.Contains(':');
            _resolving = null;
            _resolvingServer = null;
            return;
        }
        if (string.IsNullOrEmpty(value.host))
        {
            value.ip = value.ipvalue;
            isIPv6 = value.ip.Contains(':');
            _resolving = null;
            _resolvingServer = null;
            return;
        }
        value.ip = string.Empty;
        string host = value.host;
        var resolver = Resolver;
        _resolvingServer = value;
        _resolving = Lookup(() => resolver(host));
    }

    /// <summary>
    /// Runs a blocking name lookup on a thread of its own: the system's resolver can take seconds, and
    /// on the shared pool a busy moment would keep the lookup waiting for a free thread.
    /// </summary>
    internal static System.Threading.Tasks.Task<T> Lookup<T>(Func<T> lookup) =>
        System.Threading.Tasks.Task.Factory.StartNew(lookup, CancellationToken.None,
            System.Threading.Tasks.TaskCreationOptions.LongRunning, System.Threading.Tasks.TaskScheduler.Default);

    /// <summary>Takes over a finished resolution on the main thread. True when nothing is pending.</summary>
    public bool Poll()
    {
        var pending = _resolving;
        if (pending == null)
        {
            return true;
        }
        if (!pending.IsCompleted)
        {
            return false;
        }
        var server = _resolvingServer!;
        _resolving = null;
        _resolvingServer = null;
        string resolved = string.Empty;
        if (pending.IsCompletedSuccessfully)
        {
            resolved = pending.Result.Address;
            // The worker has no run to log to: its failures are written here, on the main thread.
            foreach (string line in pending.Result.Errors)
            {
                DebugLog.Error(line);
            }
        }
        else
        {
            DebugLog.Error(string.Format(CultureInfo.InvariantCulture, "GetIPAddress error: {0}", pending.Exception?.GetBaseException().Message));
        }
        server.ip = string.IsNullOrEmpty(resolved) ? server.ipvalue : resolved;
        isIPv6 = server.ip.Contains(':');
        return true;
    }

    /// <summary>Sets the failure count back and asks the start-up code to load the list again.</summary>
    public void TryAgarn()
    {
        _failTime = 0;
        Run.Current.Service<NetworkHooks>().RaiseGlobalEvent("TRYLOAD_SERVER");
    }

    /// <summary>IPv6 first, then IPv4. Blocking: call it off the main thread.</summary>
    public static string GetIP(string iporhost) => GetIP(iporhost, null);

    /// <summary>The last address of the wanted family; empty when none, null when the family or name cannot be asked for.</summary>
    public static string? GetIPAddress(string hostName, ADDRESSFAM af) => GetIPAddress(hostName, af, null);

    /// <summary>A lookup for the worker: the address and the failure lines, to be logged on the main thread.</summary>
    internal static Resolution Resolve(string host)
    {
        var errors = new List<string>();
        return new Resolution(GetIP(host, errors), errors);
    }

    /// <summary>The IPv4 address of a typed host name, for the worker, as <see cref="Resolve"/>.</summary>
    internal static Resolution ResolveIPv4(string host)
    {
        var errors = new List<string>();
        return new Resolution(GetIPAddress(host, ADDRESSFAM.IPv4, errors) ?? string.Empty, errors);
    }

    private static string GetIP(string iporhost, List<string>? errors) => GetIP(iporhost, SystemLookup, errors);

    /// <summary>IPv6 first, then IPv4, over <paramref name="lookup"/> (the system's name lookup, or a test's).</summary>
    internal static string GetIP(string iporhost, AddressLookup lookup, List<string>? errors)
    {
        string? address = GetIPAddress(iporhost, ADDRESSFAM.IPv6, errors, lookup);
        return string.IsNullOrEmpty(address) ? GetIPAddress(iporhost, ADDRESSFAM.IPv4, errors, lookup) ?? string.Empty : address;
    }

    /// <summary>A name lookup and whether the system can use IPv6 addresses.</summary>
    internal sealed record AddressLookup(Func<string, IPAddress[]> Addresses, bool SupportsIPv6);

    private static readonly AddressLookup SystemLookup = new(Dns.GetHostAddresses, Socket.OSSupportsIPv6);

    private static string? GetIPAddress(string hostName, ADDRESSFAM af, List<string>? errors, AddressLookup? lookup = null)
    {
        lookup ??= SystemLookup;
        if (string.IsNullOrEmpty(hostName) || (af == ADDRESSFAM.IPv6 && !lookup.SupportsIPv6))
        {
            return null;
        }
        try
        {
            var family = af == ADDRESSFAM.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
            string result = string.Empty;
            foreach (var address in lookup.Addresses(hostName))
            {
                if (address.AddressFamily == family)
                {
                    result = address.ToString();
                }
            }
            return result;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            string line = string.Format(CultureInfo.InvariantCulture, "GetIPAddress error: {0}", e.Message);
            if (errors != null)
            {
                errors.Add(line);
            }
            else
            {
                DebugLog.Error(line);
            }
            return string.Empty;
        }
    }

    /// <summary>What a lookup on the worker found, with the lines it could not log there.</summary>
    internal sealed record Resolution(string Address, IReadOnlyList<string> Errors);
}
