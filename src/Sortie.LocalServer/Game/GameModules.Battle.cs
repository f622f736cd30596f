/*
 * Handles the messages of one battle, from departure to the records sent after it, by checking
 * them against the BattleRun held in game.Battle. OnDepart creates the run, and OnWave moves its
 * LastWave, which OnPass and OnEnd measure their own reports against. A pass has to arrive before
 * the end report, because OnEnd closes the run, pays the gold and updates progress, counters and
 * tasks. Revives and catches need a run still open, while the fight record and the weapon list
 * need an ended one. A catch leaves its rolled values in the run, where OnReplaceValues picks them
 * up.
 */
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.LocalServer.Game;

/// <summary>Departure, wave and end reports, revive and catch: the server checks each against its own record.</summary>
internal sealed partial class GameModules
{
    /// <summary>
    /// Checks run from malformed request to locked sector or difficulty to missing leader, and the
    /// first that fails gives the code. Success replaces any earlier run, so its wave, revive and
    /// catch records are gone from then on.
    /// </summary>
    private void OnDepart(PlayerSession session, GameSession game, Request_2_2 request)
    {
        var state = game.State;
        ushort code = ResultCodes.Success;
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
        // A test switch can replace the computed code here, so the branch below follows the final
        // code and agrees with what the client is told.
        code = Code(SectorChallengeSector_S2C_2_2.Key, code);
        if (code == ResultCodes.Success)
        {
            game.Battle = new BattleRun { Mode = request.mode, Diff = request.diff, SectorId = request.sector_id };
            // The seed comes before the departure reply so the battle can use it from its start.
            Reply(session, SpecialModeData(state));
        }
        Reply(session, new SectorChallengeSector_S2C_2_2 { code = code, stamina = state.Stamina, magiccube = state.Magiccube });
    }

