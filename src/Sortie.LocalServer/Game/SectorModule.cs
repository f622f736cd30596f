/*
 * Answers the client's requests about sectors, achievements, stamina, the handbook and battle
 * reports, judging each against the player's state and the battle held in game.Battle. Handle
 * picks one handler by message type; most handlers work out a result code, change and save the
 * state on success, and then reply. A battle runs through several requests: OnDepart opens a
 * BattleRun, OnWave raises its LastWave, OnPass marks the sector as passed, and OnEnd closes the
 * run and pays out. A pass must arrive before the end report, while OnFightRecord and OnWeapons
 * accept only a battle that has ended. The ended run therefore stays in game.Battle until another
 * departure replaces it.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using static Sortie.LocalServer.Game.GameConstants;

namespace Sortie.LocalServer.Game;

/// <summary>Module 2: sectors, achievements, stamina, the handbook and the battle reports, each checked against the server's own record of the battle.</summary>
internal sealed class SectorModule(GameContext context) : ModuleHandler(context)
{
    public override int Module => 2;

    /// <summary>
    /// Returns false only for a message type with no case here. True means the request was
    /// recognised, not that it succeeded: refusals also return true, and so do the fight record and
    /// weapon list, which send no reply at all.
    /// </summary>
    public override bool Handle(PlayerSession session, GameSession game, IProtocolMessage request)
    {
        var state = game.State;
        switch (request)
        {
            case SectorSectorInfo_C2S_2_1:
                Pushes.Sectors(session, state);
                break;
            case SectorChallengeSector_C2S_2_2 depart:
                OnDepart(session, game, depart);
                break;
            case SectorChallengeEnd_C2S_2_3 end:
                OnEnd(session, game, end);
                break;
            case SectorWaveInfo_C2S_2_4 wave:
                OnWave(session, game, wave);
                break;
            case SectorOneSector_C2S_2_5 one:
                OnOneSector(session, game, one);
                break;
            case SectorPassSector_C2S_2_6 pass:
                OnPass(session, game, pass);
                break;
            case SectorGetAward_C2S_2_8 award:
                OnAchieveAward(session, game, award);
                break;
            case SectorUpdateCareer_C2S_2_9:
                Reply(session, new SectorUpdateCareer_S2C_2_9 { achievePoint = Standings.AchievePoints(state), career = state.Career });
                break;
            case SectorTodayGold_C2S_2_11:
                Reply(session, new SectorTodayGold_S2C_2_11 { today_gold = state.TodayGold });
                break;
            case SectorRecoverStamina_C2S_2_12:
                OnStamina(session, game);
                break;
            case SectorFightRecord_C2S_2_13 record:
                OnFightRecord(game, record);
                break;
            case SectorMode5Weaponinfo_C2S_2_14:
                Reply(session, Pushes.SpecialModeData(state));
                break;
            case SectorMaxfloorInfo_C2S_2_15:
                Pushes.Progress(session, state);
                break;
            case SectorHandbookInfo_C2S_2_16:
                Reply(session, new SectorHandbookInfo_S2C_2_16 { handbookInfo = KnownWeapons(state) });
                break;
            case SectorSendWeaponInfo_C2S_2_17 weapons:
                OnWeapons(game, weapons);
                break;
            case SectorChangeWeaponSkin_C2S_2_18 weaponSkin:
                OnWeaponSkin(session, game, weaponSkin);
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>
    /// Looks in the player's own sector list, not the content tables. A sector the player does not
    /// hold gets BadRequest with a blank record that carries just the requested id, so info is set
    /// in both cases.
    /// </summary>
    private void OnOneSector(PlayerSession session, GameSession game, SectorOneSector_C2S_2_5 request)
    {
        var sector = game.State.Sectors.Find(s => s.sectorID == request.sector_id);
        Reply(session, new SectorOneSector_S2C_2_5
        {
            code = Code(SectorOneSector_S2C_2_5.Key, sector == null ? ResultCodes.BadRequest : ResultCodes.Success),
            sector_id = request.sector_id,
            info = sector ?? new PSector { sectorID = request.sector_id },
        });
    }

    private void OnAchieveAward(PlayerSession session, GameSession game, SectorGetAward_C2S_2_8 request)
    {
        var state = game.State;
        var achieve = state.Achieve.Find(a => a.key == request.achieve_id);
        // The order of the tests decides the code: an achievement missing from either the player's
        // list or the content table is UnknownItem, a claimed one is AlreadyDone, and one not yet
        // reached is Implausible. Only the reached state passes.
        ushort code = achieve == null || !Content.Achievements.ContainsKey(request.achieve_id) ? ResultCodes.UnknownItem
            : achieve.val == AchieveClaimed ? ResultCodes.AlreadyDone
            : achieve.val != AchieveReached ? ResultCodes.Implausible
            : ResultCodes.Success;
        // From here on the value returned by Code counts, not the one worked out above: it decides
        // both whether the award is granted and what the client is told.
        code = Code(SectorGetAward_S2C_2_8.Key, code);
        var changed = Changed.None;
        var goods = new List<PGoods>();
        if (code == ResultCodes.Success)
        {
            // The claimed mark and the granted goods go into the same Save, so a repeated request
            // finds AchieveClaimed and cannot collect the award again.
            achieve!.val = AchieveClaimed;
            changed = Rewards.Grant(state, Content.Achievements[request.achieve_id].award, goods);
            Save(state);
        }
        Reply(session, new SectorGetAward_S2C_2_8 { code = code, achievePoint = Standings.AchievePoints(state), achieve = achieve ?? new PKv { key = request.achieve_id } });
        Pushes.Updates(session, state, changed, goods);
    }

    private void OnStamina(PlayerSession session, GameSession game)
    {
        var state = game.State;
        var changed = Changed.None;
        // The arms run from top to bottom, so Pay is only tried when stamina is below 100. Moving
        // Pay ahead of that test would charge a player who has nothing to recover.
        ushort code = state.Stamina >= 100 ? ResultCodes.AlreadyDone
            : !Pay(state, 4, 20, out changed) ? ResultCodes.NoMoney
            : ResultCodes.Success;
        code = Code(SectorRecoverStamina_S2C_2_12.Key, code);
        if (code == ResultCodes.Success)
        {
            // Stamina is set to 100, not raised by an amount, so a player at 0 and one at 99 end
            // up the same for the same price.
            state.Stamina = 100;
            Save(state);
        }
        Reply(session, new SectorRecoverStamina_S2C_2_12 { code = code, stamina = state.Stamina });
        Pushes.Updates(session, state, code == ResultCodes.Success ? changed : Changed.None);
    }

    /// <summary>The handbook entries whose weapon the table holds; a stored entry of a weapon the content dropped stays stored, unsent.</summary>
    private List<PHandbook> KnownWeapons(PlayerState state)
    {
        var known = new List<PHandbook>(state.Handbooks.Count);
        foreach (var entry in state.Handbooks)
        {
            // Handbook entries hold the short weapon id while the weapon table is keyed by that id
            // times 1000, so entry 12 is looked up as 12000. The unchecked product wraps on a huge
            // id instead of throwing.
            if (Content.Weapons.ContainsKey(unchecked(entry.id * 1000)))
            {
                known.Add(entry);
            }
            else
            {
                Log($"[game] handbook of player {state.Id}: weapon {entry.id} has no row in the weapon table; left out");
            }
        }
        return known;
    }

    private void OnWeaponSkin(PlayerSession session, GameSession game, SectorChangeWeaponSkin_C2S_2_18 request)
    {
        var entry = game.State.Handbooks.Find(h => h.id == request.weapon);
        // Skin 0 is accepted for any weapon the player has an entry for, without looking at the
        // skin list; another skin must be listed in that entry.
        ushort code = entry == null ? ResultCodes.UnknownItem
            : request.skin != 0 && !entry.skins.Contains(request.skin) ? ResultCodes.Implausible
            : ResultCodes.Success;
        code = Code(SectorChangeWeaponSkin_S2C_2_18.Key, code);
        if (code == ResultCodes.Success)
        {
            entry!.skin = request.skin;
            Save(game.State);
        }
        Reply(session, new SectorChangeWeaponSkin_S2C_2_18 { weapon = request.weapon, skin = request.skin, code = code });
    }

    private void OnDepart(PlayerSession session, GameSession game, SectorChallengeSector_C2S_2_2 request)
    {
        var state = game.State;
        ushort code = ResultCodes.Success;
        // These range tests come first because the later ones rely on them: the difficulty is used
        // as a list index, both in DifficultyOpen and later in OnEnd, and the sector must be one
        // the player holds.
        if (request.mode > 3 || request.diff >= Difficulties || state.Sectors.Find(s => s.sectorID == request.sector_id) == null)
        {
            code = ResultCodes.BadRequest;
        }
        else if (!CanEnter(state, request.sector_id) || !DifficultyOpen(state, request.diff))
        {
            code = ResultCodes.SectorLocked;
        }
        else if (LeaderOf(state) == null)
        {
            code = ResultCodes.UnknownFighter;
        }
        code = Code(SectorChallengeSector_S2C_2_2.Key, code);
        if (code == ResultCodes.Success)
        {
            // A successful departure replaces whatever run was there, ended or not, and reports
            // for the old one are then judged against the new. A refused departure leaves the old
            // run in place.
            game.Battle = new BattleRun { Mode = request.mode, Diff = request.diff, SectorId = request.sector_id };
            // The seed comes before the departure reply so the battle can use it from its start.
            Reply(session, Pushes.SpecialModeData(state));
        }
        Reply(session, new SectorChallengeSector_S2C_2_2 { code = code, stamina = state.Stamina, magiccube = state.Magiccube });
    }

    /// <summary>Every open sector up to and including the first one not yet passed.</summary>
    /// <summary>A sector is entered once every sector before it in the opening order is passed.</summary>
    private bool CanEnter(PlayerState state, uint sectorId)
    {
        // Walks the opening order until it meets the requested sector or one not yet passed. With
        // A passed and B and C not, A and B can be entered, but C is refused because the walk
        // stops at B.
        foreach (uint id in Content.InOpeningOrder(state.Sectors.Select(s => s.sectorID)))
        {
            // This test must stay ahead of the passed test below; otherwise the first unpassed
            // sector, the very one the player has to play next, could not be entered.
            if (id == sectorId)
            {
                return true;
            }
            // The pattern also matches null, so a sector without a record counts as not passed.
            if (state.Sectors.Find(s => s.sectorID == id) is not { isActive: true })
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>
    /// Difficulty 0 is open to everyone; a higher one needs the pass wave on the difficulty below
    /// it, so 3 reads Progress[2]. Testing for 0 first keeps the unsigned diff - 1 from wrapping,
    /// and the count test guards the index.
    /// </summary>
    private static bool DifficultyOpen(PlayerState state, uint diff) =>
        diff == 0 || (diff - 1 < state.Progress.Count && state.Progress[(int)diff - 1].wave >= ServerContent.PassWave);

    /// <summary>
    /// The battle a report belongs to. A new player goes into the first sector's battle without a
    /// departure request; such a battle (sector 21, mode 1, difficulty 0) is accepted while that
    /// sector has not been passed. When the sector's scene row is the tutorial, that battle passes at
    /// the wave it reported, once.
    /// </summary>
    private BattleRun? RunFor(GameSession game, uint mode, uint sectorId)
    {
        // A run already held is returned even if it has ended or belongs to another sector or
        // mode. The callers compare those themselves and answer NoBattle on a mismatch.
        if (game.Battle is { } run)
        {
            return run;
        }
        return sectorId == ServerContent.FirstSector && mode == 1 ? ImplicitFirstBattle(game, Content) : null;
    }

    /// <summary>The new player's first battle (sector 21, mode 1, difficulty 0) while that sector has not been passed, else null.</summary>
    internal static BattleRun? ImplicitFirstBattle(GameSession game, ServerContent content)
    {
        var first = game.State.Sectors.Find(s => s.sectorID == ServerContent.FirstSector);
        if (first == null || first.isActive)
        {
            return null;
        }
        // This lookup has a side effect: it stores the new run in game.Battle, overwriting what
        // was there. RunFor calls it only when no battle is held; another caller has to take the
        // same care.
        game.Battle = new BattleRun
        {
            Mode = 1, Diff = 0, SectorId = ServerContent.FirstSector, Implicit = true, Tutorial = content.IsTutorial(ServerContent.FirstSector),
        };
        return game.Battle;
    }

    private void OnWave(PlayerSession session, GameSession game, SectorWaveInfo_C2S_2_4 request)
    {
        ushort code;
        var run = RunFor(game, request.mode, request.sector_id);
        // The digest is tested before the battle, so a report with a wrong code gets BadDigest
        // even when there is no matching run.
        if (!DigestMatches(game, request.wave, request.code))
        {
            code = ResultCodes.BadDigest;
        }
        else if (run == null || run.SectorId != request.sector_id || run.Mode != request.mode)
        {
            code = ResultCodes.NoBattle;
        }
        else if (request.wave > PassWaveOf(run) || request.wave < run.LastWave
            || (run.LastWave > 0 && request.wave > run.LastWave + Rules.MaxWaveStep) || (run.Ended && request.wave != run.EndWave))
        {
            // A wave may repeat or rise but not fall, and may not exceed the pass wave. Once
            // LastWave is above 0, a report may climb by at most MaxWaveStep: with a step of 2 and
            // LastWave 10, waves 10 to 12 are accepted, 9 and 13 are not. After the end, only the
            // end wave itself is accepted.
            code = ResultCodes.Implausible;
        }
        else
        {
            // The next wave report, the pass request and the end report are all measured against
            // this value, so only a plausible wave may reach it.
            run.LastWave = request.wave;
            code = ResultCodes.Success;
        }
        if (code != ResultCodes.Success)
        {
            Log($"[game] wave report {request.wave} of player {game.State.Id} refused with {code}");
        }
        Reply(session, new SectorWaveInfo_S2C_2_4 { code = Code(SectorWaveInfo_S2C_2_4.Key, code) });
    }

    private void OnPass(PlayerSession session, GameSession game, SectorPassSector_C2S_2_6 request)
    {
        var state = game.State;
        var sector = state.Sectors.Find(s => s.sectorID == request.sector_id);
        var run = game.Battle;
        // A tutorial run needs just one reported wave above 0 and can pass once. Other runs must
        // have reported the pass wave, and may repeat the request while the battle is open.
        ushort code = sector == null ? ResultCodes.BadRequest
            : run == null || run.SectorId != request.sector_id || run.Ended ? ResultCodes.NoBattle
            : run.Tutorial ? (run.Passed || run.LastWave == 0 ? ResultCodes.Implausible : ResultCodes.Success)
            : run.LastWave < PassWaveOf(run) ? ResultCodes.Implausible
            : ResultCodes.Success;
        code = Code(SectorPassSector_S2C_2_6.Key, code);
        if (code == ResultCodes.Success)
        {
            run!.Passed = true;
            // Only the first pass of a sector raises the career count; a repeated pass still
            // succeeds but leaves the figure alone. If the career list is too short to hold the
            // figure yet, it starts at 1.
            if (!sector!.isActive)
            {
                sector.isActive = true;
                SetCareer(state, Career.SectorsPassed, state.Career.Count > Career.SectorsPassed ? state.Career[Career.SectorsPassed] + 1 : 1);
                Standings.UpdateAchievements(state);
            }
            Save(state);
        }
        Reply(session, new SectorPassSector_S2C_2_6 { code = code, info = code == ResultCodes.Success ? sector! : new PSector { sectorID = request.sector_id } });
    }

    /// <summary>The pass wave of the battle's mode and sector.</summary>
    private uint PassWaveOf(BattleRun run) => Content.PassWaveOf(run.Mode, run.SectorId);

    /// <summary>The most gold the waves 1 to <paramref name="wave"/> can drop.</summary>
    private uint MaxBattleGold(uint wave)
    {
        // Summed in 64 bits and capped at the end, so a large total becomes uint.MaxValue instead
        // of wrapping to a small limit. OnEnd checks the wave against the pass wave before calling
        // this, which keeps the loop short. Wave 0 gives 0, so no gold is accepted for it.
        ulong sum = 0;
        for (uint i = 1; i <= wave; i++)
        {
            sum += ServerContent.WaveAward(i) * (ulong)Rules.DropGoldFactor;
        }
        return (uint)Math.Min(uint.MaxValue, sum);
    }

    private void OnEnd(PlayerSession session, GameSession game, SectorChallengeEnd_C2S_2_3 request)
    {
        var state = game.State;
        var run = RunFor(game, request.mode, request.sector_id);
        ushort code;
        // The digest covers wave and gold as one sum, which is allowed to wrap instead of throwing
        // on large figures.
        if (!DigestMatches(game, unchecked(request.wave + request.gold), request.code))
        {
            code = ResultCodes.BadDigest;
        }
        else if (run == null || run.Ended || run.SectorId != request.sector_id || run.Mode != request.mode || run.Diff != request.diff)
        {
            // Stricter than for a wave report: the difficulty must match too, and an ended run is
            // refused, so a second end report for the same battle cannot pay out again.
            code = ResultCodes.NoBattle;
        }
        else if (request.wave > PassWaveOf(run) || request.wave < run.LastWave || request.wave > run.LastWave + Rules.MaxWaveStep
            || request.gold > MaxBattleGold(request.wave) || request.killboss > request.wave / 5 + 1)
        {
            // Here the step limit holds even when LastWave is 0, so a battle cannot end far beyond
            // its last reported wave. The boss limit uses whole division: wave 4 allows 1 boss,
            // wave 12 allows 3.
            code = ResultCodes.Implausible;
        }
        else
        {
            code = ResultCodes.Success;
        }
        code = Code(SectorChallengeEnd_S2C_2_3.Key, code);
        if (code != ResultCodes.Success)
        {
            Log($"[game] battle end of player {state.Id} (wave {request.wave}, gold {request.gold}) refused with {code}");
            // The run has not been marked as ended at this point, so after a refusal the battle
            // stays open and a later valid end report can still close it.
            Reply(session, new SectorChallengeEnd_S2C_2_3 { code = code, total_play = state.TotalPlay });
            return;
        }
        run!.Ended = true;
        // The end figures are kept because the fight record must repeat them, and the weapon list
        // and late wave reports are checked against the end wave.
        run.EndWave = request.wave;
        run.EndGold = request.gold;
        run.LastWave = request.wave;
        int diff = (int)request.diff;
        var best = state.Progress[diff];
        uint award = 0;
        // Wave awards are paid only for waves beyond the player's best on this difficulty: with a
        // best of 10, ending at 13 pays for 11, 12 and 13, and ending at 10 or less pays none.
        // This must run before the record below is replaced.
        for (uint i = best.wave + 1; i <= request.wave; i++)
        {
            award += ServerContent.WaveAward(i);
        }
        uint extra = ExtraGold(state, request.diff);
        uint earned = Add(Add(request.gold, award), extra);
        state.Gold = Add(state.Gold, earned);
        state.TodayGold = Add(state.TodayGold, earned);
        state.TotalPlay++;
        // A higher wave sets a new record; an equal wave does so only with a lower result, so at
        // wave 20 a result of 850 replaces 900, but another 900 does not. A run that ends at wave
        // 0 sets none.
        if (request.wave > best.wave || (request.wave == best.wave && best.wave > 0 && request.result < (uint)best.diff))
        {
            state.Progress[diff] = new PDiffProgress
            {
                diff = (int)Math.Min(int.MaxValue, request.result),
                wave = request.wave,
                ratio = request.ratio,
                affix = AffixPercent(state, request.diff),
                fighters = [.. request.fighters],
            };
            if (request.fighters.Count > 0)
            {
                // Dividing by 1000 drops the last three digits of the first fighter's id, so
                // 1001002 is kept as 1001. A report without fighters leaves the earlier entry as
                // it was.
                state.PassFighters[diff].fighters = [request.fighters[0] / 1000];
            }
        }
        SetCareer(state, Career.Battles, state.TotalPlay);
        SetCareer(state, Career.BestWave, Math.Max(state.Career[Career.BestWave], request.wave));
        SetCareer(state, Career.Bosses, state.Career[Career.Bosses] + request.killboss);
        SetCareer(state, Career.Gold, Add(state.Career[Career.Gold], earned));
        Standings.UpdateAchievements(state);
        AdvanceTasks(state, request.wave);
        // One Save covers the gold, record, career, achievements and tasks, and it comes before
        // the reply and pushes, which then show the finished state.
        Save(state);
        Reply(session, new SectorChallengeEnd_S2C_2_3 { code = code, total_play = state.TotalPlay });
        Pushes.Money(session, state);
        Pushes.Progress(session, state);
        Pushes.Ranks(session, state);
        Pushes.Tasks(session, state);
    }

    private void OnFightRecord(GameSession game, SectorFightRecord_C2S_2_13 request)
    {
        var info = request.info;
        var run = game.Battle;
        // The first arm that matches gives the reason to log, and the null test at the top
        // protects those below. The record must repeat the wave and gold of the accepted end
        // report, and may hold up to two more wave records than the end wave, so 12 for wave 10.
        string? refusal = run == null || !run.Ended ? "no ended battle"
            : run.FightRecordSeen ? "a second record"
            : info.playerID != game.State.Id ? $"player id {info.playerID}"
            : info.total_floor != run.EndWave || info.gold != run.EndGold ? "figures that differ from the end report"
            : info.floorInfo.Count > run.EndWave + 2 ? $"{info.floorInfo.Count} wave records"
            : info.floorInfo.Exists(f => f.floor > PassWaveOf(run)) ? "a wave beyond the pass wave"
            : null;
        if (refusal != null)
        {
            Log($"[game] fight record of player {game.State.Id} refused: {refusal}");
            return;
        }
        run!.FightRecordSeen = true;
    }

    private void OnWeapons(GameSession game, SectorSendWeaponInfo_C2S_2_17 request)
    {
        var run = game.Battle;
        // The list may hold one entry more than the end wave, so a battle that ended at wave 0 can
        // still report one weapon. A longer list is dropped whole, while an unknown weapon below
        // is skipped on its own.
        if (run == null || !run.Ended || request.weaponList.Count > run.EndWave + 1)
        {
            Log($"[game] weapon list of player {game.State.Id} refused ({request.weaponList.Count} entries)");
            return;
        }
        var state = game.State;
        foreach (var pick in request.weaponList)
        {
            if (!Content.Weapons.ContainsKey(pick.key * 1000))
            {
                Log($"[game] weapon list of player {state.Id}: unknown weapon {pick.key}; skipped");
                continue;
            }
            var entry = state.Handbooks.Find(h => h.id == pick.key);
            if (entry == null)
            {
                // The new entry is added to the player's list and also kept in the local variable,
                // so the lines below treat new and old entries alike. It starts with skin 0 as its
                // only listed skin.
                state.Handbooks.Add(entry = new PHandbook { id = pick.key, skins = [0] });
            }
            // Each listing counts, so a weapon named twice in one list gains 2. The time is set
            // only when the entry first becomes active and is not moved by later battles.
            entry.exp++;
            if (!entry.active)
            {
                entry.active = true;
                entry.time = Now().Ticks;
            }
        }
        Save(state);
    }

    private uint ExtraGold(PlayerState state, uint diff)
    {
        // The first element of Affix is the difficulty the choice applies to and the rest are
        // affix ids, so fewer than two elements means no affix is chosen. A choice made for
        // another difficulty earns nothing.
        if (state.Affix.Count < 2 || state.Affix[0] != diff)
        {
            return 0;
        }
        uint sum = 0;
        for (int i = 1; i < state.Affix.Count; i++)
        {
            sum += Content.Affixes.TryGetValue(state.Affix[i], out var row) ? row.reward : 0;
        }
        // The bonus grows with the difficulty: rewards of 10 and 15 at difficulty 2 give 25 × 4 =
        // 100 gold. An affix missing from the table adds 0.
        return sum * (diff + 2);
    }

    private int AffixPercent(PlayerState state, uint diff)
    {
        if (state.Affix.Count < 2 || state.Affix[0] != diff)
        {
            return 0;
        }
        // The same sum as in ExtraGold but without the difficulty factor, so rewards of 10 and 15
        // are stored as 25 in the progress record.
        int sum = 0;
        for (int i = 1; i < state.Affix.Count; i++)
        {
            sum += Content.Affixes.TryGetValue(state.Affix[i], out var row) ? (int)row.reward : 0;
        }
        return sum;
    }

    private void AdvanceTasks(PlayerState state, uint wave)
    {
        foreach (var task in state.Tasks)
        {
            // A task that is no longer running keeps its value, and one whose row is missing from
            // the task table is left untouched rather than removed.
            if (task.status != TaskRunning || !Content.Tasks.TryGetValue(task.task_id, out var row))
            {
                continue;
            }
            // task types: 0 battles fought today, 1 best wave today
            task.value = row.type == 0 ? task.value + 1 : Math.Max(task.value, wave);
            // A negative goal in the table is never met; testing the sign first also keeps the
            // cast from turning it into a huge number. A goal of 0 is met by the first battle that
            // ends.
            if (row.value >= 0 && task.value >= (uint)row.value)
            {
                task.status = TaskClaimable;
            }
        }
        // Sorting comes after the loop because statuses may just have changed. List.Sort does not
        // keep equal items in order, so the task id breaks ties and gives the client a steady
        // list.
        state.Tasks.Sort((a, b) => a.status != b.status ? a.status.CompareTo(b.status) : a.task_id.CompareTo(b.task_id));
    }
}
