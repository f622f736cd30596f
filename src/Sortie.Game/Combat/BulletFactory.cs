using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Effects;
using Sortie.Game.Combat.Hits;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// Makes, places, pools (by template path, first in first out) and sweeps bullets, and keeps the list
/// of live bullets in placement order.
/// </summary>
public sealed class BulletFactory : Singleton<BulletFactory>
{
    public const int NORMAL = 0;
    public const int LASER = 1;
    public const int LASER_PIERCE = 2;
    public const int FOLLOWUNNORMALBULLET = 3;
    public const int STRAIGHT_HIT = 4;
    public const int PIERCEBULLET = 5;
    public const int HERO_LASER = 6;
    public const int HERO_BOOMERANG = 7;
    public const int HERO_ELECT = 8;
    public const int HERO_ELECT2 = 9;
    public const int RAY_BULLET = 10;
    public const int HERO_PIERCE = 11;
    public const int HERO_ELECT3 = 12;
    public const int HERO_RAY_LASER = 13;

    public const int EULER_TYPE_SHOOPOINT = 1;
    public const int EULER_TYPE_EULER = 2;

    public readonly Dictionary<string, Queue<BulletControlBase>> _bulletPool = new(StringComparer.Ordinal);

    // The player's side keeps its own idle bullets: a shot's target lists take the field's size, and an
    // object that had been an enemy bullet (the two may share a model) would grow them again in the
    // middle of a battle frame. Kept apart, each object grows its lists once and keeps them.
    private readonly Dictionary<string, Queue<BulletControlBase>> _shotPool = new(StringComparer.Ordinal);
    public readonly Dictionary<int, Func<GameObject, BulletControlBase>> _types = new();
    private readonly List<BulletControlBase?> _allBullet = new();
    private int _holes;
    private readonly List<BulletControlBase> _sweep = new();
    private readonly BulletGrid _grid = new();
    public string property = "";
    public int id;

    /// <summary>Objects made since the run started (a steady battle stops making them).</summary>
    public int createdCount { get; private set; }

    public BulletFactory()
    {
        _types[NORMAL] = static go => go.AddComponent<BulletControlBase>();
        _types[LASER] = static go => go.AddComponent<LaserBullet>();
        _types[LASER_PIERCE] = static go => go.AddComponent<LaserPierceBullet>();
        _types[FOLLOWUNNORMALBULLET] = static go => go.AddComponent<FollowUnnormalBullet>();
        _types[STRAIGHT_HIT] = static go => go.AddComponent<StraightHitBullet>();
        _types[PIERCEBULLET] = static go => go.AddComponent<PierceBullet>();
        _types[HERO_LASER] = static go => go.AddComponent<HeroLaserBullet>();
        _types[HERO_BOOMERANG] = static go => go.AddComponent<HeroBoomerang>();
        _types[HERO_ELECT] = static go => go.AddComponent<HeroElectBullet>();
        _types[HERO_ELECT2] = static go => go.AddComponent<HeroElectBullet2>();
        _types[RAY_BULLET] = static go => go.AddComponent<RayBullet>();
        _types[HERO_PIERCE] = static go => go.AddComponent<HeroPierceBullet>();
        _types[HERO_ELECT3] = static go => go.AddComponent<HeroElectBullet3>();
        _types[HERO_RAY_LASER] = static go => go.AddComponent<HeroRayLaserBullet>();
    }

    /// <summary>Registers the class of a bullet kind.</summary>
    public void Register(int type, Func<GameObject, BulletControlBase> make) => _types[type] = make;

    /// <summary>The idle enemy bullets of that model.</summary>
    public Queue<BulletControlBase> GetList(string url) => GetList(url, GroupType.ENEMY);

    /// <summary>The idle bullets of that model for bullets of that side.</summary>
    public Queue<BulletControlBase> GetList(string url, GroupType side)
    {
        var pools = side == GroupType.ENEMY ? _bulletPool : _shotPool;
        if (!pools.TryGetValue(url, out var list))
        {
            list = new Queue<BulletControlBase>();
            pools[url] = list;
        }
        return list;
    }

    public int IdleCount
    {
        get
        {
            int n = 0;
            foreach (var q in _bulletPool.Values) n += q.Count;
            foreach (var q in _shotPool.Values) n += q.Count;
            return n;
        }
    }