    /// <summary>Every open sector up to and including the first one not yet passed.</summary>
    private static bool CanEnter(PlayerState state, uint sectorId)
    {
        // The order of state.Sectors is the unlock order. With A passed and B and C not, the walk
        // returns true at A or B, but a request for C stops at B and returns false. An id missing
        // from the list also ends in false.
        foreach (var sector in state.Sectors)
        {
            if (sector.sectorID == sectorId)
            {
                return true;
            }
            if (!sector.isActive)
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>
    /// Difficulty 0 needs no earlier result, and testing it first keeps the unsigned diff - 1 from
    /// wrapping. Difficulty 2, for example, needs Progress[1].wave to have reached PassWave.
    /// </summary>
    private static bool DifficultyOpen(PlayerState state, uint diff) =>
        diff == 0 || (diff - 1 < state.Progress.Count && state.Progress[(int)diff - 1].wave >= ServerContent.PassWave);

    /// <summary>
    /// The battle a report belongs to. A new player goes into the first sector's battle without a
    /// departure request; such a battle (sector 21, mode 1, difficulty 0) is accepted while that
    /// sector has not been passed.
    /// </summary>
    private BattleRun? RunFor(GameSession game, uint mode, uint sectorId)
    {
        // An existing run is returned even when it has ended or belongs to another sector or mode,
        // so callers must compare those themselves.
        if (game.Battle is { } run)
        {
            return run;
        }
        // isActive is set by OnPass, so here it means the sector has been passed. Once it is set,
        // a battle there needs a departure first.
        var first = game.State.Sectors.Find(s => s.sectorID == ServerContent.FirstSector);
        if (first != null && !first.isActive && sectorId == ServerContent.FirstSector && mode == 1)
        {
            game.Battle = new BattleRun { Mode = 1, Diff = 0, SectorId = ServerContent.FirstSector, Implicit = true };
            return game.Battle;
        }
        return null;
    }

    /// <summary>
    /// Accepts a wave number that stays level or rises by at most MaxWaveStep. With a step of 2 and
    /// LastWave 10, reports of 10 to 12 pass and 13 is refused. While LastWave is 0 the step limit
    /// is not applied, though the pass wave still caps the number. After the end report, a repeat
    /// of EndWave is still accepted.
    /// </summary>
    private void OnWave(PlayerSession session, GameSession game, Request_2_4 request)
    {
        ushort code;
        var run = RunFor(game, request.mode, request.sector_id);
        if (!DigestMatches(game, request.wave, request.code))
        {
            code = ResultCodes.BadDigest;
        }
        else if (run == null || run.SectorId != request.sector_id || run.Mode != request.mode)
        {
            code = ResultCodes.NoBattle;
        }
        else if (request.wave > PassWaveOf(run) || request.wave < run.LastWave
            || (run.LastWave > 0 && request.wave > run.LastWave + _options.Game.MaxWaveStep) || (run.Ended && request.wave != run.EndWave))
        {
            code = ResultCodes.Implausible;
        }
        else
        {
            run.LastWave = request.wave;
            code = ResultCodes.Success;
        }
        if (code != ResultCodes.Success)
        {
            _options.Log($"[game] wave report {request.wave} of player {game.State.Id} refused with {code}");
        }
        Reply(session, new SectorWaveInfo_S2C_2_4 { code = Code(SectorWaveInfo_S2C_2_4.Key, code) });
    }

    /// <summary>
    /// Relies on the waves already reported: LastWave must have reached the pass wave of the run.
    /// An ended run is refused, so the client has to send this before its end report.
    /// </summary>
    private void OnPass(PlayerSession session, GameSession game, Request_2_6 request)
    {
        var state = game.State;
        var sector = state.Sectors.Find(s => s.sectorID == request.sector_id);
        var run = game.Battle;
        ushort code = sector == null ? ResultCodes.BadRequest
            : run == null || run.SectorId != request.sector_id || run.Ended ? ResultCodes.NoBattle
            : run.LastWave < PassWaveOf(run) ? ResultCodes.Implausible
            : ResultCodes.Success;
        code = Code(SectorPassSector_S2C_2_6.Key, code);
        if (code == ResultCodes.Success)
        {
            run!.Passed = true;
            // A sector passed before is left as it is, so repeating it does not raise the
            // SectorsPassed counter again.
            if (!sector!.isActive)
            {
                sector.isActive = true;
                // The counter list may be shorter than this index. The count then starts at 1, and
                // SetCareer fills the gap with zeros.
                SetCareer(state, Career.SectorsPassed, state.Career.Count > Career.SectorsPassed ? state.Career[Career.SectorsPassed] + 1 : 1);
                UpdateAchievements(state);
            }
            Save(state);
        }
        // A refused pass still answers with a sector record, one that carries just the requested
        // id.
        Reply(session, new SectorPassSector_S2C_2_6 { code = code, info = code == ResultCodes.Success ? sector! : new PSector { sectorID = request.sector_id } });
    }

    /// <summary>The pass wave of the battle's mode and sector.</summary>
    private uint PassWaveOf(BattleRun run) => _content.PassWaveOf(run.Mode, run.SectorId);

    /// <summary>The most gold the waves 1 to <paramref name="wave"/> can drop.</summary>
    private uint MaxBattleGold(uint wave)
    {
        // Summed in 64 bits and capped at uint.MaxValue on return, so a large total cannot wrap
        // round to a small limit.
        ulong sum = 0;
        // The wave must be bounded before the call, as the loop runs once per wave. OnEnd does so
        // by testing the pass wave earlier in the same condition.
        for (uint i = 1; i <= wave; i++)
        {
            sum += ServerContent.WaveAward(i) * (ulong)_options.Game.DropGoldFactor;
        }
        return (uint)Math.Min(uint.MaxValue, sum);
    }

    /// <summary>
    /// Settles a battle once: run.Ended refuses a second report, so the gold is not paid twice. The
    /// digest covers wave plus gold with wrapping addition, and the client has to compute the same
    /// sum.
    /// </summary>
    private void OnEnd(PlayerSession session, GameSession game, Request_2_3 request)
    {
        var state = game.State;
        var run = RunFor(game, request.mode, request.sector_id);
        ushort code;
        if (!DigestMatches(game, unchecked(request.wave + request.gold), request.code))
        {
            code = ResultCodes.BadDigest;
        }
        else if (run == null || run.Ended || run.SectorId != request.sector_id || run.Mode != request.mode || run.Diff != request.diff)
        {
            code = ResultCodes.NoBattle;
        }
        else if (request.wave > PassWaveOf(run) || request.wave < run.LastWave || request.wave > run.LastWave + _options.Game.MaxWaveStep
            || request.gold > MaxBattleGold(request.wave) || request.killboss > request.wave / 5 + 1)
        {
            // Besides the wave window, gold is capped by what the waves could drop and bosses by
            // wave / 5 + 1 in integer division, so wave 12 allows at most 3. Unlike in OnWave, the
            // step limit also holds while LastWave is 0.
            code = ResultCodes.Implausible;
        }
        else
        {
            code = ResultCodes.Success;
        }
        code = Code(SectorChallengeEnd_S2C_2_3.Key, code);
        if (code != ResultCodes.Success)
        {
            _options.Log($"[game] battle end of player {state.Id} (wave {request.wave}, gold {request.gold}) refused with {code}");
            Reply(session, new SectorChallengeEnd_S2C_2_3 { code = code, total_play = state.TotalPlay });
            return;
        }
        // EndWave and EndGold are kept because the fight record and weapon list that follow are
        // compared with them.
        run!.Ended = true;
        run.EndWave = request.wave;
        run.EndGold = request.gold;
        run.LastWave = request.wave;
        int diff = (int)request.diff;
        var best = state.Progress[diff];
        uint award = 0;
        // Wave awards are paid for waves beyond the best of this difficulty. With a best of 10 and
        // a report of 12, waves 11 and 12 pay; a report of 10 or less pays nothing here.
        for (uint i = best.wave + 1; i <= request.wave; i++)
        {
            award += ServerContent.WaveAward(i);
        }
        uint extra = ExtraGold(state, request.diff);
        // Add stops at uint.MaxValue instead of wrapping, so a huge sum cannot turn into a small
        // one.
        uint earned = Add(Add(request.gold, award), extra);
        state.Gold = Add(state.Gold, earned);
        state.TodayGold = Add(state.TodayGold, earned);
        state.TotalPlay++;
        // A farther wave replaces the record; at the same nonzero wave, a smaller result does. The
        // record's diff field holds that result, not the difficulty, which is the list index. With
        // wave 30 and result 500 stored, a second wave 30 with 450 wins and one with 500 does not.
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
                // Integer division drops the last three digits of the first fighter's number, so
                // 12003 is stored as 12.
                state.PassFighters[diff].fighters = [request.fighters[0] / 1000];
            }
        }
        // The counters are set before UpdateAchievements is called, since achievement rows refer
        // to them. Battles copies TotalPlay, which was raised above, and BestWave keeps the larger
        // value.
        SetCareer(state, Career.Battles, state.TotalPlay);
        SetCareer(state, Career.BestWave, Math.Max(state.Career[Career.BestWave], request.wave));
        SetCareer(state, Career.Bosses, state.Career[Career.Bosses] + request.killboss);
        SetCareer(state, Career.Gold, Add(state.Career[Career.Gold], earned));
        UpdateAchievements(state);
        AdvanceTasks(state, request.wave);
        Save(state);
        Reply(session, new SectorChallengeEnd_S2C_2_3 { code = code, total_play = state.TotalPlay });
        PushMoney(session, state);
        PushProgress(session, state);
        PushTasks(session, state);
    }

