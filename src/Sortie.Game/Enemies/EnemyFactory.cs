using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// Makes every enemy-side actor from its monster id and pools idle ones by their model's resource id.
/// A pooled enemy keeps the class, model, hit shape and set-up of its first life; only the monster
/// id and row change on reuse.
/// </summary>
public sealed class EnemyFactory : Singleton<EnemyFactory>, IEnemySpawner
{
    private static EnemyBase MakeAI(GameObject go) => go.AddComponent<AIControlEnemy>();

    private static readonly EnemyKind s_default = new("AIControlEnemy", "enemy", MakeAI);

    /// <summary>Monster type → class and object name; types not listed make <see cref="AIControlEnemy"/> "enemy".</summary>
    public static readonly IReadOnlyDictionary<uint, EnemyKind> Kinds = new Dictionary<uint, EnemyKind>
    {
        [MonsterType.Meteorolite] = new("Meteorolite", "meteorolite", static go => go.AddComponent<Meteorolite>()),
        [MonsterType.Meteorolite_PAO] = s_default,
        [MonsterType.Boss] = new("Boss", "boss", static go => go.AddComponent<Boss>()),
        [MonsterType.BossPaoPart] = new("BossPaoBase", "bosspart", static go => go.AddComponent<BossPaoBase>()),
        [MonsterType.LaserGroup] = new("LaserGroup", "lasergroup", static go => go.AddComponent<LaserGroup>()),
        [MonsterType.LaserItem] = new("LaserItem", "laseritem", static go => go.AddComponent<LaserItem>()),
        [MonsterType.Mecha] = new("EnemyMecha", "mecha", static go => go.AddComponent<EnemyMecha>()),
        [MonsterType.BossBody] = new("BossPaoBase", "bosspart", static go => go.AddComponent<BossPaoBase>()),
        [MonsterType.AIControl] = s_default,
        [MonsterType.Battery_plane] = new("BatteryPlane", "plane", static go => go.AddComponent<BatteryPlane>()),
        [MonsterType.Battery] = new("BatteryBase", "battery", static go => go.AddComponent<BatteryBase>()),
        [MonsterType.Transport] = s_default,
    };

    public static EnemyKind KindOf(uint monsterType) => Kinds.TryGetValue(monsterType, out var k) ? k : s_default;

    public readonly Dictionary<string, List<EnemyBase>> _enemyPool = new(StringComparer.Ordinal);

    /// <summary>How many enemy objects were made (not reused) in this run.</summary>
    public int createdCount { get; private set; }

    /// <summary>Makes the factory the run's enemy factory for the battle.</summary>
    public static void Install() => BattleContext.Current.Enemies = Instance;

    public List<EnemyBase> GetList(string url)
    {
        if (!_enemyPool.TryGetValue(url, out var list))
        {
            list = new List<EnemyBase>();
            _enemyPool[url] = list;
        }
        return list;
    }

    FightActorBase? IEnemySpawner.GetEnemy(uint monsterId, Vector3 bornPos) => GetEnemy(monsterId, null, null, null, bornPos, false, null);

    FightActorBase? IEnemySpawner.GetEnemy(uint monsterID, WaveInfo? data, SysArrayData? arrayData, GameObject? model, Vector3 bornPos, bool preLoad, List<int>? otherData) =>
        GetEnemy(monsterID, data, arrayData, model, bornPos, preLoad, otherData);

    /// <summary>Kills the enemy as if shot down: it leaves through <see cref="SceneManager.RemoveEnemy"/> with reason DEAD.</summary>
    public void SetDead(FightActorBase enemy)
    {
        if (enemy is EnemyBase e)
        {
            // An enemy already dead in this life (lingering in its dead state) is not killed again.
            if (e.Exists() && !e.IsDeadInLife) e.SetDead();
            return;
        }
        // Anything else on the enemy list leaves as shot down.
        enemy.curHP = 0;
        SceneManager.Instance.RemoveEnemy(enemy, RemoveEnemyReson.DEAD);
        if (enemy.Exists()) Objects.Destroy(enemy.gameObject);
    }

    public void ResetBloodPointPos(FightActorBase enemy) => (enemy as EnemyBase)?.ResetBloodPointPos();

    public bool IsEnemyMecha(FightActorBase enemy) => enemy is EnemyMecha;

    public void DisposeMecha(FightActorBase enemy)
    {
        if (enemy is EnemyMecha mecha) mecha.Dispose();
        else if (enemy.Exists()) Objects.Destroy(enemy.gameObject);
    }

