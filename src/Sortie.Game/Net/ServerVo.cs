namespace Sortie.Game.Net;

/// <summary>One entry of the server list.</summary>
public sealed class ServerVo
{
    public string name = string.Empty;
    public string port = string.Empty;

    /// <summary>Host name or address (the file's "ip" element).</summary>
    public string host = string.Empty;

    /// <summary>The resolved address, set by <see cref="ServerManager.SetCurrent"/>.</summary>
    public string ip = string.Empty;

    /// <summary>A literal address used when resolution gives nothing.</summary>
    public string ipvalue = string.Empty;

    /// <summary>0 open, 1 maintenance, 2 closed, 3 not open (with <see cref="content"/>).</summary>
    public uint status;

    public string content = string.Empty;

    public override string ToString() => $"ServerVo {{ name = \"{name}\", host = \"{host}\", port = {port}, status = {status} }}";
}