    /// <summary>
    /// Sends no reply; a refusal is just logged. The record must repeat the wave and gold of the
    /// accepted end report, and one is taken per battle. It changes nothing but the run's
    /// FightRecordSeen flag.
    /// </summary>
    private void OnFightRecord(GameSession game, Request_2_13 request)
    {
        var info = request.info;
        var run = game.Battle;
        string? refusal = run == null || !run.Ended ? "no ended battle"
            : run.FightRecordSeen ? "a second record"
            : info.playerID != game.State.Id ? $"player id {info.playerID}"
            : info.total_floor != run.EndWave || info.gold != run.EndGold ? "figures that differ from the end report"
            : info.floorInfo.Count > run.EndWave + 2 ? $"{info.floorInfo.Count} wave records"
            : info.floorInfo.Exists(f => f.floor > PassWaveOf(run)) ? "a wave beyond the pass wave"
            : null;
        if (refusal != null)
        {
            _options.Log($"[game] fight record of player {game.State.Id} refused: {refusal}");
            return;
        }
        run!.FightRecordSeen = true;
    }

    /// <summary>
    /// Runs after the end report, since the list length is limited by EndWave + 1: a battle ended
    /// at wave 10 may list up to 11 weapons. No reply is sent.
    /// </summary>
    private void OnWeapons(GameSession game, Request_2_17 request)
    {
        var run = game.Battle;
        if (run == null || !run.Ended || request.weaponList.Count > run.EndWave + 1)
        {
            _options.Log($"[game] weapon list of player {game.State.Id} refused ({request.weaponList.Count} entries)");
            return;
        }
        var state = game.State;
        foreach (var pick in request.weaponList)
        {
            // Content keys are the weapon number times 1000, so pick 12 is looked up as 12000. An
            // unknown pick is skipped and the others still count.
            if (!_content.Weapons.ContainsKey(pick.key * 1000))
            {
                _options.Log($"[game] weapon list of player {state.Id}: unknown weapon {pick.key}; skipped");
                continue;
            }
            var entry = state.Handbooks.Find(h => h.id == pick.key);
            if (entry == null)
            {
                state.Handbooks.Add(entry = new PHandbook { id = pick.key, skins = [0] });
            }
            // A weapon listed twice gains 2 here. The time is stamped when the entry first becomes
            // active and is kept after that.
            entry.exp++;
            if (!entry.active)
            {
                entry.active = true;
                entry.time = Now().Ticks;
            }
        }
        Save(state);
    }

