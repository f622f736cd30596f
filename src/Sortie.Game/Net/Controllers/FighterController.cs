/*
 * Applies the module 3 replies to the roster in the player record and sends the requests for
 * catches, skin-value replacements and one-key skins. Handlers look at the reply's code first
 * where it has one, find the mecha with GetPFight, change it in place and raise an event for the
 * screens. A catch spans several calls: ShowCatchMecha asks, OnCatch stores catchMsg and
 * otherValue, ReplaceSkinValue sends them back, and OnReplace writes the values into the roster.
 * OneKeySkin chooses skins for the line-up from the elements GetFitColor returns.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Net.Controllers;

/// <summary>
/// Module 3: the roster, line-up, levels, abilities, skins, chips, and catching a mecha in battle
/// with the skin-value replacement that may follow.
/// </summary>
public sealed class FighterController : NetEventSource
{
    public const string MECHA_UPDATE_SUCCESS = "FighterController.MECHA_UPDATE_SUCCESS";
    public const string REFRESH_INFO = "FighterController.REFRESH_INFO";
    /// <summary>The server refused a line-up change (3_2 or 3_3); the line-up is as it was.</summary>
    public const string LINE_UP_REFUSED = "FighterController.LINE_UP_REFUSED";
    public const string ABILITY_UPGRATE = "FighterController.ABILITY_UPGRATE";
    public const string CHIPS_UPGRATE = "FighterController.CHIPS_UPGRATE";
    public const string UpgradeSound = "Music/Effect/ui/ui_jijia_shuxing_ts";

    /// <summary>
    /// Number of owned skins, not of mechas; a stored result that CountOwnNum has to refresh after
    /// a roster change.
    /// </summary>
    public uint OwnFightNum;
    /// <summary>
    /// The last granted catch, kept because the 3_12 request and its reply both need its mecha and
    /// skin ids; null until a catch is granted.
    /// </summary>
    public FighterCatch_S2C_3_7? catchMsg;
    /// <summary>
    /// Extra values of the copy just caught, sent with request 3_12 and written to the owned skin
    /// once that is granted.
    /// </summary>
    public List<PKv> otherValue = new();

    // Typed replies: each is raised after its handler has updated the record, for every
    // reply that reads well, refused ones included (the code is the subscriber's to look at).
    public event Action<FighterFighterInfo_S2C_3_1>? FighterInfoReceived;
    public event Action<FighterFighterChangeFight_S2C_3_2>? FighterChangeFightReceived;
    public event Action<FighterFighterChange_S2C_3_3>? FighterChangeReceived;
    public event Action<FighterFighterUpdate_S2C_3_4>? FighterUpdateReceived;
    public event Action<FighterLevelUp_S2C_3_5>? LevelUpReceived;
    public event Action<FighterUpgrade_S2C_3_6>? UpgradeReceived;
    public event Action<FighterCatch_S2C_3_7>? CatchReceived;
    public event Action<FighterChangeSkin_S2C_3_8>? ChangeSkinReceived;
    public event Action<FighterOnekeySkin_S2C_3_9>? OnekeySkinReceived;
    public event Action<FighterActive_S2C_3_10>? ActiveReceived;
    public event Action<FighterChipsInfo_S2C_3_11>? ChipsInfoReceived;
    public event Action<FighterReplace_S2C_3_12>? ReplaceReceived;

    public FighterController(NetContext context) : base(context)
    {
        On(CMD.CMD_3_1, m => new FighterFighterInfo_S2C_3_1(m), r =>
        {
            // The whole list is replaced, so PFighter objects fetched before this reply no longer
            // belong to the roster, and the owned skins must be counted again.
            Context.Player.fighters = r.info;
            Context.Model.SortFightList();
            CountOwnNum();
        }, r => FighterInfoReceived?.Invoke(r));
        On(CMD.CMD_3_2, m => new FighterFighterChangeFight_S2C_3_2(m), r =>
        {
            // Only a refusal is acted on; a granted change is written to the roster by the 3_4
            // handler.
            if (Failed(r.code)) dispatchEvent(LINE_UP_REFUSED);
        }, r => FighterChangeFightReceived?.Invoke(r));
        On(CMD.CMD_3_3, m => new FighterFighterChange_S2C_3_3(m), r =>
        {
            if (Failed(r.code)) dispatchEvent(LINE_UP_REFUSED);
        }, r => FighterChangeReceived?.Invoke(r));
        On(CMD.CMD_3_4, m => new FighterFighterUpdate_S2C_3_4(m), r =>
        {
            foreach (var update in r.info)
            {
                var fighter = GetPFight(update.fighterID);
                if (fighter != null)
                {
                    // Only the line-up position is taken over; a mecha that the roster lacks is
                    // skipped and the rest still apply.
                    fighter.fighter_index = update.fighter_index;
                }
            }
            dispatchEvent(REFRESH_INFO);
        }, r => FighterUpdateReceived?.Invoke(r));
        On(CMD.CMD_3_5, m => new FighterLevelUp_S2C_3_5(m), r =>
        {
            if (Failed(r.code)) return;
            var fighter = GetPFight(r.fighterID);
            if (fighter == null)
            {
                Ignored($"level of mecha {r.fighterID}, which is not in the roster");
                return;
            }
            fighter.level = r.level;
            Context.Shell.PlayEffect(UpgradeSound);
            dispatchEvent(MECHA_UPDATE_SUCCESS);
        }, r => LevelUpReceived?.Invoke(r));
        On(CMD.CMD_3_6, m => new FighterUpgrade_S2C_3_6(m), r =>
        {
            if (!Failed(r.code)) RaiseAbility(r.fighterID, r.type);
        }, r => UpgradeReceived?.Invoke(r));
        On(CMD.CMD_3_7, m => new FighterCatch_S2C_3_7(m), OnCatch, r => CatchReceived?.Invoke(r));
        On(CMD.CMD_3_8, m => new FighterChangeSkin_S2C_3_8(m), r =>
        {
            if (Failed(r.code)) return;
            var fighter = GetPFight(r.fighter.fighterID);
            if (fighter == null)
            {
                Ignored($"skin of mecha {r.fighter.fighterID}, which is not in the roster");
                return;
            }
            fighter.skin = r.fighter.skin;
            dispatchEvent(MECHA_UPDATE_SUCCESS);
        }, r => ChangeSkinReceived?.Invoke(r));
        On(CMD.CMD_3_9, m => new FighterOnekeySkin_S2C_3_9(m), r =>
        {
            if (Failed(r.code)) return;
            foreach (var pair in r.skin)
            {
                var fighter = GetPFight(pair.key);
                // val is signed but fighter.skin is not, so a negative value is turned away before
                // the casts below. The other pairs are still applied.
                if (fighter == null || pair.val < 0)
                {
                    Ignored($"one-key skin {pair.val} of mecha {pair.key}");
                    continue;
                }
                // Must come before the assignment, since it compares the old skin with the new
                // one; a mecha that keeps its skin shows no effect.
                if (fighter.skin != (uint)pair.val)
                {
                    Context.Seams.MechaScreens.MechaPanel.ShowChangeEffect(fighter);
                }
                fighter.skin = (uint)pair.val;
            }
            dispatchEvent(MECHA_UPDATE_SUCCESS);
        }, r => OnekeySkinReceived?.Invoke(r));
        On(CMD.CMD_3_10, m => new FighterActive_S2C_3_10(m), r =>
        {
            // An activation raises the ability by one step, just as an upgrade does.
            if (!Failed(r.code)) RaiseAbility(r.fighterID, r.type);
        }, r => ActiveReceived?.Invoke(r));
        On(CMD.CMD_3_11, m => new FighterChipsInfo_S2C_3_11(m), r =>
        {
            Context.Player.chips = r.chips;
            dispatchEvent(CHIPS_UPGRATE);
        }, r => ChipsInfoReceived?.Invoke(r));
        On(CMD.CMD_3_12, m => new FighterReplace_S2C_3_12(m), OnReplace, r => ReplaceReceived?.Invoke(r));
    }

    public static FighterController Instance => NetContext.Current.Fighter;

    /// <summary>
    /// Forgets the last catch as well, so ReplaceSkinValue sends nothing until another catch is
    /// granted.
    /// </summary>
    public override void ResetCache()
    {
        OwnFightNum = 0;
        catchMsg = null;
        otherValue = new();
    }

    /// <summary>
    /// Returns true for a refusal, after showing its message; callers must then leave the roster
    /// alone.
    /// </summary>
    private bool Failed(ushort code)
    {
        if (code == 0)
        {
            return false;
        }
        Context.Ecode.ShowEcodeMsg(code);
        return true;
    }

    /// <summary>
    /// The handlers pass no new value, only which ability rose, so the roster's figure is stepped
    /// up by one and a granted reply must be applied exactly once. type is a position from 0: with
    /// four abilities 3 is the last valid one, and 4 is ignored.
    /// </summary>
    private void RaiseAbility(uint fighterId, byte type)
    {
        var fighter = GetPFight(fighterId);
        if (fighter == null || type >= fighter.ability.Count)
        {
            Ignored($"ability {type} of mecha {fighterId}, which the roster does not hold");
            return;
        }
        fighter.ability[type]++;
        Context.Shell.PlayEffect(UpgradeSound);
        dispatchEvent(ABILITY_UPGRATE);
    }

    /// <summary>A catch is acted on only when the server granted it; a refusal shows its message and changes nothing.</summary>
    private void OnCatch(FighterCatch_S2C_3_7 reply)
    {
        if (Failed(reply.code))
        {
            return;
        }
        // Stored before the card opens, so that a replacement started from there finds this catch.
        catchMsg = reply;
        otherValue = reply.other_value;
        uint id = reply.fighter.fighterID;
        var fighter = GetPFight(id);
        Context.Seams.MechaScreens.Open(new MechaScreen.Card(id, reply.skin, true, reply.other_value));
        // During a fight time stops and the hero's control is switched off when the card opens;
        // this class does not switch them back.
        if (Context.Seams.SceneChange.SceneChangeManager.IsFight())
        {
            Context.Seams.Time.SetTimeScale(0f);
            Context.Seams.Player.MechaHero.EnableControl(false);
        }
        // Has to be asked before the roster is updated below. Once the reply's skin list is in
        // place, a first catch could pass for a skin already owned and wrongly bring up the chip
        // message.
        if (IsOwn(id, reply.skin))
        {
            // On the main scene the difficulty counts as 0, which names 3 chips; elsewhere the
            // selected one decides, so difficulty 3 names 6.
            uint diff = Context.Seams.SceneChange.SceneChangeManager.IsMain() ? 0 : Context.Model.SelectDiff;
            string mechaName = Context.Shell.GetWord("mechaName" + id.ToString(CultureInfo.InvariantCulture));
            Context.Ecode.ShowMsg(Context.Shell.GetWord("FighterController.get", mechaName, GetChipNumByMode(diff).ToString(CultureInfo.InvariantCulture)));
        }
        if (fighter != null)
        {
            fighter.status = reply.fighter.status;
            fighter.skin = reply.fighter.skin;
            fighter.skinList = reply.fighter.skinList;
        }
        // These follow the roster update because the count reads the new skin list.
        Context.Model.SortFightList();
        CountOwnNum();
        Context.Seams.Battle.FighterManager.SubtractScoreFighter();
    }

    private void OnReplace(FighterReplace_S2C_3_12 reply)
    {
        if (reply.code != 0)
        {
            // Nothing changes; the player hears why.
            Context.Ecode.ShowEcodeMsg(reply.code);
            return;
        }
        // Comes before the catch is looked up, so the panel is confirmed even when no catch is
        // held.
        Context.Seams.MechaScreens.CatchMechaPanel.OKHandle();
        if (catchMsg == null)
        {
            Ignored("a skin-value replacement without a catch");
            return;
        }
        // Mecha, skin and values are taken from the stored catch, not from the reply.
        var skin = Context.Model.GetPSkin(catchMsg.fighter.fighterID, catchMsg.skin);
        if (skin == null)
        {
            Ignored($"skin values of mecha {catchMsg.fighter.fighterID} skin {catchMsg.skin}, which the roster does not hold");
            return;
        }
        // The skin receives the list itself, not a copy, so changing otherValue in place
        // afterwards would change the roster too.
        skin.other_value = otherValue;
    }

    /// <summary>Asks the server to catch a mecha; the battle screen calls it when its catch circle completes.</summary>
    public void ShowCatchMecha(uint id, uint skin) =>
        Module_3.Send_C2S_3_7(Context.Requests, id, skin, Context.Link.GetMD5Value(unchecked(id * 1000 + skin)));

    /// <summary>Replaces the owned skin's extra values by those of the copy just caught.</summary>
    public void ReplaceSkinValue()
    {
        if (catchMsg == null)
        {
            Ignored("a replacement without a catch");
            return;
        }
        uint id = catchMsg.fighter.fighterID;
        // The number given to GetMD5Value must be built as in ShowCatchMecha: mecha 12 with skin 3
        // gives 12003. With unchecked, a large id wraps round instead of throwing.
        Module_3.Send_C2S_3_12(Context.Requests, id, catchMsg.skin, Context.Link.GetMD5Value(unchecked(id * 1000 + catchMsg.skin)), otherValue);
    }

    /// <summary>
    /// Both levels must agree: a skin marked isOwn does not count while its mecha has another
    /// status, and a mecha missing from the roster gives false.
    /// </summary>
    public bool IsOwn(uint id, uint skin)
    {
        var fighter = GetPFight(id);
        return fighter != null && fighter.status == FightEnum.STATUS_OWNED && fighter.skinList.Exists(s => s.skin == skin && s.isOwn);
    }

    /// <summary>
    /// Counts mechas by status, where OwnFightNum counts skins: two owned mechas with three owned
    /// skins each give 2 here and 6 there.
    /// </summary>
    public int GetFighterTypeNum() => Context.Player.fighters.Count(f => f.status == FightEnum.STATUS_OWNED);

    /// <summary>
    /// Looks at isOwn alone and not at the mecha's status, unlike IsOwn.
    /// </summary>
    public void CountOwnNum()
    {
        uint count = 0;
        foreach (var fighter in Context.Player.fighters)
        {
            foreach (var skin in fighter.skinList)
            {
                count += skin.isOwn ? 1u : 0u;
            }
        }
        OwnFightNum = count;
    }

    /// <summary>
    /// Returns the roster's own object, so a change to it changes the player record; null when the
    /// id is absent.
    /// </summary>
    public PFighter? GetPFight(uint id) => Context.Player.fighters.Find(f => f.fighterID == id);

    /// <summary>
    /// The third value of a row entry is the ability's cap: with [10, 5, 60], 59 is not full and 60
    /// is. An ability with no entry or fewer than three values is passed over, while a missing role
    /// row gives false.
    /// </summary>
    public bool IsFullAbility(PFighter fighter)
    {
        var row = Context.Model.GetRoleData(fighter);
        if (row == null)
        {
            return false;
        }
        for (int i = 0; i < fighter.ability.Count; i++)
        {
            if (i < row.ability.Count && row.ability[i].Count > 2 && fighter.ability[i] < row.ability[i][2])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The message naming the abilities (all but the last) that are below level × growth + base.</summary>
    public string ShowCannotMsg(PFighter fighter)
    {
        var row = Context.Model.GetRoleData(fighter);
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < fighter.ability.Count - 1; i++)
        {
            // Abilities without a base and growth are not judged; with no role row at all, the
            // message is built with an empty list of names.
            if (row == null || i >= row.ability.Count || row.ability[i].Count < 2)
            {
                continue;
            }
            var r = row.ability[i];
            // The entry holds the base first and the growth second: [10, 5] at level 4 asks for 4
            // × 5 + 10 = 30, so 29 is named and 30 is not. The cast to long keeps a large product
            // from overflowing.
            if (fighter.ability[i] < (long)fighter.level * r[1] + r[0])
            {
                // Position i holds the ability kind of the property screen's display order.
                int kind = i < AbilityType.displayOrder.Count ? AbilityType.displayOrder[i] : i;
                text.Append(Context.Shell.GetWord("Property" + kind.ToString(CultureInfo.InvariantCulture))).Append('、');
            }
        }
        if (text.Length > 0)
        {
            // Drops the separator left behind the last name.
            text.Length--;
        }
        return Context.Shell.GetWord("FighterController.cannotMsg", text.ToString());
    }

    /// <summary>
    /// Only a passive skill whose first value is 2 refers to a weapon, and its second value is the
    /// weapon's id: [2, 305] gives the name of weapon 305. Other kinds, shorter lists and unknown
    /// weapons give an empty string.
    /// </summary>
    public string GetPassSkillContent(SysRoleData data)
    {
        if (data.passive_skill_value.Count > 1 && data.passive_skill_value[0] == 2)
        {
            var weapon = Context.Shell.GetRow<SysWeaponData>((uint)data.passive_skill_value[1]);
            return weapon == null ? string.Empty : Context.Shell.GetWord(weapon.name);
        }
        return string.Empty;
    }

    /// <summary>
    /// Difficulties 5 and 6 share the amount 8, and anything above 6 gives 0. OnCatch uses this for
    /// the number in its message.
    /// </summary>
    public static uint GetChipNumByMode(uint diff) => diff switch { 0 => 3, 1 => 4, 2 => 5, 3 => 6, 4 => 7, 5 => 8, 6 => 8, _ => 0 };

    public static uint GetLevelUpNum(uint level) => level switch { 1 => 10, 2 => 20, 3 => 30, 4 => 50, _ => 0 };

    /// <summary>
    /// Reaches one level further than GetLevelUpNum: level 5 gives 240 here and 0 there.
    /// </summary>
    public static uint GetActiveNum(uint level) => level switch { 1 => 10, 2 => 30, 3 => 60, 4 => 120, 5 => 240, _ => 0 };

    /// <summary>The colours of the player's sector mapped to the element that beats each.</summary>
    public List<uint> GetFitColor()
    {
        var list = new List<uint>();
        foreach (uint colour in Context.Player.color.color)
        {
            // The elements form a ring from 1 to 5 in which each is beaten by the one before it:
            // colour 3 gives 2, and colour 1 wraps to 5. Colours must start at 1, since 0 − 1 does
            // not fit a uint.
            list.Add(colour == 1 ? 5u : colour - 1);
        }
        return list;
    }

    /// <summary>
    /// Mechas are tried in list order and the skins of each from last to first, so the first owned
    /// mecha with a match wins with its last matching skin. A skin without role data cannot match;
    /// null means that none did.
    /// </summary>
    public PSkin? GetFitSkin(uint item, List<PFighter> clone)
    {
        foreach (var fighter in clone)
        {
            if (fighter.status != FightEnum.STATUS_OWNED)
            {
                continue;
            }
            for (int i = fighter.skinList.Count - 1; i >= 0; i--)
            {
                var skin = fighter.skinList[i];
                if (skin.isOwn && Context.Model.GetRoleData(skin)?.property == item)
                {
                    return skin;
                }
            }
        }
        return null;
    }

    /// <summary>Puts the owned skins whose element beats the sector's colours on the line-up (request 3_9).</summary>
    public void OneKeySkin()
    {
        var lineUp = Context.Model.GetFightList();
        var colours = GetFitColor();
        // A working copy that shrinks as mechas are given a skin, so none is chosen twice; lineUp
        // stays whole for the comparison at the end.
        var work = new List<PFighter>(lineUp);
        var groups = new List<(uint Colour, List<PSkin> Fit)>();
        foreach (uint colour in colours)
        {
            var fit = new List<PSkin>();
            foreach (var fighter in work)
            {
                for (int i = fighter.skinList.Count - 1; i >= 0; i--)
                {
                    var skin = fighter.skinList[i];
                    if (skin.isOwn && Context.Model.GetRoleData(skin)?.property == colour)
                    {
                        // The break keeps one candidate per mecha, the last owned skin of this
                        // element in its list.
                        fit.Add(skin);
                        break;
                    }
                }
            }
            // Highest skin number first, so that the Find below takes the highest one whose mecha
            // is still free.
            fit.Sort((a, b) => b.skin.CompareTo(a.skin));
            groups.Add((colour, fit));
        }
        // Groups with candidates go before empty ones, then larger before smaller, then those with
        // more skins numbered above 4. Groups of 0, 1 and 3 candidates are handled as 3, 1, 0, so
        // the empty ones draw only on mechas the others left over.
        groups.Sort((a, b) =>
        {
            if (a.Fit.Count == 0 || b.Fit.Count == 0)
            {
                return (a.Fit.Count == 0).CompareTo(b.Fit.Count == 0);
            }
            if (a.Fit.Count != b.Fit.Count)
            {
                return b.Fit.Count.CompareTo(a.Fit.Count);
            }
            return b.Fit.Count(s => s.skin > 4).CompareTo(a.Fit.Count(s => s.skin > 4));
        });
        // Colours of the groups already handled, whether or not they got a skin; a fallback pick
        // must have an element outside this list.
        var done = new List<uint>();
        var chosen = new List<PSkin>();
        foreach (var (colour, fit) in groups)
        {
            if (fit.Count > 0)
            {
                // A candidate's mecha may have gone to an earlier group; when that holds for all
                // of them, this colour adds no skin.
                var skin = fit.Find(s => work.Exists(f => f.fighterID == s.fighterID));
                if (skin != null)
                {
                    work.RemoveAll(f => f.fighterID == skin.fighterID);
                    chosen.Add(skin);
                }
            }
            else
            {
                // No skin in the line-up fits this colour, so the first free mecha with an owned
                // skin of an element not yet in done supplies one. Skins without role data are
                // passed over.
                PSkin? pick = null;
                foreach (var fighter in work)
                {
                    for (int i = fighter.skinList.Count - 1; i >= 0 && pick == null; i--)
                    {
                        var skin = fighter.skinList[i];
                        var property = Context.Model.GetRoleData(skin)?.property;
                        if (skin.isOwn && property != null && !done.Contains(property.Value))
                        {
                            pick = skin;
                        }
                    }
                    if (pick != null)
                    {
                        break;
                    }
                }
                if (pick != null)
                {
                    work.RemoveAll(f => f.fighterID == pick.fighterID);
                    chosen.Add(pick);
                }
            }
            done.Add(colour);
        }
        var pairs = new List<PKv>();
        foreach (var skin in chosen)
        {
            var fighter = lineUp.Find(f => f.fighterID == skin.fighterID);
            // Skins already worn are left out of the request. When nothing is left to change, the
            // player gets a message instead, and otherwise the roster changes only once the 3_9
            // reply is handled.
            if (fighter != null && fighter.skin != skin.skin)
            {
                pairs.Add(new PKv { key = skin.fighterID, val = (int)skin.skin });
            }
        }
        if (pairs.Count > 0)
        {
            Module_3.Send_C2S_3_9(Context.Requests, pairs);
        }
        else
        {
            Context.Ecode.ShowMsg(Context.Shell.GetWord("FighterController.best"));
        }
    }
}
