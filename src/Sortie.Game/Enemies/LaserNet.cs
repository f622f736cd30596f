/*
 * Turns rows of the shape table into laser nets on the field. ShapeDate unpacks a row's flat
 * coordinates into corners; LaserGroup picks one such shape, places a LaserItem on its corners and
 * walks the row's line list to link them. A linked pair shares one beam object, held in the lists
 * of both nodes. When ENEMY_DEAD reports one of the group's nodes, the group removes that node's
 * beams from the field and from the other nodes' lists. The parsed shapes live in the current run
 * and are shared by its groups.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>One shape of the shape table with its corners as vectors.</summary>
public sealed class ShapeDate
{
    public readonly SysShapeData shapeData;
    /// <summary>
    /// Corners in table order; the line list refers to them by position here, so reordering them
    /// would link the wrong pairs.
    /// </summary>
    public readonly List<Vector3> vertexs;

    /// <summary>
    /// Reads three numbers per corner: nine values give three corners, and ten values also give
    /// three.
    /// </summary>
    public ShapeDate(SysShapeData shapeData)
    {
        this.shapeData = shapeData;
        var v = shapeData.vertexs;
        vertexs = new List<Vector3>(v.Count / 3);
        // a trailing partial triple is ignored
        for (int i = 0; i + 2 < v.Count; i += 3) vertexs.Add(new Vector3(v[i], v[i + 1], v[i + 2]));
    }
}

/// <summary>
/// A laser net: emitter nodes on the corners of a shape drawn from the shape table, beams between the
/// pairs its <c>line</c> list names. A node's death takes every beam touching it; the group's death
/// takes its nodes, last to first.
/// </summary>
public class LaserGroup : AIControlEnemy
{
    /// <summary>The shapes of the run's shape table, read on the first renewal of any group.</summary>
    private sealed class Shapes
    {
        public List<ShapeDate>? list;
    }

    /// <summary>
    /// Stored with the current run instead of in a static field, so a new run starts at null and
    /// reads the table again.
    /// </summary>
    private static List<ShapeDate>? _shapeDatas
    {
        get => Run.Current.Service<Shapes>().list;
        set => Run.Current.Service<Shapes>().list = value;
    }
    protected readonly List<LaserItem> _list = new();
    private MyEventDispatcher.CallBack? _itemDead;
    /// <summary>
    /// Guards against a second registration, since ReNew calls Listen once per life on the same
    /// object.
    /// </summary>
    private bool _listening;

    /// <summary>The group's live nodes, in vertex order.</summary>
    public IReadOnlyList<LaserItem> Items => _list;

    /// <summary>The shape this life was built on, or null.</summary>
    public ShapeDate? Shape { get; private set; }

    /// <summary>
    /// Works in a fixed order: load shapes if needed, forget the last life's nodes, draw a node id
    /// and a shape, place the nodes, link them, then listen. Missing node ids or an empty shape
    /// table end the build early with an error and leave the group without nodes.
    /// </summary>
    public override void ReNew()
    {
        base.ReNew();
        if (_shapeDatas is null) InitShapeData();
        var r = CombatRandom.Source;
        _list.Clear();
        Shape = null;
        var ids = Row.other.Count > 0 ? Row.other[0] : null;
        if (ids is null || ids.Count == 0)
        {
            DebugLog.Error($"LaserGroup: monster {monsterVo?.id} names no node monsters in its other cell; it has no nodes");
            Listen();
            return;
        }
        // The upper bound of the integer draw is exclusive, so Count itself can serve as the
        // limit.
        uint nodeId = ids[r.Range(0, ids.Count)];
        if (_shapeDatas!.Count == 0)
        {
            DebugLog.Error($"LaserGroup: monster {monsterVo?.id}: the shape table is empty; it has no nodes");
            Listen();
            return;
        }
        var shape = _shapeDatas[r.Range(0, _shapeDatas.Count)];
        Shape = shape;
        var parent = _model is not null ? _model.transform : transform;
        foreach (var v in shape.vertexs)
        {
            // Made with no wave, formation row or model, and with preLoad false so the node is
            // renewed; its beam lists are then empty before linking starts.
            var e = EnemyFactory.Instance.GetEnemy(nodeId, null, null, null, Vector3.Zero, false, null);
            if (e is not LaserItem item)
            {
                DebugLog.Error($"LaserGroup: monster {monsterVo?.id}: node monster {nodeId} is no laser node (type 7); the shape is left incomplete");
                if (e is not null) e.SetOutOfView();
                break;
            }
            item.transform.SetParent(parent, false);
            // Has to be set before the linking below, because SetLinker measures the distance
            // between the nodes.
            item.transform.localPosition = v;
            _list.Add(item);
        }
        // With a corner missing, the indices in the line list could point at no node, so an
        // incomplete shape gets no beams at all.
        if (_list.Count == shape.vertexs.Count)
        {
            foreach (uint l in shape.shapeData.line)
            {
                // Quotient and remainder by 100 give the two corners: 102 means 1 to 2. The range
                // check skips one bad entry and lets the rest of the lines be drawn.
                int from = (int)(l / 100), to = (int)(l % 100);
                if (from >= _list.Count || to >= _list.Count)
                {
                    DebugLog.Error($"LaserGroup: shape {shape.shapeData.id} line {l} names a corner beyond its {_list.Count}; that beam is skipped");
                    continue;
                }
                _list[from].SetLinker(_list[to]);
            }
        }
        Listen();
    }

    /// <summary>
    /// Safe to call repeatedly: the delegate is created once and the flag stops a double
    /// registration.
    /// </summary>
    private void Listen()
    {
        _itemDead ??= ItemDead;
        if (_listening) return;
        CommonDispatcher.Instance.addEventListener(CommonEnum.ENEMY_DEAD, _itemDead);
        _listening = true;
    }

    /// <summary>
    /// Runs from both Dead and OnDestroy; the flag makes the second call do nothing.
    /// </summary>
    private void StopListening()
    {
        if (!_listening || _itemDead is null) return;
        CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, _itemDead);
        _listening = false;
    }

    public static void InitShapeData()
    {
        // Replaces the list even when the table turns out to be missing, which is how ReNew can
        // tell "read but empty" from "not read yet".
        _shapeDatas = new List<ShapeDate>();
        var table = DataCenter.Instance.getDicByType<SysShapeData>();
        if (table is null) return;
        foreach (var row in table.Values) _shapeDatas.Add(new ShapeDate(row));
    }

    /// <summary>
    /// Clears a dead node's beams in three passes: active ones leave through the bullet factory,
    /// the surviving nodes drop their references, and then the beam objects are destroyed. The
    /// surviving nodes stay in the net with their other beams.
    /// </summary>
    public void ItemDead(MyEvent e)
    {
        if (e.data is not LaserItem item) return;
        int at = _list.IndexOf(item);
        if (at < 0) return;
        // Taken out before the passes below so that the node is not asked to remove beams from its
        // own list while that list is being enumerated.
        _list.RemoveAt(at);
        var lasers = item.lasers;
        foreach (var b in lasers)
            if (b.Exists() && b.gameObject.activeInHierarchy) BulletFactory.Instance.RemoveBullet(b);
        foreach (var other in _list) other.RemoveLasers(lasers);
        foreach (var b in lasers)
            if (b.Exists()) Objects.Destroy(b.gameObject);
        lasers.Clear();
    }

    public void ClearLaser() { }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        // Last to first, because ItemDead removes entries as the nodes die; going forwards would
        // skip the node that slides into a freed place.
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            if (i >= _list.Count) continue;
            _list[i].SetOutOfView();
        }
        base.Dead(reson, action);
        // Must follow the loop, or the nodes' deaths would no longer reach ItemDead and their
        // beams would not be cleared there.
        StopListening();
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }
}

/// <summary>A node of a laser net: starts the beams to the nodes it links to and shows one muzzle flash while it has beams.</summary>
public class LaserItem : AIControlEnemy
{
    public const uint BULLET_ID = 31001;
    public const string BULLET_FIRE = "Bullet/Effect/enemy_jiguang_shot";

    public readonly List<uint> _colorList = new() { 12200, 12201, 12202, 12203, 12204, 12205, 12206 };
    public readonly List<uint> _lasercolorList = new() { 12300, 12301, 12302, 12303, 12304, 12305, 12306 };
    protected List<LaserItem> _linkers = new();
    /// <summary>
    /// Holds beams started here and beams ending here alike; a beam's transform is parented to the
    /// node that started it.
    /// </summary>
    protected List<BulletControlBase> _lasers = new();
    protected EffectItem? _laserFire;

    public List<BulletControlBase> lasers => _lasers;
    public IReadOnlyList<LaserItem> Linkers => _linkers;
    public EffectItem? LaserFire => _laserFire;

    public override void ReNew()
    {
        base.ReNew();
        _linkers = new List<LaserItem>();
        _lasers = new List<BulletControlBase>();
    }

    /// <summary>
    /// Starts one beam from this node to the other and records it at both ends. If no beam can be
    /// made, the other node is not notified.
    /// </summary>
    public void SetLinker(LaserItem other)
    {
        _linkers.Add(other);
        var laser = CreateLaser();
        if (laser is null) return;
        var t = laser.transform;
        t.SetParent(transform, false);
        MonsterDataExtend.Reset(t);
        t.LookAt(other.transform);
        float d = Vector3.Distance(transform.position, other.transform.position);
        // The distance is divided by 4.5 to get the z scale, so nodes 18 apart give 4, while width
        // and height stay at 1.
        t.localScale = new Vector3(1, 1, d / 4.5f);
        other.SetLaserEnd(this, laser);
    }

    public BulletControlBase? CreateLaser()
    {
        CreateFireEffect();
        var row = DataCenter.Instance.getSysVoByID<SysBulletData>(BULLET_ID);
        if (row is null) return null;
        float damage = Row.damage * (monsterVo?.level ?? 1f) * Battle.Director.difficult;
        var bullet = BulletFactory.Instance.GetBullet(this, row, GroupType.ENEMY, damage, null, Vector3.Zero, 0, 0, Vector3.Zero, 1);
        if (bullet is null) return null;
        var look = GetLaserColorData();
        var renderer = bullet.GetComponentInChildren<Renderer>(true);
        // Colouring is optional: without a colour row or a renderer the beam keeps its look and
        // still counts as created.
        if (look is not null && renderer is not null) ColorUtil.SetColorByData(renderer, look);
        _lasers.Add(bullet);
        return bullet;
    }

    /// <summary>
    /// The receiving half of SetLinker: it stores the shared beam without creating another, and
    /// makes sure this end has a flash too.
    /// </summary>
    public void SetLaserEnd(LaserItem other, BulletControlBase laser)
    {
        _linkers.Add(other);
        _lasers.Add(laser);
        CreateFireEffect();
    }

    public void CreateFireEffect()
    {
        if (_laserFire is not null) return;
        _laserFire = EffectPool.Instance.GetEffect(BULLET_FIRE, transform, false, false, false, 0);
        if (_laserFire?.go is { } go) MonsterDataExtend.Reset(go.transform);
    }

    private int ColourIndex()
    {
        // Checked before the battle colour, so the no-hit AI overrides it.
        if (HasAI<AIControlSetNoHit>()) return 6;
        int c = (int)BattleContext.Current.Director.CurrentColorType;
        if (c < 0 || c > 6)
        {
            DebugLog.Warning($"LaserItem: colour type {c} has no beam look; the first is used");
            return 0;
        }
        return c;
    }

    /// <summary>
    /// The index selects a colour row id: 3 gives 12303 here and 12203 in the fire variant.
    /// </summary>
    public SysColorData? GetLaserColorData() => DataCenter.Instance.getSysVoByID<SysColorData>(_lasercolorList[ColourIndex()]);

    public SysColorData? GetFireColorData() => DataCenter.Instance.getSysVoByID<SysColorData>(_colorList[ColourIndex()]);

    public void RemoveLasers(List<BulletControlBase> list)
    {
        foreach (var b in list) _lasers.Remove(b);
    }

    /// <summary>
    /// Gives back just the flash; the beams are cleared by the group's ItemDead when the death
    /// event arrives.
    /// </summary>
    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_laserFire is not null)
        {
            EffectPool.Instance.Cycle(_laserFire);
            _laserFire = null;
        }
        base.Dead(reson, action);
    }
}