    /// <summary>
    /// Type 0 pays with one revive item, type 1 with gold. Funds are checked before the code is
    /// settled, and payment waits until after it, so a refusal costs nothing and does not use up
    /// one of the battle's revives.
    /// </summary>
    private void OnRevive(PlayerSession session, GameSession game, Request_1_9 request)
    {
        var state = game.State;
        var fighter = state.Fighters.Find(f => f.fighterID == request.fighterID);
        ushort code;
        var changed = Changed.None;
        if (game.Battle == null || game.Battle.Ended)
        {
            code = ResultCodes.NoBattle;
        }
        else if (fighter == null || fighter.status != StatusOwned)
        {
            code = ResultCodes.UnknownFighter;
        }
        else if (game.Battle.Revives >= _options.Game.MaxRevivesPerBattle)
        {
            code = ResultCodes.Implausible;
        }
        else if (request.type == 0)
        {
            code = GoodsCount(state, ReviveGoods) > 0 ? ResultCodes.Success : ResultCodes.NoMoney;
        }
        else if (request.type == 1)
        {
            code = state.Gold >= ReviveGold ? ResultCodes.Success : ResultCodes.NoMoney;
        }
        else
        {
            code = ResultCodes.BadRequest;
        }
        code = Code(LoginAlive_S2C_1_9.Key, code);
        if (code == ResultCodes.Success)
        {
            game.Battle!.Revives++;
            if (request.type == 0)
            {
                TakeGoods(session, state, ReviveGoods, 1);
            }
            else
            {
                // Pay sets changed to Money, which makes the Push after the reply send the new
                // balance. The item branch leaves changed at None.
                Pay(state, 1, (int)ReviveGold, out changed);
            }
            Save(state);
        }
        Reply(session, new LoginAlive_S2C_1_9 { code = code, fighterID = request.fighterID });
        Push(session, state, changed);
    }

