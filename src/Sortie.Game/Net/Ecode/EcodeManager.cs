using System.Globalization;
using Sortie.Data.Records;
using Sortie.Game.Net.Controllers;

namespace Sortie.Game.Net.Ecode;

/// <summary>
/// Turns a result code into a tip for the player (the error-code table's word with the error sound,
/// or "EcodeManager.unknowerror" with the number), and shows plain and error tips for every screen.
/// </summary>
public sealed class EcodeManager(IGameShell shell)
{
    public const string ErrorSound = "Music/Effect/ui/ui_error_tishi";

    public static EcodeManager Instance => NetContext.Current.Ecode;

    public void ShowEcodeMsg(uint ecode)
    {
        var row = shell.GetRow<SysEcodeData>(ecode);
        if (row != null)
        {
            ShowErrorMsg(shell.GetWord(row.desc));
        }
        else
        {
            ShowMsg(shell.GetWord("EcodeManager.unknowerror", ecode.ToString(CultureInfo.InvariantCulture)));
        }
    }

    public void ShowErrorMsg(string msg)
    {
        shell.PlayEffect(ErrorSound);
        shell.ShowTips(msg);
    }

    public void ShowMsg(string msg) => shell.ShowTips(msg);
}
