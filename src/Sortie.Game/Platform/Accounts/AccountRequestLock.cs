using Sortie.Framework;

namespace Sortie.Game.Platform;

/// <summary>
/// Keeps an account form from sending its request twice: locked from the send until the account
/// connection reports the request ended (its reply, a lost connection or the time-out). A
/// request that could not even start leaves it open.
/// </summary>
public sealed class AccountRequestLock
{
    private readonly string _owner;
    private TolvarinSDKManager? _heardOn;
    private bool _pending;

    public AccountRequestLock(string owner) => _owner = owner;

    /// <summary>Whether a request of this form waits for its end.</summary>
    public bool IsPending
    {
        get
        {
            // Another form's request replaces the wait: nothing will end this one any more.
            if (_pending && (_heardOn != TolvarinSDKManager.Instance || !TolvarinSDKManager.Instance.isWaiting)) _pending = false;
            return _pending;
        }
    }

    /// <summary>Runs <paramref name="send"/> unless a request is pending; a locked tap is logged and sends nothing.</summary>
    public bool TrySend(Action send)
    {
        if (IsPending)
        {
            DebugLog.Info(_owner + ": the account request is still waiting for its answer; the tap sends nothing");
            return false;
        }
        var sdk = TolvarinSDKManager.Instance;
        if (_heardOn != sdk)
        {
            sdk.RequestEnded += _ => _pending = false;
            _heardOn = sdk;
        }
        _pending = true;
        send();
        if (!sdk.isWaiting) _pending = false;
        return true;
    }
}
