using Sortie.Data.Records;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Net.Controllers;

/// <summary>Module 14: the difficulty modifiers chosen for a difficulty, and their extra gold.</summary>
public sealed class AffixController : NetEventSource
{
    public const string REFRESH_INFO = "AffixController.REFRESH_INFO";

    public List<uint> affixList = new();

    public AffixController(NetContext context) : base(context)
    {
        On(AffixInfo_S2C_14_1.Key, m => new AffixInfo_S2C_14_1(m), r =>
        {
            Context.Player.affixList = r.affix;
            Context.Player.affixCreateNum = r.createNum;
            Context.Player.affixRefreshNum = r.refreshNum;
            dispatchEvent(REFRESH_INFO);
        });
        On(AffixCreateAffix_S2C_14_2.Key, m => new AffixCreateAffix_S2C_14_2(m), r => Report(r.code));
        On(AffixRefreshAffix_S2C_14_3.Key, m => new AffixRefreshAffix_S2C_14_3(m), r => Report(r.code));
    }

    public static AffixController Instance => NetContext.Current.Affix;

    public override void ResetCache() => affixList = new();

    private void Report(ushort code)
    {
        if (code != 0)
        {
            Context.Ecode.ShowEcodeMsg(code);
        }
    }

    public void SaveCurrentFighterAffix() => affixList = Context.Player.affixList;

    public uint GetExtraGold(uint mode) => ExtraGold(Context.Player.affixList, mode);

    public uint GetFighterExtraGold(uint mode) => ExtraGold(affixList, mode);

    private uint ExtraGold(List<uint> list, uint mode)
    {
        if (list.Count == 0 || list[0] != mode)
        {
            return 0;
        }
        uint sum = 0;
        for (int i = 1; i < list.Count; i++)
        {
            sum += Context.Shell.GetRow<SysAffixData>(list[i])?.reward ?? 0;
        }
        return sum * (mode + 2);
    }
}
