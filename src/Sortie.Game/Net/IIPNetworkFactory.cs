using System.Net;

namespace Sortie.Game.Net;

/// <summary>The system's DNS lookups, behind an interface so they can be replaced.</summary>
public interface IIPNetworkFactory
{
    IPHostEntry GetHostEntry(string hostNameOrAddress);

    IPAddress[] GetHostAddresses(string hostNameOrAddress);
}
