/*
 * Acts as one end of the beams in a laser net. SetLinker creates a beam as a child of this node,
 * stretches it to the other node and registers it there through SetLaserEnd, so both ends hold the
 * same beam object. Whoever removes a beam must therefore take it out of both lists, which is what
 * RemoveLasers serves. Nodes must stand at their final positions before they are linked, since the
 * beam's direction and length are set once at that moment.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>A node of a laser net: starts the beams to the nodes it links to and shows one muzzle flash while it has beams.</summary>
public class LaserItem : AIControlEnemy
{
    public const uint BULLET_ID = 31001;
    public const string BULLET_FIRE = "Bullet/Effect/enemy_jiguang_shot";

    public readonly List<uint> _colorList = new() { 12200, 12201, 12202, 12203, 12204, 12205, 12206 };
    public readonly List<uint> _lasercolorList = new() { 12300, 12301, 12302, 12303, 12304, 12305, 12306 };
    protected List<LaserItem> _linkers = new();
    protected List<BulletControlBase> _lasers = new();
    protected EffectItem? _laserFire;

    public List<BulletControlBase> lasers => _lasers;
    public IReadOnlyList<LaserItem> Linkers => _linkers;
    public EffectItem? LaserFire => _laserFire;

    public override void ReNew()
    {
        base.ReNew();
        // New lists rather than cleared ones, so a list handed out through lasers in an earlier
        // life is left as it was.
        _linkers = new List<LaserItem>();
        _lasers = new List<BulletControlBase>();
    }

    public void SetLinker(LaserItem other)
    {
        _linkers.Add(other);
        var laser = CreateLaser();
        if (laser is null) return;
        var t = laser.transform;
        t.SetParent(transform, false);
        // Reset comes before the turn and the stretch so that it cannot overwrite them.
        MonsterDataExtend.Reset(t);
        t.LookAt(other.transform);
        float d = Vector3.Distance(transform.position, other.transform.position);
        // Length goes into the z scale, with 4.5 units as scale 1: nodes 9 apart give a scale of
        // 2.
        t.localScale = new Vector3(1, 1, d / 4.5f);
        other.SetLaserEnd(this, laser);
    }

    /// <summary>
    /// Adds the beam to this node's list only; SetLinker tells the other end. Returns null when the
    /// bullet row or the bullet is missing, by which time the muzzle flash has already been
    /// requested.
    /// </summary>
    public BulletControlBase? CreateLaser()
    {
        CreateFireEffect();
        var row = DataCenter.Instance.getSysVoByID<SysBulletData>(BULLET_ID);
        if (row is null) return null;
        // Row damage times level times difficulty, with level 1 if there is no monster data: 10 at
        // level 1.5 and difficulty 2 gives 30.
        float damage = Row.damage * (monsterVo?.level ?? 1f) * Battle.Director.difficult;
        var bullet = BulletFactory.Instance.GetBullet(this, row, GroupType.ENEMY, damage, null, Vector3.Zero, 0, 0, Vector3.Zero, 1);
        if (bullet is null) return null;
        var look = GetLaserColorData();
        var renderer = bullet.GetComponentInChildren<Renderer>(true);
        if (look is not null && renderer is not null) ColorUtil.SetColorByData(renderer, look);
        _lasers.Add(bullet);
        return bullet;
    }

    public void SetLaserEnd(LaserItem other, BulletControlBase laser)
    {
        _linkers.Add(other);
        _lasers.Add(laser);
        CreateFireEffect();
    }

    /// <summary>
    /// Both beam starts and beam ends call this, so the early return keeps a node with three beams
    /// at one flash.
    /// </summary>
    public void CreateFireEffect()
    {
        if (_laserFire is not null) return;
        _laserFire = EffectPool.Instance.GetEffect(BULLET_FIRE, transform, false, false, false, 0);
        if (_laserFire?.go is { } go) MonsterDataExtend.Reset(go.transform);
    }

    /// <summary>
    /// Gives an index from 0 to 6, matching the seven entries of both colour lists. A node with the
    /// no-hit AI takes 6 whatever the battle colour is; a colour type of 7 would fall back to 0.
    /// </summary>
    private int ColourIndex()
    {
        if (HasAI<AIControlSetNoHit>()) return 6;
        int c = (int)BattleContext.Current.Director.CurrentColorType;
        if (c < 0 || c > 6)
        {
            DebugLog.Warning($"LaserItem: colour type {c} has no beam look; the first is used");
            return 0;
        }
        return c;
    }

    public SysColorData? GetLaserColorData() => DataCenter.Instance.getSysVoByID<SysColorData>(_lasercolorList[ColourIndex()]);

    public SysColorData? GetFireColorData() => DataCenter.Instance.getSysVoByID<SysColorData>(_colorList[ColourIndex()]);

    /// <summary>
    /// Beams this node does not hold are passed over. The argument must not be this node's own
    /// list, as removing during the enumeration would throw.
    /// </summary>
    public void RemoveLasers(List<BulletControlBase> list)
    {
        foreach (var b in list) _lasers.Remove(b);
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_laserFire is not null)
        {
            EffectPool.Instance.Cycle(_laserFire);
            // Cleared so that the flash is not handed back twice and a later life can request a
            // new one.
            _laserFire = null;
        }
        base.Dead(reson, action);
    }
}
