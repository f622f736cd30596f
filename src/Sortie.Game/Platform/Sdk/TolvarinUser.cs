namespace Sortie.Game.Platform;

/// <summary>One publisher account remembered on this device; the fields are written in this order.</summary>
public sealed class TolvarinUser
{
    /// <summary>The account's id on the account service, the key of the list.</summary>
    public string userID = "";

    /// <summary>The account name; empty for a guest that was never named.</summary>
    public string userAccount = "";

    /// <summary>Sent again when logging in from the list.</summary>
    public string userPassWord = "";

    /// <summary>The token of the last login or registration; never stored, blank after every load.</summary>
    public string token = "";

    public string phone = "";

    public string identityName = "";
}
