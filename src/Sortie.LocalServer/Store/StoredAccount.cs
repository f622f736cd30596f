namespace Sortie.LocalServer.Store;

/// <summary>
/// One account of the account service as stored: the password and the identity-card number only
/// as salted hashes ("" when none), the last issued token only as its hash.
/// </summary>
internal sealed class StoredAccount
{
    public string Uid = "";

    /// <summary>Empty for a guest that has not been named.</summary>
    public string Name = "";

    public string PasswordHash = "";

    public string Phone = "";

    public string IdentityName = "";

    public string IdentityCardHash = "";

    public string TokenHash = "";

    /// <summary>When the account was made (UTC ticks).</summary>
    public long Created;

    public bool IsGuest => Name.Length == 0;
}
