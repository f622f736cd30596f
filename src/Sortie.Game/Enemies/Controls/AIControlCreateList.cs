/*
 * Spawns escorts for a carrier and ties them to its life. Init reads the parents, draws the
 * difficulty and calls CreateList for sub types 1 and 2, which makes one spawner for each
 * formation row it takes. Update runs the spawners until they finish; each spawned enemy arrives
 * through the CREATE_ENEMY event in CreateHandle and joins the escort list. SetStatus and Dead
 * then act on that list, passing over escorts that are dead or in another life.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// Control 10: an escort carrier. It spawns two formations of formation type 401 at a difficulty drawn
/// from 7 to 11 under two of its child points, one as laid out and one mirrored; its escorts take its
/// status changes and end with it.
/// </summary>
public sealed class AIControlCreateList : AIControlBase
{
    public const uint FormationType = 401;

    /// <summary>
    /// The life is stored beside the enemy because the same object can come back in a later life,
    /// and then it is no longer this carrier's escort.
    /// </summary>
    private readonly List<(EnemyBase enemy, int life)> _enemyList = new();
    private int _autoFall;
    private readonly List<Transform?> _parants = new();
    private readonly List<CreateListByArray> _progresses = new();
    private MyEventDispatcher.CallBack? _createHandle;

    public AIControlCreateList(AIControlEnemy actor) : base(actor) { }

    public int Difficulty { get; private set; }
    public IReadOnlyList<CreateListByArray> Progresses => _progresses;

    /// <summary>The escorts spawned in this life that are still in the life they were spawned in.</summary>
    public IEnumerable<EnemyBase> Escorts
    {
        get
        {
            foreach (var (e, life) in _enemyList)
                if (e.IsLife(life)) yield return e;
        }
    }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        _parants.Clear();
        if (param is not null)
            for (int i = 1; i < param.Count; i++)
            {
                var t = actor.Model?.transform.Find(param[i].Trim());
                if (t is null) DebugLog.Warning($"AIControlCreateList of monster {actor.monsterVo?.id}: the model has no child \"{param[i]}\"; its escorts have no parent");
                // A child not found is still added, as null, to keep the positions: sub type 2
                // reads entry 1 whatever became of entry 0.
                _parants.Add(t);
            }
        var r = CombatRandom.Source;
        float v = r.value;
        _autoFall = ParamInt(0);
        int d = r.Range(7, 12);
        Difficulty = d;
        DebugLog.Info("diff = " + d.ToString(CultureInfo.InvariantCulture));
        // The two calls get opposite flags, so one formation uses row keys 1 and 3 and the other 2
        // and 4. A draw of 0.7 gives sub type 1 the keys 1 and 3.
        CreateList(1, (uint)d, v > 0.5f);
        CreateList(2, (uint)d, !(v > 0.5f));
        // Runs the spawners once during set-up instead of waiting for the next frame's update.
        Update();
    }

    private Transform? Parent(int subType) => subType - 1 < _parants.Count ? _parants[subType - 1] : null;

    public void CreateList(uint sub_type, uint difficult, bool randomValue)
    {
        var rows = ArrayDataManager.Instance.GetDifficultDic(FormationType, difficult);
        if (rows is null)
        {
            DebugLog.Warning($"AIControlCreateList of monster {actor.monsterVo?.id}: formation type {FormationType} has no rows at difficulty {difficult}; no escorts");
            return;
        }
        // The first key supplies one row picked at random; the key two higher supplies all of its
        // rows.
        uint pickKey = randomValue ? 1u : 2u;
        if (rows.TryGetValue(pickKey, out var pick) && pick.Count > 0)
            CreateProgress(sub_type, pick[CombatRandom.Source.Range(0, pick.Count)], Parent((int)sub_type));
        else DebugLog.Warning($"AIControlCreateList of monster {actor.monsterVo?.id}: formation type {FormationType} at difficulty {difficult} has no rows under key {pickKey}");
        if (rows.TryGetValue(randomValue ? 3u : 4u, out var all))
            foreach (var row in all) CreateProgress(sub_type, row, Parent((int)sub_type));
    }

    public void CreateProgress(uint type, SysArrayData arrayData, Transform? parent)
    {
        var spawner = new CreateListByArray(type, arrayData, actor.monsterVo?.waveInfo as WaveInfo, parent, _autoFall);
        // One delegate serves every spawner and is the one handed back when the listener is
        // removed.
        _createHandle ??= CreateHandle;
        spawner.addEventListener(CreateListByArray.CREATE_ENEMY, _createHandle);
        _progresses.Add(spawner);
    }

    public void CreateHandle(MyEvent e)
    {
        if (!Alive) return;
        if (e.data is EnemyBase enemy) _enemyList.Add((enemy, enemy.Life));
    }

    public override void Update()
    {
        // Goes backwards so that removing a finished spawner does not shift those still to be
        // visited. A spawner whose Update returns true is finished.
        for (int i = _progresses.Count - 1; i >= 0; i--)
        {
            if (!_progresses[i].Update()) continue;
            if (_createHandle is not null) _progresses[i].removeEventListener(CreateListByArray.CREATE_ENEMY, _createHandle);
            _progresses.RemoveAt(i);
        }
    }

    public override void SetStatus(uint status)
    {
        foreach (var (e, life) in _enemyList)
            if (e.IsLife(life) && !e.IsDeadInLife) e.SetStatus(status);
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        // an escort already dead, gone or reused is left alone
        var list = _enemyList.ToArray();
        // The list is emptied before any escort is ended, and the loop works on the copy, so
        // nothing set off by an escort's end can disturb it.
        _enemyList.Clear();
        foreach (var (e, life) in list)
        {
            if (!e.IsLife(life) || e.IsDeadInLife) continue;
            // Escorts die only when the carrier died; for any other reason they just leave the
            // view.
            if (reson != RemoveEnemyReson.DEAD) e.SetOutOfView();
            else e.SetDead();
        }
        if (_createHandle is not null)
            foreach (var p in _progresses) p.removeEventListener(CreateListByArray.CREATE_ENEMY, _createHandle);
        // With the list empty, Update no longer drives spawners that had not finished.
        _progresses.Clear();
    }
}
