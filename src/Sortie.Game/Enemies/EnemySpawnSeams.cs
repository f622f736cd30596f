using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// What the battle flow asks of the enemy side: the enemy factory with a wave, formation row, model
/// and formation data, its pool, and the few enemy operations the director, the actor lists and the
/// formations call.
/// </summary>
public interface IEnemySpawner
{
    /// <summary>An enemy of that monster row, set up (and renewed unless <paramref name="preLoad"/>), not placed and not registered; null when it cannot be made.</summary>
    FightActorBase? GetEnemy(uint monsterID, WaveInfo? data, SysArrayData? arrayData, GameObject? model, Vector3 bornPos, bool preLoad, List<int>? otherData);

    /// <summary>Forgets every idle pooled enemy (the objects are not destroyed).</summary>
    void ClearPool();

    /// <summary>Kills the enemy as if shot down: it leaves through <see cref="SceneManager.RemoveEnemy"/> with reason DEAD.</summary>
    void SetDead(FightActorBase enemy);

    /// <summary>Puts the enemy's hit-point bar anchor beside its model.</summary>
    void ResetBloodPointPos(FightActorBase enemy);

    /// <summary>Whether the actor is an enemy mecha (the black-hole episode's opponent).</summary>
    bool IsEnemyMecha(FightActorBase enemy);

    /// <summary>Removes an enemy mecha from the field.</summary>
    void DisposeMecha(FightActorBase enemy);
}

/// <summary>The enemy side the battle flow reaches, per run; a stand-in until enemies are built.</summary>
public static class EnemySpawnSeams
{
    private sealed class Slot
    {
        public IEnemySpawner spawner = new EnemySpawnerStandIn();
    }

    public static IEnemySpawner Spawner
    {
        get => Run.Current.Service<Slot>().spawner;
        set => Run.Current.Service<Slot>().spawner = value;
    }
}

/// <summary>
/// Until enemies exist: every spawn is a <see cref="SpawnMarker"/>, a neon marker that shows where the
/// enemy would enter, drifts with the battlefield and leaves through the bottom. Markers cannot be hit
/// and do not fire.
/// </summary>
public sealed class EnemySpawnerStandIn : StandInBase, IEnemySpawner
{
    private Dictionary<uint, SysMonsterData>? _monsters;

    public FightActorBase? GetEnemy(uint monsterID, WaveInfo? data, SysArrayData? arrayData, GameObject? model, Vector3 bornPos, bool preLoad, List<int>? otherData)
    {
        NotBuilt("EnemyFactory.GetEnemy (spawn markers stand in)");
        _monsters ??= DataCenter.Instance.getDicByType<SysMonsterData>() ?? new Dictionary<uint, SysMonsterData>();
        _monsters.TryGetValue(monsterID, out var row);
        var go = new GameObject("enemy_" + monsterID);
        var marker = go.AddComponent<SpawnMarker>();
        var vo = new MonsterVo
        {
            id = monsterID,
            sysMonsterData = row ?? new SysMonsterData { id = monsterID, type = MonsterType.Enemy },
            arrayData = arrayData,
            WaveInfo = data,
            otherData = otherData,
            bornPos = bornPos,
            groupType = GroupType.ENEMY,
        };
        vo.type = (int)vo.sysMonsterData.type;
        marker.Build(vo, model);
        // The boss reads as a boss: several times larger.
        if (monsterID != 0 && monsterID == SceneControl.Instance.BossID && marker.Model is { } m) m.transform.localScale = new Vector3(3, 3, 3);
        return marker;
    }

    public void ClearPool() => NotBuilt("EnemyFactory.ClearPool");

    public void SetDead(FightActorBase enemy)
    {
        NotBuilt("EnemyBase.SetDead");
        enemy.curHP = 0;
        SceneManager.Instance.RemoveEnemy(enemy, RemoveEnemyReson.DEAD);
        if (enemy.Exists()) Objects.Destroy(enemy.gameObject);
    }

    public void ResetBloodPointPos(FightActorBase enemy) { }

    public bool IsEnemyMecha(FightActorBase enemy) => false;

    public void DisposeMecha(FightActorBase enemy)
    {
        if (enemy.Exists()) Objects.Destroy(enemy.gameObject);
    }
}

/// <summary>A stand-in enemy: a small neon cone where the enemy would be, scrolling with the field.</summary>
public sealed class SpawnMarker : FightActorBase
{
    public void Build(MonsterVo vo, GameObject? model)
    {
        _vo = vo;
        if (model is not null)
        {
            _model = model;
            return;
        }
        _modelParent = new GameObject("ModelParent");
        _modelParent.transform.SetParent(Trans, false);
        bool rock = vo.sysMonsterData?.type == MonsterType.Meteorolite;
        var holder = new GameObject("model");
        holder.transform.SetParent(_modelParent.transform, false);
        var mesh = Part(holder.transform, rock ? PrimitiveType.Sphere : PrimitiveType.Cone, new Vector3(1.2f, 1.4f, 1.2f), "Battle/enemy_marker");
        mesh.transform.localEulerAngles = new Vector3(90, 0, 0);
        Part(mesh.transform, PrimitiveType.Sphere, new Vector3(0.35f, 0.35f, 0.35f), "Battle/enemy_core");
        _model = holder;
    }

    private static GameObject Part(Transform parent, PrimitiveType shape, Vector3 scale, string material)
    {
        var part = new GameObject(shape.ToString());
        part.transform.SetParent(parent, false);
        part.transform.localScale = scale;
        part.AddComponent<MeshFilter>().primitive = shape;
        part.AddComponent<MeshRenderer>().sharedMaterial =
            Resources.Load<Material>(material) ?? new Material("Unlit/Color") { color = new Color(1f, 0.27f, 0.31f, 1f) };
        return part;
    }

    protected override void Update()
    {
        if (_isPause) return;
        var p = Trans.position + SceneControl.DropSpeed * Time.deltaTime;
        Trans.position = p;
        if (p.Z < -ActorBase.board || p.X < -30f || p.X > 30f)
        {
            if (ReferenceEquals(API.CurrentBoss, this))
            {
                // A boss marker that crosses the field counts as beaten, so the stage flow goes on.
                curHP = 0;
                SceneManager.Instance.RemoveEnemy(this, RemoveEnemyReson.DEAD);
                CommonDispatcher.Instance.dispatchEvent(CommonEnum.BOSS_DEAD, this);
                // Without talents on the field there is nothing to take: the next stage begins.
                var director = SceneControl.Instance;
                if (director.status == SceneControl.STATUS_PLAYING && director.CanCreateTalent() && !TalentsOnField()) director.SelectTalentComplete();
            }
            else SceneManager.Instance.RemoveEnemy(this, RemoveEnemyReson.OUT_OF_VIEW);
            Objects.Destroy(gameObject);
        }
    }

    private static bool TalentsOnField()
    {
        foreach (var drop in SceneManager.Instance._dropList)
            if (drop.Exists() && drop.gameObject.activeSelf && (drop.GetVo() as DropVo)?.dropData?.type == DropType.TALENT) return true;
        return false;
    }

    public override bool CanBeHit() => false;
}
