namespace Sortie.Messaging;

/// <summary>Connection states carried by a status message as one byte.</summary>
public enum NetConnectionStatus : byte
{
    None = 0,
    InitiatedConnect = 1,
    ReceivedInitiation = 2,
    RespondedAwaitingApproval = 3,
    RespondedConnect = 4,
    Connected = 5,
    Disconnecting = 6,
    Disconnected = 7,
}