    private const uint ReviveGold = 100;

    /// <summary>
    /// Takes a catch during an open battle if the role has a positive first probability and the
    /// battle's catch limit is not reached. The digest value packs fighter and skin as fighter *
    /// 1000 + skin, so 12 and 3 give 12003.
    /// </summary>
    private void OnCatch(PlayerSession session, GameSession game, Request_3_7 request)
    {
        var state = game.State;
        var run = game.Battle;
        var fighter = state.Fighters.Find(f => f.fighterID == request.fighterID);
        var skin = fighter?.skinList.Find(s => s.skin == request.skin);
        var role = _content.Role(request.fighterID, request.skin);
        ushort code = !DigestMatches(game, unchecked(request.fighterID * 1000 + request.skin), request.code) ? ResultCodes.BadDigest
            : run == null || run.Ended ? ResultCodes.NoBattle
            : fighter == null || skin == null || role == null ? ResultCodes.UnknownFighter
            : role.probability.Count == 0 || role.probability[0] <= 0 || run.Catches >= _options.Game.MaxCatchesPerBattle ? ResultCodes.Implausible
            : ResultCodes.Success;
        code = Code(FighterCatch_S2C_3_7.Key, code);
        if (code != ResultCodes.Success)
        {
            _options.Log($"[game] catch of {request.fighterID}/{request.skin} by player {state.Id} refused with {code}");
            Reply(session, new FighterCatch_S2C_3_7 { code = code, skin = request.skin });
            return;
        }
        run!.Catches++;
        var changed = Changed.None;
        // Chips are the substitute when both the fighter and the skin are already owned. An owned
        // fighter with a new skin gains just the skin, and keeps the skin it wears and its level.
        if (fighter!.status == StatusOwned && skin!.isOwn)
        {
            state.Chips = Add(state.Chips, ChipsForDiff(run.Diff));
            changed |= Changed.Chips;
        }
        else
        {
            if (fighter.status != StatusOwned)
            {
                fighter.status = StatusOwned;
                fighter.skin = request.skin;
                fighter.level = Math.Max(fighter.level, 1);
            }
            skin!.isOwn = true;
        }
        var values = new List<PKv>();
        for (uint kind = 1; kind <= 2; kind++)
        {
            // The upper bound of Next is exclusive, so keys 1 and 2 each get a value from 1 to 10.
            values.Add(new PKv { key = kind, val = _random.Next(1, 11) });
        }
        // Kept so that OnReplaceValues can check the client's answer against the server's roll. A
        // later catch overwrites it, so the latest one can be applied.
        run.LastCatch = (request.fighterID, request.skin, values);
        SetCareer(state, Career.Catches, (state.Career.Count > Career.Catches ? state.Career[Career.Catches] : 0) + 1);
        UpdateAchievements(state);
        Save(state);
        Reply(session, new FighterCatch_S2C_3_7 { code = code, fighter = fighter, skin = request.skin, other_value = values });
        Push(session, state, changed);
    }

    /// <summary>
    /// Gives 3 plus the difficulty up to 4, then 8 for both 5 and 6. Anything beyond the seven
    /// difficulties gives 0.
    /// </summary>
    private static uint ChipsForDiff(uint diff) => diff switch { 0 => 3, 1 => 4, 2 => 5, 3 => 6, 4 => 7, 5 or 6 => 8, _ => 0 };

