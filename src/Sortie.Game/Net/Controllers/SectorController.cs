/*
 * Applies the server's module 2 replies to the player record and answers the screens' questions
 * about sectors, achievements and weapon skins. The sector list reply fills the record and groups
 * the achievements into tabs; later replies change single entries and then raise a named event
 * where listeners need one. The tabs hold the same PKv objects as the player's achievement list,
 * so a change through either shows in both, but the tabs must be sorted again after it. An
 * achievement's val is 1 when its award can be claimed, 2 while its goal is open, and 3 when its
 * points count.
 */
using Sortie.Data.Records;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Net.Controllers;

/// <summary>
/// Module 2: sector list, departure and battle end, activation, achievements with their tabs and
/// career counters, the weapon handbook, stamina, today's gold and the special-mode data with the
/// battle seed.
/// </summary>
public sealed class SectorController : NetEventSource
{
    public const string UPDATE_TODAY_GOLD = "UPDATE_TODAY_GOLD";
    public const string SECTOR_ACTIVE = "SECTOR_ACTIVE";
    public const string ACHIEVE_UPDATE = "ACHIEVE_UPDATE";
    public const string REWARD_COMPLETE = "REWARD_COMPLETE";
    public const string UPGRATE_COMPLETE = "UPGRATE_COMPLETE";
    public const string UPDATE_CAREER = "UPDATE_CAREER";
    public const string UPDATE_SECTOR = "UPDATE_SECTOR";
    public const string REFRESH_HANDBOOK = "REFRESH_HANDBOOK";
    public const uint BLACK_HOLE = 16;
    public const byte MAX_LEVEL = 5;

    /// <summary>
    /// Achievements by the tab of their table row, each list sorted by AchieveOrder. Entries
    /// without a table row are missing here, though the player record still has them.
    /// </summary>
    public Dictionary<uint, List<PKv>> achieves = new();
    public uint modeMecha;
    public List<uint> mode5weapon = new();

    /// <summary>The mecha of the weekly difficulty 6; no message sets it yet, so the weekly description names mecha 0.</summary>
    public int diff6mecha;
    /// <summary>
    /// Set by the 2_14 reply together with mode5weapon and modeMecha, and back to 0 when the
    /// account is reset.
    /// </summary>
    public int sectorSeed;

    // Typed replies: each is raised after its handler has updated the record, for every
    // reply that reads well, refused ones included (the code is the subscriber's to look at).
    public event Action<SectorSectorInfo_S2C_2_1>? SectorInfoReceived;
    public event Action<SectorChallengeSector_S2C_2_2>? ChallengeSectorReceived;
    public event Action<SectorChallengeEnd_S2C_2_3>? ChallengeEndReceived;
    public event Action<SectorWaveInfo_S2C_2_4>? WaveInfoReceived;
    public event Action<SectorOneSector_S2C_2_5>? OneSectorReceived;
    public event Action<SectorPassSector_S2C_2_6>? PassSectorReceived;
    public event Action<SectorColor_S2C_2_7>? ColorReceived;
    public event Action<SectorGetAward_S2C_2_8>? GetAwardReceived;
    public event Action<SectorUpdateCareer_S2C_2_9>? UpdateCareerReceived;
    public event Action<SectorActiveSector_S2C_2_10>? ActiveSectorReceived;
    public event Action<SectorTodayGold_S2C_2_11>? TodayGoldReceived;
    public event Action<SectorRecoverStamina_S2C_2_12>? RecoverStaminaReceived;
    public event Action<SectorMode5Weaponinfo_S2C_2_14>? Mode5WeaponinfoReceived;
    public event Action<SectorMaxfloorInfo_S2C_2_15>? MaxfloorInfoReceived;
    public event Action<SectorHandbookInfo_S2C_2_16>? HandbookInfoReceived;
    public event Action<SectorChangeWeaponSkin_S2C_2_18>? ChangeWeaponSkinReceived;
    public event Action<SectorActiveWeaponSkin_S2C_2_20>? ActiveWeaponSkinReceived;

