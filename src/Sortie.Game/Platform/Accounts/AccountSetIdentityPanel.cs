using System.Globalization;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Platform;

/// <summary>Binds the holder's legal name and 18-character resident identity number to the current account.</summary>
public sealed class AccountSetIdentityPanel : AccountDialog
{
    private const string Provinces = "11x22x35x44x53x12x23x36x45x54x13x31x37x46x61x14x32x41x50x62x15x33x42x51x63x21x34x43x52x64x65x71x81x82x91";
    private static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    private static readonly string[] CheckCharacters = ["1", "0", "x", "9", "8", "7", "6", "5", "4", "3", "2"];

    public UIInput? _name, _verification;
    private readonly AccountRequestLock _lock = new(nameof(AccountSetIdentityPanel));

    protected override void Awake()
    {
        base.Awake();
        _name = Field("name");
        _verification = Field("id");
        Bind("bt_ok", LoginHandle);
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("title", "TOLVARIN_SDK.lan31");
        SetWord("bt_ok/label", "TOLVARIN_SDK.lan32");
        SetWord("name/caption", "TOLVARIN_SDK.lan33");
        SetWord("id/caption", "TOLVARIN_SDK.lan34");
    }

    protected override void Subscribe() => Listen(LoginController.BIND_SUCCESS, _ => CloseHandle());

    /// <summary>Empty name, empty number, the number's check; then the binding, closed by its success.</summary>
    public void LoginHandle()
    {
        string name = _name?.value ?? "";
        string number = _verification?.value ?? "";
        if (name.Length == 0)
        {
            Tip("AccountSetIdentityPanel.inputName");
            return;
        }
        if (number.Length == 0)
        {
            Tip("AccountSetIdentityPanel.id");
            return;
        }
        if (!CheckIDCard18(number))
        {
            Tip("AccountSetIdentityPanel.rightid");
            return;
        }
        _lock.TrySend(() => PlatformManager.Instance.BindID(name, number));
    }

    /// <summary>
    /// The 18-character resident identity number: length, the first 17 as a number of 17 digits,
    /// the whole with x as 0 as a number, the province code, the birth date and the check character.
    /// </summary>
    public static bool CheckIDCard18(string id)
    {
        const NumberStyles Digits = NumberStyles.AllowLeadingSign;
        var invariant = CultureInfo.InvariantCulture;
        if (id.Length != 18) return false;
        if (!long.TryParse(id.AsSpan(0, 17), Digits, invariant, out long head) || head < 10_000_000_000_000_000L) return false;
        if (!long.TryParse(id.Replace('x', '0').Replace('X', '0'), Digits, invariant, out _)) return false;
        if (!Provinces.Contains(id[..2], StringComparison.Ordinal)) return false;
        string birth = id.Substring(6, 4) + "-" + id.Substring(10, 2) + "-" + id.Substring(12, 2);
        if (!DateTime.TryParseExact(birth, "yyyy-MM-dd", invariant, DateTimeStyles.None, out _)) return false;
        int sum = 0;
        for (int i = 0; i < 17; i++) sum += Weights[i] * (id[i] - '0');
        return string.Equals(CheckCharacters[sum % 11], char.ToLowerInvariant(id[17]).ToString(), StringComparison.Ordinal);
    }
}