    /// <summary>
    /// Writes the values of the last catch onto the skin, if fighter, skin and values all match
    /// that catch. The run need not be open, so this still works after the end report, until
    /// another departure replaces the run.
    /// </summary>
    private void OnReplaceValues(PlayerSession session, GameSession game, Request_3_12 request)
    {
        var last = game.Battle?.LastCatch;
        ushort code = !DigestMatches(game, unchecked(request.fighterID * 1000 + request.skin), request.code) ? ResultCodes.BadDigest
            : last == null || last.Value.Fighter != request.fighterID || last.Value.Skin != request.skin ? ResultCodes.NoBattle
            : !SameValues(last.Value.Values, request.other_value) ? ResultCodes.Implausible
            : ResultCodes.Success;
        code = Code(FighterReplace_S2C_3_12.Key, code);
        if (code == ResultCodes.Success)
        {
            var skin = game.State.Fighters.Find(f => f.fighterID == request.fighterID)?.skinList.Find(s => s.skin == request.skin);
            if (skin != null)
            {
                // The server's own values of the catch, never the client's copy.
                skin.other_value = last!.Value.Values;
            }
            // Clearing the catch makes it usable once; a repeated request then finds none and gets
            // NoBattle.
            game.Battle!.LastCatch = null;
            Save(game.State);
        }
        Reply(session, new FighterReplace_S2C_3_12 { code = code });
    }

    /// <summary>
    /// Compares position by position, so the same pairs in another order count as different.
    /// </summary>
    private static bool SameValues(List<PKv> a, List<PKv> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].key != b[i].key || a[i].val != b[i].val)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Affix[0] is the difficulty the modifiers were made for, and the ids follow it. With a list
    /// for difficulty 1 and rewards of 10 and 15, the sum 25 times (1 + 2) gives 75 gold. Another
    /// difficulty or a list without ids gives 0, and an unknown id adds nothing.
    /// </summary>
    private uint ExtraGold(PlayerState state, uint diff)
    {
        if (state.Affix.Count < 2 || state.Affix[0] != diff)
        {
            return 0;
        }
        uint sum = 0;
        for (int i = 1; i < state.Affix.Count; i++)
        {
            sum += _content.Affixes.TryGetValue(state.Affix[i], out var row) ? row.reward : 0;
        }
        return sum * (diff + 2);
    }

    /// <summary>
    /// The same walk as ExtraGold without the difficulty factor, so rewards of 10 and 15 give 25.
    /// OnEnd stores it with a new best record.
    /// </summary>
    private int AffixPercent(PlayerState state, uint diff)
    {
        if (state.Affix.Count < 2 || state.Affix[0] != diff)
        {
            return 0;
        }
        int sum = 0;
        for (int i = 1; i < state.Affix.Count; i++)
        {
            sum += _content.Affixes.TryGetValue(state.Affix[i], out var row) ? (int)row.reward : 0;
        }
        return sum;
    }

    private void AdvanceTasks(PlayerState state, uint wave)
    {
        foreach (var task in state.Tasks)
        {
            if (task.status != TaskRunning || !_content.Tasks.TryGetValue(task.task_id, out var row))
            {
                continue;
            }
            // task types: 0 battles fought today, 1 best wave today
            task.value = row.type == 0 ? task.value + 1 : Math.Max(task.value, wave);
            // A negative target is ruled out before the cast, which would turn it into a huge
            // unsigned number. A task of type 0 with target 3 and value 2 reaches 3 with this
            // battle and becomes claimable.
            if (row.value >= 0 && task.value >= (uint)row.value)
            {
                task.status = TaskClaimable;
            }
        }
        // The status numbers give the order: claimable (1), running (2), taken (3), with ties
        // broken by task id. Sorting waits until the loop is over, because changing the list
        // inside the foreach would make it throw.
        state.Tasks.Sort((a, b) => a.status != b.status ? a.status.CompareTo(b.status) : a.task_id.CompareTo(b.task_id));
    }
}
