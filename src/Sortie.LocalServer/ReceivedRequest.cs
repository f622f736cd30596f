using System.Collections.Concurrent;
using Sortie.Protocol.Messages;

namespace Sortie.LocalServer;

/// <summary>One request as a service of the local server read it.</summary>
/// <param name="Service">"game" or "sdk".</param>
/// <param name="Message">The decoded request; null for a module whose handler reads it itself.</param>
public sealed record ReceivedRequest(string Service, int Key, IProtocolMessage? Message);
