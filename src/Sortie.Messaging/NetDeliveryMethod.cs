namespace Sortie.Messaging;

/// <summary>Delivery guarantees. The game protocol only ever uses <see cref="ReliableOrdered"/>.</summary>
public enum NetDeliveryMethod
{
    ReliableOrdered = 67,
}
