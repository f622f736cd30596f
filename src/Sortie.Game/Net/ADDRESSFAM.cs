namespace Sortie.Game.Net;

/// <summary>The address families asked for when resolving a server.</summary>
public enum ADDRESSFAM
{
    IPv4 = 0,
    IPv6 = 1,
}
