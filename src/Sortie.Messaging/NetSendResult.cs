/*
 * Outcome of a send: Queued means handed to the transport, not delivered.
 */
namespace Sortie.Messaging;

public enum NetSendResult
{
    FailedNotConnected = 0,
    Queued = 2,
}
