namespace Sortie.Protocol;

/// <summary>
/// What the account connection and the account service agree on when no setting says otherwise:
/// the application identifier, the hail text and the port. The protocol of this connection is
/// not encrypted.
/// </summary>
public static class AccountServiceDefaults
{
    public const string AppIdentifier = "sdk";
    public const string HailText = "|This is the hail message";
    public const int Port = 1504;
}
