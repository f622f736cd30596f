/*
 * Keeps the player's difficulty modifiers in step with the module 14 replies and works out the
 * gold bonus they bring. The info reply overwrites the modifier list and both counters on the
 * player record, while the create and refresh replies only show a refusal. GetExtraGold reads the
 * player's current list, GetFighterExtraGold the one kept by SaveCurrentFighterAffix.
 */
using Sortie.Data.Records;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Net.Controllers;

/// <summary>Module 14: the difficulty modifiers chosen for a difficulty, and their extra gold.</summary>
public sealed class AffixController : NetEventSource
{
    public const string REFRESH_INFO = "AffixController.REFRESH_INFO";

    public List<uint> affixList = new();

    // Typed replies: each is raised after its handler has updated the record, for every
    // reply that reads well, refused ones included (the code is the subscriber's to look at).
    public event Action<AffixInfo_S2C_14_1>? InfoReceived;
    public event Action<AffixCreateAffix_S2C_14_2>? CreateAffixReceived;
    public event Action<AffixRefreshAffix_S2C_14_3>? RefreshAffixReceived;

    public AffixController(NetContext context) : base(context)
    {
        On(CMD.CMD_14_1, m => new AffixInfo_S2C_14_1(m), r =>
        {
            Context.Player.affixList = r.affix;
            Context.Player.affixCreateNum = r.createNum;
            Context.Player.affixRefreshNum = r.refreshNum;
            dispatchEvent(REFRESH_INFO);
        }, r => InfoReceived?.Invoke(r));
        On(CMD.CMD_14_2, m => new AffixCreateAffix_S2C_14_2(m), r => Report(r.code), r => CreateAffixReceived?.Invoke(r));
        On(CMD.CMD_14_3, m => new AffixRefreshAffix_S2C_14_3(m), r => Report(r.code), r => RefreshAffixReceived?.Invoke(r));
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

    /// <summary>
    /// Keeps a reference, not a copy; the two part when a later 14_1 reply assigns the player
    /// another list.
    /// </summary>
    public void SaveCurrentFighterAffix() => affixList = Context.Player.affixList;

    public uint GetExtraGold(uint mode) => ExtraGold(Context.Player.affixList, mode);

    public uint GetFighterExtraGold(uint mode) => ExtraGold(affixList, mode);

    /// <summary>
    /// The first element is the mode the list belongs to, the rest are SysAffixData ids; an empty
    /// list or another mode gives 0. For mode 2 and a list [2, 11, 12] with rewards 5 and 7, the
    /// result is 12 × (2 + 2) = 48.
    /// </summary>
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