    public SectorController(NetContext context) : base(context)
    {
        On(CMD.CMD_2_1, m => new SectorSectorInfo_S2C_2_1(m), OnSectorInfo, r => SectorInfoReceived?.Invoke(r));
        On(CMD.CMD_2_2, m => new SectorChallengeSector_S2C_2_2(m), OnDepart, r => ChallengeSectorReceived?.Invoke(r));
        On(CMD.CMD_2_3, m => new SectorChallengeEnd_S2C_2_3(m), r =>
        {
            if (Failed(r.code)) return;
            Context.Player.total_play = r.total_play;
        }, r => ChallengeEndReceived?.Invoke(r));
        // Nothing is stored for a wave report; the handler's whole work is to show a refusal.
        On(CMD.CMD_2_4, m => new SectorWaveInfo_S2C_2_4(m), r => Failed(r.code), r => WaveInfoReceived?.Invoke(r));
        On(CMD.CMD_2_5, m => new SectorOneSector_S2C_2_5(m), r =>
        {
            if (!Failed(r.code)) ReplaceSector(r.sector_id, r.info);
        }, r => OneSectorReceived?.Invoke(r));
        On(CMD.CMD_2_6, m => new SectorPassSector_S2C_2_6(m), r =>
        {
            // Unlike 2_5, this reply has no separate sector id, so the record's own id picks the
            // entry to replace.
            if (!Failed(r.code)) ReplaceSector(r.info.sectorID, r.info);
        }, r => PassSectorReceived?.Invoke(r));
        On(CMD.CMD_2_7, m => new SectorColor_S2C_2_7(m), r => Context.Player.color = r.color, r => ColorReceived?.Invoke(r));
        On(CMD.CMD_2_8, m => new SectorGetAward_S2C_2_8(m), OnAward, r => GetAwardReceived?.Invoke(r));
        On(CMD.CMD_2_9, m => new SectorUpdateCareer_S2C_2_9(m), r =>
        {
            // The order counts: CheckStatus reads the new counters, its changes to val can upset
            // the tab order, and listeners should find the tabs already sorted.
            Context.Player.careerData = r.career;
            CheckStatus();
            SortAll();
            dispatchEvent(ACHIEVE_UPDATE);
        }, r => UpdateCareerReceived?.Invoke(r));
        On(CMD.CMD_2_10, m => new SectorActiveSector_S2C_2_10(m), r =>
        {
            if (Failed(r.code)) return;
            var sector = GetSector(r.sector_id);
            if (sector == null)
            {
                Ignored($"activation of sector {r.sector_id}, which the player record does not hold");
                return;
            }
            // This also moves GetLastSectorID on to the next inactive sector, and with it what
            // CanOpen allows.
            sector.isActive = true;
            dispatchEvent(SECTOR_ACTIVE);
        }, r => ActiveSectorReceived?.Invoke(r));
        On(CMD.CMD_2_11, m => new SectorTodayGold_S2C_2_11(m), r =>
        {
            Context.Player.today_gold = r.today_gold;
            dispatchEvent(UPDATE_TODAY_GOLD);
            // The achievements screen opens on the reply, after today_gold is stored, so the
            // screen can show the new amount.
            Context.Seams.Menus.Open(new MenuScreen.Achievements());
        }, r => TodayGoldReceived?.Invoke(r));
        On(CMD.CMD_2_12, m => new SectorRecoverStamina_S2C_2_12(m), r =>
        {
            if (Failed(r.code)) return;
            Context.Player.stamina = r.stamina;
            // Raised through the shell, not this controller's dispatcher, so listeners must
            // subscribe there.
            Context.Shell.RaiseGlobal("MONEY_CHANGE");
        }, r => RecoverStaminaReceived?.Invoke(r));
        On(CMD.CMD_2_14, m => new SectorMode5Weaponinfo_S2C_2_14(m), r =>
        {
            mode5weapon = r.weaponID;
            modeMecha = r.mecha;
            // With three or more entries the third is also the seed, its bits kept as they are:
            // 4294967295 becomes -1 instead of overflowing. With fewer, a random seed is drawn on
            // the client.
            sectorSeed = r.weaponID.Count >= 3 ? unchecked((int)r.weaponID[2]) : (int)(Context.Shell.NextRandom() * 99_999_999);
        }, r => Mode5WeaponinfoReceived?.Invoke(r));
        On(CMD.CMD_2_15, m => new SectorMaxfloorInfo_S2C_2_15(m), r =>
        {
            Context.Player.myDiffInfo = r.maxfloorInfo;
            Context.Player.passFighter = r.pass_fighter;
        }, r => MaxfloorInfoReceived?.Invoke(r));
        On(CMD.CMD_2_16, m => new SectorHandbookInfo_S2C_2_16(m), r =>
        {
            Context.Player.handbooks = r.handbookInfo;
            var hub = Context.Seams.Menus.MainUIPanel;
            // The handbook screen opens from the hub, once the hub has closed. If the hub is not
            // open, the reply just updates the record.
            if (hub.IsOpen())
            {
                hub.CloseThen(() => Context.Seams.MechaScreens.Open(new MechaScreen.Handbook()));
            }
        }, r => HandbookInfoReceived?.Invoke(r));
        On(CMD.CMD_2_18, m => new SectorChangeWeaponSkin_S2C_2_18(m), r =>
        {
            if (Failed(r.code)) return;
            var entry = GetHandbook(r.weapon);
            // A weapon without a handbook entry changes nothing, yet the refresh event is still
            // raised.
            if (entry != null)
            {
                entry.skin = r.skin;
            }
            dispatchEvent(REFRESH_HANDBOOK);
        }, r => ChangeWeaponSkinReceived?.Invoke(r));
        On(CMD.CMD_2_20, m => new SectorActiveWeaponSkin_S2C_2_20(m), r =>
        {
            var entry = GetHandbook(r.weapon);
            if (entry == null)
            {
                Ignored($"skin {r.skin} of weapon {r.weapon}, which has no handbook entry");
                return;
            }
            entry.skins.Add(r.skin);
            // Sorting after the add keeps the skins in ascending order. No named event follows;
            // listeners use ActiveWeaponSkinReceived.
            entry.skins.Sort();
        }, r => ActiveWeaponSkinReceived?.Invoke(r));
    }

