using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Platform;

/// <summary>
/// Developer scene script (scenes "account_phone", "account_identity"): without a login or a
/// server, opens one account form of the publisher's platform so it can be looked at (the forms
/// that need a named account are out of reach of a fresh device). Account requests go nowhere;
/// the local account list is read, never written. Inert outside developer mode.
/// </summary>
public sealed class AccountDialogsPreview : Behaviour
{
    /// <summary>"phone" or "identity".</summary>
    public string dialog = "phone";

    protected override void Awake()
    {
        if (!DeveloperMode.IsOn)
        {
            DebugLog.Warning("AccountDialogsPreview: a developer scene; turn developer mode on to use it");
            return;
        }
        PreviewStage.MakeUIRoot(gameObject, new Color(0x05 / 255f, 0x07 / 255f, 0x0F / 255f, 1f), clickSounds: false);
        PreviewStage.MakeContext("AccountDialogsPreview", out _);
        PlatformManager.Instance.Init(false, true);
    }

    protected override void Start()
    {
        if (!DeveloperMode.IsOn) return;
        switch (dialog)
        {
            case "phone":
                UIManager.Instance.OpenView<AccountSetPhonePanel>(true);
                break;
            case "identity":
                UIManager.Instance.OpenView<AccountSetIdentityPanel>(true);
                break;
            default:
                DebugLog.Error($"AccountDialogsPreview: no dialog \"{dialog}\" (phone or identity)");
                break;
        }
    }
}
