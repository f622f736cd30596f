using Sortie.Framework;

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

/// <summary>Who hears the SMS service's answers.</summary>
public interface ISmsHandler
{
    /// <summary>An action finished; action 1 is "a code was sent".</summary>
    void onComplete(int action, object? resp);

    void onError(int action, object? resp);
}

/// <summary>The desktop's SMS service: there is no phone, so nothing is sent and nothing answers.</summary>
public sealed class NullSmsVerifier : ISmsVerifier
{
    public void Init(string appKey, string appSecret, bool warnings, ISmsHandler handler) { }

    public void GetCode(string phone, string zone, string tempcode, bool voice) =>
        DebugLog.Info("SMS: no SMS service on this device; no code is sent");
}

/// <summary>The phone's native side, reached by method name (the Android activity). Absent on the desktop.</summary>
public interface INativeBridge
{
    void CallMethod(string method, params object[] args);
}

/// <summary>Pooled effect objects by resource path (the customer-service web view "Web/Kefu").</summary>
public interface IEffectSource
{
    GameObject? GetEffect(string path);
}

/// <summary>The platform's pooled pages from the combat effect pool.</summary>
public sealed class EffectPoolSource : IEffectSource
{
    public GameObject? GetEffect(string path) => Sortie.Game.Combat.EffectPool.Instance.GetEffect(path, false, false, 0)?.go;
}

/// <summary>Leaves the game for the login scene (the battle director's logout).</summary>
public interface ISceneLogout
{
    void Logout();
}
