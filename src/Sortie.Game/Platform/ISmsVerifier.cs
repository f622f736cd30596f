namespace Sortie.Game.Platform;

/// <summary>
/// The SMS-verification service: sends a text-message code to a phone. On the desktop there is
/// none (<see cref="NullSmsVerifier"/>).
/// </summary>
public interface ISmsVerifier
{
    void Init(string appKey, string appSecret, bool warnings, ISmsHandler handler);

    /// <summary>Asks for a code for <paramref name="phone"/> in <paramref name="zone"/> with a message template; a text message unless <paramref name="voice"/>.</summary>
    void GetCode(string phone, string zone, string tempcode, bool voice);
}
