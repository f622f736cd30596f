/*
 * Builds a laser net when the enemy is renewed and takes it apart as its nodes die. ReNew draws a
 * node monster and a shape, asks the enemy factory for one node per corner, then has the nodes
 * start beams towards each other. After that the group reacts to the shared ENEMY_DEAD event:
 * ItemDead drops the node and clears its beams from the surviving nodes. The parsed shape table is
 * shared through the current run, while the node list belongs to one group and is refilled on
 * renewal.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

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
    /// Null means the table has not been read in this run; an empty list means it was read and gave
    /// no shapes.
    /// </summary>
    private static List<ShapeDate>? _shapeDatas
    {
        get => Run.Current.Service<Shapes>().list;
        set => Run.Current.Service<Shapes>().list = value;
    }
    protected readonly List<LaserItem> _list = new();
    /// <summary>
    /// Kept in a field so that adding and removing the listener pass the same delegate.
    /// </summary>
    private MyEventDispatcher.CallBack? _itemDead;
    private bool _listening;

    /// <summary>The group's live nodes, in vertex order.</summary>
    public IReadOnlyList<LaserItem> Items => _list;

    /// <summary>The shape this life was built on, or null.</summary>
    public ShapeDate? Shape { get; private set; }

    /// <summary>
    /// Beams need all corners in place, because line entries are indices into the node list and
    /// beam length is measured from node positions. The early exits still call Listen, so a group
    /// without nodes ends in the same listening state.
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
        uint nodeId = ids[r.Range(0, ids.Count)];
        if (_shapeDatas!.Count == 0)
        {
            DebugLog.Error($"LaserGroup: monster {monsterVo?.id}: the shape table is empty; it has no nodes");
            Listen();
            return;
        }
        var shape = _shapeDatas[r.Range(0, _shapeDatas.Count)];
        Shape = shape;
        // Corners are local to the model when there is one, so the net moves and scales with it.
        var parent = _model is not null ? _model.transform : transform;
        foreach (var v in shape.vertexs)
        {
            var e = EnemyFactory.Instance.GetEnemy(nodeId, null, null, null, Vector3.Zero, false, null);
            if (e is not LaserItem item)
            {
                DebugLog.Error($"LaserGroup: monster {monsterVo?.id}: node monster {nodeId} is no laser node (type 7); the shape is left incomplete");
                // The factory did build an enemy, just of the wrong kind, so it has to be sent off
                // the field before the loop ends.
                if (e is not null) e.SetOutOfView();
                break;
            }
            item.transform.SetParent(parent, false);
            item.transform.localPosition = v;
            _list.Add(item);
        }
        if (_list.Count == shape.vertexs.Count)
        {
            foreach (uint l in shape.shapeData.line)
            {
                // A line packs two corner indices as from * 100 + to: 203 links corner 2 to corner
                // 3, and 4 links corner 0 to corner 4.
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

    private void Listen()
    {
        _itemDead ??= ItemDead;
        if (_listening) return;
        CommonDispatcher.Instance.addEventListener(CommonEnum.ENEMY_DEAD, _itemDead);
        _listening = true;
    }

    private void StopListening()
    {
        if (!_listening || _itemDead is null) return;
        CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, _itemDead);
        _listening = false;
    }

    /// <summary>
    /// The empty list is stored before the table is looked up, so a missing table counts as read
    /// and is not looked up again at the next renewal.
    /// </summary>
    public static void InitShapeData()
    {
        _shapeDatas = new List<ShapeDate>();
        var table = DataCenter.Instance.getDicByType<SysShapeData>();
        if (table is null) return;
        foreach (var row in table.Values) _shapeDatas.Add(new ShapeDate(row));
    }

    /// <summary>
    /// Receives the deaths of all enemies, so anything that is not a node of this group is ignored.
    /// </summary>
    public void ItemDead(MyEvent e)
    {
        if (e.data is not LaserItem item) return;
        int at = _list.IndexOf(item);
        if (at < 0) return;
        // The dead node must leave the list first: RemoveLasers on it would remove from the very
        // list being enumerated, which throws.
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
        // Runs backwards because a node's ENEMY_DEAD event makes ItemDead shrink the list during
        // the loop; the inner check covers more than one entry going at once.
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            if (i >= _list.Count) continue;
            _list[i].SetOutOfView();
        }
        base.Dead(reson, action);
        // Listening ends last, so ItemDead can still clear the beams while the nodes leave.
        StopListening();
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }
}
