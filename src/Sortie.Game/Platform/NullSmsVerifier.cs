using Sortie.Framework;

namespace Sortie.Game.Platform;

/// <summary>The desktop's SMS service: there is no phone, so nothing is sent and nothing answers.</summary>
public sealed class NullSmsVerifier : ISmsVerifier
{
    public void Init(string appKey, string appSecret, bool warnings, ISmsHandler handler) { }

    public void GetCode(string phone, string zone, string tempcode, bool voice) =>
        DebugLog.Info("SMS: no SMS service on this device; no code is sent");
}