    public static SectorController Instance => NetContext.Current.Sector;

    /// <summary>The sector list of the current login has arrived.</summary>
    public bool HasSectorInfo { get; private set; }

    public override void ResetCache()
    {
        // Fresh lists are assigned instead of clearing the old ones, because mode5weapon is the
        // very list of the last reply and a subscriber may still hold it.
        achieves = new();
        modeMecha = 0;
        mode5weapon = new();
        sectorSeed = 0;
        HasSectorInfo = false;
    }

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
    /// Rebuilds everything that depends on the sector list, so a repeated reply does not double the
    /// tabs or the points. The flag is set and the tabs are sorted before UPDATE_SECTOR and the
    /// login controller are told, so both find complete data.
    /// </summary>
    private void OnSectorInfo(SectorSectorInfo_S2C_2_1 info)
    {
        var player = Context.Player;
        player.sectors = info.info;
        player.total_play = info.total_play;
        player.achieve = info.achieve;
        player.stamina = info.stamina;
        player.magiccube = info.magiccube;
        achieves = new();
        player.achievementPoint = 0;
        foreach (var kv in info.achieve)
        {
            var row = Context.Shell.GetRow<SysAchievementData>(kv.key);
            if (row == null)
            {
                // Such an entry stays in the player's list, where GetAchieve finds it, but gets no
                // tab and adds no points.
                Ignored($"achievement {kv.key} without a table row");
                continue;
            }
            if (!achieves.TryGetValue(row.tab, out var tab))
            {
                achieves[row.tab] = tab = new List<PKv>();
            }
            tab.Add(kv);
            if (kv.val == 3)
            {
                // The total is summed here from the table; after a claimed award the server's own
                // total replaces it in OnAward.
                player.achievementPoint += row.point;
            }
        }
        SortAll();
        HasSectorInfo = true;
        dispatchEvent(UPDATE_SECTOR);
        Context.Login.SectorInfoArrived();
    }

    /// <summary>
    /// A refused departure leaves the panels open and the record as it was. On success the stamina
    /// and magic cubes in the reply are new totals that overwrite the old ones, not costs to
    /// subtract.
    /// </summary>
    private void OnDepart(SectorChallengeSector_S2C_2_2 reply)
    {
        if (Failed(reply.code))
        {
            return;
        }
        var menus = Context.Seams.Menus;
        menus.Capsule.FightHandle();
        menus.MainUIPanel.CloseWithAnimation();
        menus.MenuPanel.CloseWithAnimation();
        Context.Player.stamina = reply.stamina;
        Context.Player.magiccube = reply.magiccube;
    }

    private void OnAward(SectorGetAward_S2C_2_8 reply)
    {
        if (Failed(reply.code))
        {
            return;
        }
        var achieve = GetAchieve(reply.achieve.key);
        if (achieve == null)
        {
            Ignored($"award of achievement {reply.achieve.key}, which the player record does not hold");
            return;
        }
        // The tab holds this same object, so its val changes there too and the tabs need sorting
        // before the event goes out.
        achieve.val = reply.achieve.val;
        SortAll();
        Context.Player.achievementPoint = reply.achievePoint;
        dispatchEvent(ACHIEVE_UPDATE);
        var row = Context.Shell.GetRow<SysAchievementData>(reply.achieve.key);
        // Without a table row the award is still recorded; there is just nothing to show.
        if (row != null)
        {
            Context.Shell.ShowAward(row.award);
        }
    }

    private void ReplaceSector(uint sectorId, PSector info)
    {
        var list = Context.Player.sectors;
        int index = list.FindIndex(s => s.sectorID == sectorId);
        if (index < 0)
        {
            Ignored($"record of sector {sectorId}, which the player record does not hold");
            return;
        }
        // Replacing in place keeps the list order, on which GetLastSectorID and GetLastSectorIndex
        // depend. A PSector fetched earlier is no longer the one in the record.
        list[index] = info;
    }