    /// <summary>
    /// Makes and places one bullet of the row; null (logged) when the row's kind has no class or its
    /// template is missing.
    /// </summary>
    public BulletControlBase? GetBullet(FightActorBase? owner, SysBulletData bulletData, GroupType groupType, float damageParam,
        ShootPoint? shotPoint, Vector3 bornPos, int index, int autoFall, Vector3 eulerAngleParam, int eulerType)
    {
        if (!_types.TryGetValue(bulletData.type, out var make))
        {
            DebugLog.Error("BulletFactory: bullet " + bulletData.unikey.ToString(CultureInfo.InvariantCulture) + " has kind " +
                bulletData.type.ToString(CultureInfo.InvariantCulture) + ", which has no class; nothing is fired");
            return null;
        }
        var pool = GetList(bulletData.resourcesID, groupType);
        Vector3 position = bornPos;
        Vector3 euler = eulerAngleParam;
        if (shotPoint?.transform is { } st && st.Exists())
        {
            if (bulletData.y_not_zero) position = st.position;
            else
            {
                var p = API.GetFaceToCameraPos(st);
                position = new Vector3(p.X, 0, p.Z);
            }
            if (eulerType != EULER_TYPE_EULER)
            {
                var e = st.eulerAngles;
                euler = bulletData.y_not_zero ? e : new Vector3(0, e.Y, 0);
            }
        }
        BulletControlBase? bullet = null;
        while (pool.Count > 0)
        {
            var b = pool.Dequeue();
            b._inPool = false;
            if (b.Exists()) { bullet = b; break; }
        }
        if (bullet is null)
        {
            var template = ResourcesManager.GetRes(bulletData.resourcesID) as GameObject;
            if (template is null)
            {
                DebugLog.Error($"BulletFactory: bullet {bulletData.unikey} names the template \"{bulletData.resourcesID}\", which is missing");
                return null;
            }
            var go = Objects.Instantiate(template, position, Rotations.Euler(euler));
            bullet = make(go);
            bullet.URL = bulletData.resourcesID;
            createdCount++;
        }
        else
        {
            var t = bullet.transform;
            t.position = position;
            bullet.gameObject.SetActive(true);
            t.eulerAngles = euler;
        }
        bullet.SetInfo(owner, bulletData, shotPoint, groupType, damageParam, index, id, autoFall);
        id++;
        // returned bullets leave holes; close them before they outnumber the live ones
        if (_holes > 32 && _holes * 2 > _allBullet.Count) Compact();
        bullet._liveSlot = _allBullet.Count;
        _allBullet.Add(bullet);
        _grid.NotePlaced(bullet);
        return bullet;
    }

    /// <summary>The first live bullet of that row, or null.</summary>
    public BulletControlBase? GetBullet(uint rowId)
    {
        for (int i = 0; i < _allBullet.Count; i++)
            if (_allBullet[i] is { } b && b.bulletId == rowId && !b.IsDead && b.Exists()) return b;
        return null;
    }

    /// <summary>Returns a bullet to its pool; a second return does nothing.</summary>
    public void Cycle(BulletControlBase value)
    {
        var pool = GetList(value.URL, value.groupType);
        RemoveBullet(value);
        if (value._inPool) return;
        value._inPool = true;
        pool.Enqueue(value);
        if (value.GetBulletData() is { trail_delay: > 0 }) EffectPool.ClearTrail(value.gameObject);
        value.transform.SetParent(null, true);
        value.gameObject.SetActive(false);
    }

    public void RemoveBullet(BulletControlBase bullet)
    {
        int slot = bullet._liveSlot;
        if (slot < 0 || slot >= _allBullet.Count || !ReferenceEquals(_allBullet[slot], bullet)) return;
        _allBullet[slot] = null;
        bullet._liveSlot = -1;
        _holes++;
    }

    internal void Forget(BulletControlBase bullet) => RemoveBullet(bullet);

    /// <summary>The bullets a bullet-hunting bullet may hit, near it, in live-list order.</summary>
    internal void CollectHuntable(BulletControlBase hunter, List<IBeHitAble> into)
    {
        if (hunter.hitElement is null) return;
        _grid.Collect(hunter, GetBulletList(), into);
    }

    /// <summary>The live bullets in placement order (returned ones already taken out).</summary>
    public List<BulletControlBase?> GetBulletList()
    {
        if (_holes > 0) Compact();
        return _allBullet;
    }

    /// <summary>Entries of the live list, returned bullets' holes included (the list's own size).</summary>
    public int LiveSlots => _allBullet.Count;

    public int LiveCount
    {
        get
        {
            if (_holes > 0) Compact();
            return _allBullet.Count;
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _allBullet.Count; r++)
        {
            var b = _allBullet[r];
            if (b is null) continue;
            b._liveSlot = w;
            _allBullet[w++] = b;
        }
        _allBullet.RemoveRange(w, _allBullet.Count - w);
        _holes = 0;
    }

    /// <summary>Destroys every bullet, live and idle, and empties the pools and the live list.</summary>
    public void ClearPool()
    {
        foreach (var b in Objects.FindObjectsOfType<BulletControlBase>(true))
        {
            if (!b.Exists()) continue;
            b.Discard();
            Objects.Destroy(b.gameObject);
        }
        _bulletPool.Clear();
        _shotPool.Clear();
        _allBullet.Clear();
        _holes = 0;
    }

    private List<BulletControlBase> Snapshot()
    {
        _sweep.Clear();
        var all = GetBulletList();
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { } b && !b.IsDead && b.Exists() && b.gameObject.activeInHierarchy) _sweep.Add(b);
        return _sweep;
    }

    /// <summary>Every live ONCE bullet of anybody but <paramref name="enemyBase"/> dies with its effect.</summary>
    public void DeadAllEnemyBullet(FightActorBase? enemyBase)
    {
        var list = Snapshot();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsDead || ReferenceEquals(b.Owner, enemyBase) && enemyBase is not null) continue;
            if (b.GetBulletData()?.hurt_type == BulletControlBase.HURT_TYPE_ONCE) b.Dead(true, true);
        }
        _sweep.Clear();
    }

    /// <summary>Every live bullet of that owner dies with its effect (its muzzle flash first put away when asked).</summary>
    public void DeadBulletByOwner(FightActorBase? enemyBase, bool clearFire)
    {
        if (enemyBase is null) return;
        var list = Snapshot();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsDead || !ReferenceEquals(b.Owner, enemyBase)) continue;
            if (clearFire) b.ClearFire();
            b.Dead(true, true);
        }
        _sweep.Clear();
    }

    public void SetColorStr(string value) => property = value;
}
