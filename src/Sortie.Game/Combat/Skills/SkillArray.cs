/*
 * Spawns enemy formations on a schedule and runs until all of them are done. Start reads triples
 * of time, type and difficulty and draws one random formation for each. Update spawns those that
 * are due, steps the live spawns and returns true once both lists are empty.
 */
using Sortie.Data.Records;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>11: spawns enemy formations at given times.</summary>
public sealed class SkillArray : SkillLogicBase
{
    public readonly List<ProgressInfo> _progressInfos = new();
    public readonly List<IFormationSpawn> _progress = new();
    public float _startTime;

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        _startTime = GetTime();
        var rnd = CombatRandom.Source;
        // An incomplete triple at the end is ignored: seven entries give two formations.
        for (int k = 0; k + 2 < data.data.Count; k += 3)
        {
            var info = new ProgressInfo { time = Number(k), type = (uint)Number(k + 1), difficult = (uint)Number(k + 2) };
            var dic = BattleContext.Current.Formations.GetDifficultDic(info.type, info.difficult);
            if (dic is { Count: > 0 })
            {
                // A dictionary has no index, so pick counts down while enumerating; a pick of 2
                // takes the third pair.
                int pick = rnd.Range(0, dic.Count);
                foreach (var pair in dic)
                    if (pick-- == 0) { info.listData.AddRange(pair.Value); break; }
            }
            _progressInfos.Add(info);
        }
        return true;
    }

    public override bool Update()
    {
        float elapsed = GetTime() - _startTime;
        // Both loops run backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _progressInfos.Count - 1; i >= 0; i--)
        {
            var info = _progressInfos[i];
            if (info.time > elapsed) continue;
            foreach (var row in info.listData)
                if (BattleContext.Current.Formations.CreateListByArray(1, row, 0) is { } spawn) _progress.Add(spawn);
            _progressInfos.RemoveAt(i);
        }
        for (int i = _progress.Count - 1; i >= 0; i--)
            if (_progress[i].Update()) _progress.RemoveAt(i);
        return _progressInfos.Count == 0 && _progress.Count == 0;
    }
}
