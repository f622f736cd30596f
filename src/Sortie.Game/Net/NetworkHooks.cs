using Sortie.Framework;
using Sortie.Messaging.Transport;

namespace Sortie.Game.Net;

/// <summary>
/// The seams between the connection and the parts of the client built elsewhere: the shared
/// confirm dialog, the player record, the platform layer, the event bus and the login screen's
/// server choice. One per run (<c>Run.Current.Service&lt;NetworkHooks&gt;()</c>); the foundation
/// fills it in, tests put doubles in.
/// </summary>
public sealed class NetworkHooks
{
    /// <summary>Opens the confirm dialog; until the foundation wires it the request is only logged.</summary>
    public Action<NetDialogRequest> ShowDialog { get; set; } =
        static request => DebugLog.Warning($"Dialog requested without a dialog service: {request.ContentKey}");

    /// <summary>The player record's id; 0 before login.</summary>
    public Func<uint> PlayerId { get; set; } = static () => 0;

    public Func<uint> PlatformType { get; set; } = static () => 0;

    /// <summary>The platform account id (the re-login's account name).</summary>
    public Func<string> PlatformAccountId { get; set; } = static () => string.Empty;

    /// <summary>The device id the login sent (the re-login sends the same, the server compares them).</summary>
    public Func<string> DeviceId { get; set; } = static () => Sortie.Framework.SystemInfo.deviceUniqueIdentifier;

    /// <summary>Reopens the login screen's server choice.</summary>
    public Action ReopenServerChoice { get; set; } = static () => DebugLog.Warning("No server choice to reopen yet");

    /// <summary>Raises a global event by name (for example "TRYLOAD_SERVER").</summary>
    public Action<string> RaiseGlobalEvent { get; set; } = static name => DebugLog.Info($"Global event {name} raised without an event bus");

    /// <summary>Reports a failure with its stack trace (the crash reporter).</summary>
    public Action<Exception, string> ReportException { get; set; } = static (e, context) => DebugLog.Exception(e, context);

    /// <summary>Makes the carrier of a new client; null uses UDP. Tests give the in-memory twin.</summary>
    public Func<INetClientTransport>? TransportFactory { get; set; }
}