    /// <summary>
    /// Claimable achievements come first, then open ones, then finished ones. The key settles ties,
    /// since List.Sort does not keep equal items in order: (key 7, val 3), (key 9, val 1), (key 4,
    /// val 3) sort to keys 9, 4, 7.
    /// </summary>
    private static int AchieveOrder(PKv a, PKv b) => a.val != b.val ? a.val.CompareTo(b.val) : a.key.CompareTo(b.key);

    private void SortAll()
    {
        foreach (var tab in achieves.Values)
        {
            tab.Sort(AchieveOrder);
        }
    }

    /// <summary>
    /// True when no sector is inactive, which includes an empty list, so the answer means little
    /// before the sector list has arrived.
    /// </summary>
    public bool IsPassSector() => Context.Player.sectors.TrueForAll(s => s.isActive);

    public PSector? GetSector(uint id) => Context.Player.sectors.Find(s => s.sectorID == id);

    /// <summary>
    /// The id of the first inactive sector in list order, or 0 when there is none; CanOpen relies
    /// on that 0.
    /// </summary>
    public uint GetLastSectorID() => Context.Player.sectors.Find(s => !s.isActive)?.sectorID ?? 0;

    /// <summary>
    /// Matches GetLastSectorID but gives the list position, and -1 when no sector is inactive.
    /// </summary>
    public int GetLastSectorIndex() => Context.Player.sectors.FindIndex(s => !s.isActive);

    public bool CanOpen(uint i)
    {
        var row = Context.Shell.GetRow<SysSectorData>(i);
        // A closed table row rules the sector out whatever the progress; a missing row does not.
        if (row != null && !row.isOpen)
        {
            return false;
        }
        uint last = GetLastSectorID();
        // Ids up to the first inactive sector may be opened: if that is 5, then 5 passes and 6
        // does not. A last of 0 means nothing is inactive, so the id is not limited.
        return last == 0 || last >= i;
    }

    public PKv? GetAchieve(uint id) => Context.Player.achieve.Find(a => a.key == id);

    /// <summary>
    /// Looks through the tabs, so an achievement without a table row never counts as claimable.
    /// </summary>
    public bool CanAchieve()
    {
        foreach (var tab in achieves.Values)
        {
            if (tab.Exists(a => a.val == 1))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Moves open achievements to claimable when their career counter has reached the goal: with
    /// type 4 and value 100, val goes from 2 to 1 once career[4] is at least 100. A type beyond the
    /// end of the counters is left open. The caller must sort the tabs and raise the event, as the
    /// 2_9 handler does.
    /// </summary>
    public void CheckStatus()
    {
        var career = Context.Player.careerData;
        foreach (var tab in achieves.Values)
        {
            foreach (var kv in tab)
            {
                if (kv.val != 2)
                {
                    continue;
                }
                var row = Context.Shell.GetRow<SysAchievementData>(kv.key);
                if (row != null && row.type < career.Count && career[(int)row.type] >= row.value)
                {
                    kv.val = 1;
                }
            }
        }
    }

    public SysAchievementData? GetAchievementDataByAwardID(uint id)
    {
        foreach (var row in Context.Shell.GetRows<SysAchievementData>())
        {
            // Compares just the first element of the award list, and the first matching row wins;
            // an empty award list is passed over.
            if (row.award.Count > 0 && row.award[0] == id)
            {
                return row;
            }
        }
        return null;
    }

    public PHandbook? GetHandbook(uint id) => Context.Player.handbooks.Find(h => h.id == id);

    /// <summary>
    /// Builds the id of the weapon in its chosen skin: weapon 12 with skin 3 gives 12003, and
    /// without a handbook entry 12000.
    /// </summary>
    public uint GetWeaponID(uint id) => id * 1000 + (GetHandbook(id)?.skin ?? 0);

    /// <summary>
    /// Several table rows can share one id, and each open one is returned in table order; the list
    /// is new, and empty when none match.
    /// </summary>
    public List<SysWeaponData> GetSkinList(uint dataId)
    {
        var list = new List<SysWeaponData>();
        foreach (var row in Context.Shell.GetRows<SysWeaponData>())
        {
            if (row.isOpen && row.id == dataId)
            {
                list.Add(row);
            }
        }
        return list;
    }

    public void ExitHandle()
    {
        Context.Seams.Player.BattleDetailsPanel.Close();
        Context.Seams.Player.BattleInfoPanel.Close();
        // Back to normal speed before the scene changes, so that a time scale left by the battle
        // does not carry over into the main menu.
        Context.Seams.Time.SetTimeScale(1f);
        Context.Seams.SceneChange.SceneControl.SceneChange(LoginController.MainMenuScene);
    }
}