    public EnemyBase? GetEnemy(uint monsterID, Vector3 bornPos) => GetEnemy(monsterID, null, null, null, bornPos, false, null);

    /// <summary>A ready enemy of the monster row; null (logged) when the row is missing.</summary>
    /// <param name="data">The spawning wave, or null.</param>
    /// <param name="arrayData">The formation row, or null.</param>
    /// <param name="model">An existing object to use as the model, or null to load the row's.</param>
    /// <param name="bornPos">Where it is born; zero keeps the position it has.</param>
    /// <param name="preLoad">Skip the renewal.</param>
    /// <param name="otherData">Passed on as the value object's extra data.</param>
    public EnemyBase? GetEnemy(uint monsterID, object? data, SysArrayData? arrayData, GameObject? model, Vector3 bornPos, bool preLoad, object? otherData)
    {
        var row = DataCenter.Instance.getSysVoByID<SysMonsterData>(monsterID);
        if (row is null)
        {
            DebugLog.Error($"EnemyFactory: no monster row {monsterID}; nothing is spawned");
            return null;
        }
        var list = GetList(row.resourcesID);
        EnemyBase enemy;
        if (list.Count == 0)
        {
            enemy = Make(monsterID, row, model);
            createdCount++;
        }
        else
        {
            enemy = list[0];
            list.RemoveAt(0);
            enemy.monsterVo!.id = monsterID;
            enemy.monsterVo.sysMonsterData = row;
            // a new enemy's own object starts unturned, so a pooled one does too, whichever way its last
            // life left it (a spawner that turns it does so after the spawn)
            if (!ReferenceEquals(enemy.Model, enemy.gameObject)) enemy.transform.localRotation = Quaternion.Identity;
            enemy.gameObject.SetActive(true);
        }
        var vo = enemy.monsterVo!;
        vo.waveInfo = data;
        vo.arrayData = arrayData;
        vo.otherData = otherData;
        if (bornPos != Vector3.Zero) vo.bornPos = bornPos;
        if (preLoad) return enemy;
        try
        {
            enemy.ReNew();
        }
        catch (Exception ex)
        {
            DebugLog.Error($"EnemyFactory: monster {monsterID} could not be renewed: {ex}");
            throw;
        }
        return enemy;
    }

    private static bool PartRule(SysMonsterData row)
    {
        if (row.type != MonsterType.BossPaoPart && row.type != MonsterType.BossBody) return false;
        if (row.ai.Count == 0) return false;
        return DataCenter.Instance.getSysVoByID<SysAipartData>(row.ai[0], false) is { setwithoutParent: true };
    }

    private static EnemyBase Make(uint monsterID, SysMonsterData row, GameObject? model)
    {
        var kind = KindOf(row.type);
        if (!kind.built)
            DebugLog.Warning($"EnemyFactory: monster {monsterID} is of type {row.type}, whose class {kind.className} is not built yet; it is made as AIControlEnemy");
        var vo = new MonsterVo
        {
            resourcesID = row.resourcesID,
            id = monsterID,
            sysMonsterData = row,
            actorType = ActorType.Enemy,
            groupType = (GroupType)row.groupType,
            type = (int)row.type,
        };
        EnemyBase enemy;
        if (PartRule(row))
        {
            if (model is null)
            {
                DebugLog.Warning($"EnemyFactory: part monster {monsterID} is set without a parent but no model was handed in; its model \"{row.resourcesID}\" is loaded into a new object");
                if (ResourcesManager.GetRes(row.resourcesID) is GameObject template) model = Objects.Instantiate(template);
            }
            if (model is not null)
            {
                enemy = kind.make(model);
                enemy.SetModelWithoutParent(model);
                enemy.SetInfo(vo);
                return enemy;
            }
        }
        var go = new GameObject(kind.objectName);
        enemy = kind.make(go);
        if (model is not null) enemy.SetModel(model);
        enemy.SetInfo(vo);
        return enemy;
    }

    /// <summary>Parks an enemy in the pool of its model (once: a second park leaves one entry).</summary>
    public void Cycle(EnemyBase value)
    {
        var list = GetList(value.monsterVo!.resourcesID);
        if (list.Contains(value)) return;
        list.Add(value);
        value.transform.SetParent(null, true);
        value.gameObject.SetActive(false);
    }

    /// <summary>Forgets every pooled enemy; the objects are not destroyed.</summary>
    public void ClearPool() => _enemyPool.Clear();
}
