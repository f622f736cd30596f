namespace Sortie.LocalServer;

/// <summary>A player known to the server, found by platform user id.</summary>
internal sealed class PlayerAccount(uint id, string uid, string name)
{
    public uint Id { get; } = id;
    public string Uid { get; } = uid;
    public string Name { get; set; } = name;
    public bool IsNew { get; set; } = true;
    public long RegistTime { get; init; } = DateTime.UtcNow.Ticks;

    /// <summary>Key of the last login; request digests use it, a re-login keeps it.</summary>
    public string LoginKey { get; set; } = string.Empty;

    public override string ToString() => $"player {Id}";
}
