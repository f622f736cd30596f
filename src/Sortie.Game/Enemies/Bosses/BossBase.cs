/*
 * Holds a boss's parts grouped by phase, together with the behaviour row that SetInfo looks up.
 * CreatePart builds the parts from the monster row and stamps each with its phase index. A derived
 * class sets _currentPhases, calls ActivePhasePart to wake that phase and asks PhaseCleared after
 * part deaths; a phase that was not woken never counts as cleared.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>A boss's parts per phase and its behaviour row.</summary>
public class BossBase : EnemyBase
{
    protected List<BossPaoBase> _bossParts = new();
    protected int _changePhases;
    protected int _currentPhases = -1;
    /// <summary>
    /// The outer index is the phase, the inner lists hold the monster ids of its parts.
    /// </summary>
    protected List<List<uint>> _phasesInfo = new();
    protected SysAiData? _aiData;

    // phases whose parts were woken: only such a phase can be cleared
    protected readonly HashSet<int> _activatedPhases = new();

    public IReadOnlyList<BossPaoBase> bossParts => _bossParts;
    public SysAiData? aiData => _aiData;
    public int CurrentPhase => _currentPhases;

    /// <summary>
    /// Takes the first ai id as the behaviour row. A missing id or row is logged and replaced by an
    /// empty row; without a monster row the method leaves _aiData untouched.
    /// </summary>
    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        var row = monsterVo?.sysMonsterData;
        if (row is null) return;
        _aiData = row.ai.Count > 0 ? DataCenter.Instance.getSysVoByID<SysAiData>(row.ai[0]) : null;
        if (_aiData is null)
        {
            DebugLog.Error($"boss {row.id}: no boss behaviour row {(row.ai.Count > 0 ? row.ai[0].ToString(CultureInfo.InvariantCulture) : "(no ai id)")}; it fights with an empty one");
            _aiData = new SysAiData();
        }
    }

    /// <summary>
    /// Turns children of the model, found by each part row's resourcesID, into boss parts. An id
    /// with no row, no child or a result of another type is left out, and the rest are still made.
    /// It needs _model and starts from empty lists, so parts of an earlier life do not count.
    /// </summary>
    public void CreatePart()
    {
        _bossParts = new List<BossPaoBase>();
        _activatedPhases.Clear();
        var row = Row;
        _phasesInfo = row.other ?? new List<List<uint>>();
        if (_phasesInfo.Count == 0)
        {
            DebugLog.Warning($"boss {row.id}: the monster row lists no parts; no phase can end through part deaths");
            return;
        }
        var battle = Battle.Director;
        var affix = AffixManager.Instance;
        for (int i = 0; i < _phasesInfo.Count; i++)
        {
            foreach (var id in _phasesInfo[i])
            {
                var partRow = DataCenter.Instance.getSysVoByID<SysMonsterData>(id);
                if (partRow is null) continue;
                var child = _model?.transform.Find(partRow.resourcesID);
                if (child is null)
                {
                    DebugLog.Error($"boss {row.id}: the model has no part child \"{partRow.resourcesID}\" for part monster {id}; the part is left out");
                    continue;
                }
                var made = EnemyFactory.Instance.GetEnemy(id, null, null, child.gameObject, Vector3.Zero, false, null);
                if (made is not BossPaoBase part)
                {
                    DebugLog.Error($"boss {row.id}: monster {id} of phase {i} is not a boss part (type {partRow.type}); it is left out");
                    continue;
                }
                part.phase = i;
                // The factors multiply: 1000 base health with ratios 1.2, 1.5 and 1 gives 1800,
                // and the part starts at that full value.
                float hp = partRow.hp;
                hp *= affix.GetPercentValueByType(AffixManager.TYPE_ADD_HP);
                hp *= battle.GetBossBloodRatio();
                hp *= affix.GetPercentValueByType(AffixManager.TYPE_BOSS_ADD_HP);
                part.curHP = part.maxHP = hp;
                _bossParts.Add(part);
            }
        }
    }

    public void ActivePhasePart()
    {
        // Recorded even if the phase has no parts; PhaseCleared then returns true for it at the
        // next check.
        _activatedPhases.Add(_currentPhases);
        foreach (var p in _bossParts)
            if (p.phase == _currentPhases) p.ActiveLive(true);
    }

    public void SetShootAble(bool value, int phase)
    {
        foreach (var p in _bossParts)
            if (p.phase == phase) p.AcitveShoot(value);
    }

    /// <summary>
    /// True once the phase's parts were woken and none of its counted parts (those without an
    /// activation condition) lives.
    /// </summary>
    public bool PhaseCleared(int phase)
    {
        if (!_activatedPhases.Contains(phase)) return false;
        foreach (var p in _bossParts)
        {
            if (p.phase != phase || p.curHP <= 0) continue;
            // Parts with an activation condition do not hold the phase up, so it can clear while
            // such a part still lives.
            if (p.AipartData is { active_condition.Count: > 0 }) continue;
            return false;
        }
        return true;
    }
}
