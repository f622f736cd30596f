/*
 * Files each battle actor into one of three lists by the actorType of its vo; the target queries,
 * pausing and teardown then walk those lists. Enemies leave through RemoveEnemy, which on a death
 * spawns drops and then has SceneControl judge the chapter against the enemies still listed. New
 * drops come back in through AddActor, so they are listed and parented like other actors.
 * InitScene, CreateMechaScene and White switch the shared stage root, so one of them must have
 * found a root before parentless actors can be attached to it.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>
/// The battle's actor registry, published as <see cref="API.SceneManager"/>: enemies, drops and
/// resources, the stage root new actors go under, pause, drops of killed enemies and the target
/// queries of bullets and skills.
/// </summary>
public sealed class SceneManager : Singleton<SceneManager>, IBattleActors
{
    public readonly List<ActorBase> _dropList = new();
    public readonly List<FightActorBase> _enemyList = new();
    public readonly List<ActorBase> _resourceList = new();
    public GameObject? _actorContainer;
    public Transform? _currentSceneParent;
    public GameObject? mecha_scene;

    /// <summary>
    /// Without a current Run no container objects are built and _actorContainer stays null, though
    /// the lists are still usable.
    /// </summary>
    public SceneManager()
    {
        if (Run.CurrentOrNull is null) return;
        _actorContainer = new GameObject("ActorContainer");
        Objects.KeepAcrossScenes(_actorContainer);
        new GameObject(nameof(ActorType.Drop)).transform.SetParent(_actorContainer.transform, false);
    }

    public void AddActor(ActorBase actor)
    {
        if (actor is null || !actor.Exists()) return;
        var vo = actor.GetVo();
        if (vo is null) return;
        switch (vo.actorType)
        {
            case ActorType.Resource:
                if (!_resourceList.Contains(actor)) _resourceList.Add(actor);
                break;
            case ActorType.Drop:
                if (!_dropList.Contains(actor)) _dropList.Add(actor);
                break;
            default:
                // The Contains test guards only the list: CREATE_ENEMY is dispatched for any actor
                // reaching this case, even one already listed or not a FightActorBase.
                if (actor is FightActorBase fighter && !_enemyList.Contains(fighter)) _enemyList.Add(fighter);
                CommonDispatcher.Instance.dispatchEvent(CommonEnum.CREATE_ENEMY, actor);
                break;
        }
        // An actor that already has a parent keeps it; only parentless ones move under the current
        // stage root.
        if (actor.transform.parent is null && _currentSceneParent is not null && _currentSceneParent.Exists())
            actor.transform.SetParent(_currentSceneParent, true);
    }

    /// <summary>
    /// Hands out the live list, not a copy, so it changes under the caller as enemies come and go,
    /// and edits to it alter the registry.
    /// </summary>
    public List<FightActorBase> GetEnemyList() => _enemyList;

    public FightActorBase? CreateEnemy(uint monsterID, WaveInfo? waveInfo)
    {
        var enemy = BattleContext.Current.Enemies.GetEnemy(monsterID, waveInfo, null, null, Vector3.Zero, false, null);
        if (enemy is not null) AddActor(enemy);
        return enemy;
    }

    void IBattleActors.RemoveEnemy(EnemyBase enemy, RemoveEnemyReson reson) => RemoveEnemy(enemy, reson);

    public void RemoveEnemy(FightActorBase enemy, RemoveEnemyReson reason)
    {
        // An enemy no longer listed is ignored, so a repeated call cannot drop loot or report the
        // death twice. Removal comes before the chapter check, which must not count this enemy.
        int at = _enemyList.IndexOf(enemy);
        if (at < 0) return;
        _enemyList.RemoveAt(at);
        if (reason == RemoveEnemyReson.DEAD)
        {
            // A boss drops only if CanCreateTalent agrees; other enemies always reach CreateDrop.
            // The death is reported either way.
            if (!IsBoss(enemy) || SceneControl.Instance.CanCreateTalent()) CreateDrop(enemy);
            BattleDataManager.Instance.EnemyDead(enemy);
        }
        SceneControl.Instance.JudgeChapterComplete(_enemyList);
    }

    /// <summary>
    /// True for type 10 with sub_type 11, or type 4 with any sub_type; a vo that is not a
    /// MonsterVo, or has no data row, gives false.
    /// </summary>
    public static bool IsBoss(FightActorBase enemy) =>
        (enemy.GetVo() as MonsterVo)?.sysMonsterData is { } row && ((row.type == 10 && row.sub_type == 11) || row.type == 4);

    public void CreateDrop(FightActorBase enemy)
    {
        var ids = DropManager.Instance.CreateDropList(enemy);
        int n = ids.Count;
        if (n == 0) return;
        // Narrower than IsBoss: the enemy must be the very object held as API.CurrentBoss and
        // still pass IsAlive. Otherwise every drop gets a zero dropPos.
        bool isBoss = API.CurrentBoss is { } boss && boss.IsAlive() && ReferenceEquals(boss, enemy);
        // Z of the first grid row: 10 for six or more drops, 7 for four or five, 4 for fewer.
        int b = n > 5 ? 10 : n < 4 ? 4 : 7;
        var born = (enemy.ModelParent ?? enemy.gameObject).transform.position;
        for (int i = 0; i < n; i++)
        {
            var dropPos = Vector3.Zero;
            if (isBoss)
            {
                var row = DataCenter.Instance.getSysVoByID<SysDropData>(ids[i]);
                // Type 10 drops fill two columns at x -5 and 5, each row 6 lower in z. With four
                // drops b is 7, giving (-5, 7), (5, 7), (-5, 1), (5, 1). Since i counts all ids, a
                // drop of another type leaves its cell empty and goes to z -8.
                dropPos = row is { type: 10 } ? new Vector3(i % 2 * 10 - 5, 0, b - i / 2 * 6) : new Vector3(0, 0, -8);
            }
            CreateDropByType(born, ids[i], n > 10, dropPos);
        }
    }

    public ActorBase? CreateDropByType(Vector3 bornPos, uint id, bool extra, Vector3 dropPos)
    {
        var drop = DropManager.Instance.GetDrop(id, bornPos, extra, dropPos);
        if (drop is not null) AddActor(drop);
        return drop;
    }

    /// <summary>Before a new weapon is taken: the weapon of slot 2 falls out beside the mecha.</summary>
    public void CreateOldWeaponDrop(uint value)
    {
        var state = BattleContext.Current.Model;
        if (state.weapon2 == 0) return;
        uint id = state.GetCurrentWeaponDrop();
        if (id == 0 || API.CurrentMecha is not { } mecha || !mecha.IsAlive()) return;
        var at = mecha.transform.position;
        int k = BattleRandoms.Engine.Range(-3, 3);
        var to = at + new Vector3(k, 0, 6);
        // Only x is limited: a mecha at x 10 with k 2 would give 12, which becomes 11.
        to.X = Math.Clamp(to.X, -11f, 11f);
        CreateDropByType(at, id, false, to);
    }

    /// <summary>
    /// Exists is tested first so that health is not read from a destroyed actor.
    /// </summary>
    private static bool Alive(FightActorBase e) => e.Exists() && e.curHP > 0 && e.CanBeHit();

    private static Vector3 At(FightActorBase e) => (e.Model ?? e.gameObject).transform.position;

    /// <summary>
    /// Considers enemies with isInView, unlike the other queries, which test isInBorder. On equal
    /// distance the earlier entry wins; null means no candidate.
    /// </summary>
    public FightActorBase? GetNearestEnemy(Transform center)
    {
        FightActorBase? best = null;
        float bestDistance = float.MaxValue;
        var c = center.position;
        var list = _enemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.isInView || !Alive(e)) continue;
            float d = Vector3.DistanceSquared(At(e), c);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }

    /// <summary>
    /// Enemies in commentList are skipped. maxdis is compared with a squared distance, so a reach
    /// of 5 units is passed as 25, limit included.
    /// </summary>
    public FightActorBase? GetNearestEnemy(Transform center, List<FightActorBase>? commentList, float maxdis)
    {
        FightActorBase? best = null;
        float bestDistance = float.MaxValue;
        var c = center.position;
        var list = _enemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.isInBorder || !Alive(e) || (commentList is not null && commentList.Contains(e))) continue;
            float d = Vector3.DistanceSquared(At(e), c);
            if (d <= maxdis && d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }

    public FightActorBase? GetRandomEnemy()
    {
        int count = 0;
        var list = _enemyList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].isInBorder && Alive(list[i])) count++;
        if (count == 0) return null;
        // Picks the nth eligible enemy without building a list. If A and C qualify out of A, B, C
        // and pick is 1, A lowers it to 0, B is skipped and C is returned. Both loops must apply
        // the same test.
        int pick = BattleRandoms.Engine.Range(0, count);
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.isInBorder || !Alive(e)) continue;
            if (pick-- == 0) return e;
        }
        return null;
    }

    /// <summary>
    /// Only enemies with shield left count; maxdis is again a squared distance.
    /// </summary>
    public FightActorBase? GetShieldEnemy(Transform bullet, float maxdis)
    {
        FightActorBase? best = null;
        float bestDistance = float.MaxValue;
        var c = bullet.position;
        var list = _enemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.isInBorder || !Alive(e) || e.shield <= 0) continue;
            float d = Vector3.DistanceSquared(At(e), c);
            if (d <= maxdis && d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }

    public bool IsPause
    {
        // The value is passed on, not stored, so it reaches only actors listed at that moment.
        set
        {
            foreach (var e in _enemyList) if (e.Exists()) e.Pause(value);
            foreach (var r in _resourceList) if (r.Exists()) r.Pause(value);
            foreach (var d in _dropList) if (d.Exists()) d.Pause(value);
        }
    }

    /// <summary>The scene object "scene" becomes the stage root.</summary>
    public void InitScene() => _currentSceneParent = GameObject.Find("scene")?.transform;

    public void CreateMechaScene()
    {
        // The old stage is moved aside rather than destroyed, so White can find it again and
        // return it to the origin.
        if (_currentSceneParent is not null && _currentSceneParent.Exists()) _currentSceneParent.position = new Vector3(400, 0, 0);
        if (ResourcesManager.GetRes("Other/mecha_scene") is GameObject template)
        {
            mecha_scene = Objects.Instantiate(template);
            _currentSceneParent = mecha_scene.transform;
        }
        GameCamera.Instance?.CoverPos(false, 30);
    }

    public void White()
    {
        if (mecha_scene.Exists()) Objects.Destroy(mecha_scene!);
        mecha_scene = null;
        _currentSceneParent = GameObject.Find("scene")?.transform;
        if (_currentSceneParent is not null) _currentSceneParent.position = Vector3.Zero;
    }

    /// <summary>Kills every enemy as if shot down, from the last to the first; deaths remove entries as it walks.</summary>
    public void ClearEnemy()
    {
        lock (_enemyList)
        {
            var spawner = BattleContext.Current.Enemies;
            for (int i = _enemyList.Count - 1; i >= 0; i--)
            {
                // One death may remove several entries. If killing index 4 of five leaves two,
                // indexes 3 and 2 are skipped and the walk resumes at 1.
                if (i >= _enemyList.Count) continue;
                spawner.SetDead(_enemyList[i]);
            }
        }
    }

    public void ClearTalentDrop() => EndDrops(10);

    public void ClearWeaponDrop() => EndDrops(9);

    /// <summary>
    /// Walks backwards so that removing the current entry would not make the loop skip another.
    /// Drops without a DropVo or data row are left alone.
    /// </summary>
    private void EndDrops(int type)
    {
        for (int i = _dropList.Count - 1; i >= 0; i--)
        {
            var d = _dropList[i];
            if ((d.GetVo() as DropVo)?.dropData is { } row && row.type == type) DropActors.Dead(d);
        }
    }

    /// <summary>
    /// Enemies are destroyed directly, bypassing RemoveEnemy, so teardown yields no drops, death
    /// reports or chapter check. Drops and resources are only unlisted here.
    /// </summary>
    public void Clear()
    {
        foreach (var e in _enemyList) if (e.Exists()) Objects.Destroy(e.gameObject);
        _enemyList.Clear();
        _dropList.Clear();
        _resourceList.Clear();
        DropManager.Instance.ClearPool();
        BattleContext.Current.Screens.ClearDropNames();
    }
}
