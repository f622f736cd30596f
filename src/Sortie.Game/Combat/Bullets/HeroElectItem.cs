/*
 * Runs one lightning link for a bullet. Each TestHit keeps or finds a target, counts down the
 * cooldown, shows or hides the beam, hits through the owning bullet and stretches the beam to the
 * target. Held targets go into a list shared with the bullet's other links, so the search prefers
 * enemies that none of them holds. Beam and flare are made on first need in ShowElect and only
 * hidden by Dead, so they serve later lives. A type 2 link needs SetStartGo before TestHit, or it
 * drops its target.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>
/// One lightning link: finds and holds a target within its squared range, hits it on its cooldown and
/// draws a beam (one unit long along z, stretched) from its start object to it. Types 1 and 2 lock on
/// (2 starting from a given object); other types flash for a moment after each hit.
/// </summary>
public class HeroElectItem
{
    public const string URL1 = "Bullet/mecha_bullet/Bullet_dcq_1";
    public const string URL2 = "Bullet/bullet_new/bullet_suodingjiguang_1";
    public const string URL3 = "Bullet/mecha_bullet/Bullet_dcq_1_red";
    public const string URL4 = "Bullet/hero/bullet_upgrade/shandianmaichong2_up";
    public const string URL5 = "Bullet/mecha_bullet/Bullet_dcq_1_red2";
    public const string URL6 = "Bullet/mecha_bullet/Bullet_dcq_1_red2_up";
    public const string URL7 = "Bullet/mecha_bullet/Bullet_dcq_1_red_up";

    /// <summary>
    /// Stands for "nothing to point at": GetTargetPoint returns it and TestHit stops on it.
    /// </summary>
    public static readonly Vector3 OutSide = new(100, 100, 100);

    protected float _cd;
    protected float _cooldown;
    protected FightActorBase? _tar;
    protected GameObject? _elect;
    /// <summary>
    /// Squared, like _maxDis; the root is taken only when the beam is stretched.
    /// </summary>
    protected float _dis;
    protected GameObject? _explosionGo;
    protected bool _isShowingElect;
    protected BulletControlBase _owner;
    /// <summary>
    /// Belongs to the bullet, which clears it at the start of each life.
    /// </summary>
    protected List<FightActorBase> commentList;
    protected float _maxDis;
    protected float _showTime;
    public string? url;
    protected uint _type;
    protected FightActorBase? _lastTarget;
    protected GameObject? _startGo;

    public FightActorBase? Target => _tar;
    public bool Showing => _isShowingElect;
    public GameObject? Beam => _elect;
    public GameObject? Flare => _explosionGo;
    public float Cooldown => _cooldown;

    public HeroElectItem(BulletControlBase owner, List<FightActorBase> list, float maxdis, float cd, float showTime, uint type)
    {
        _owner = owner;
        commentList = list;
        _maxDis = maxdis;
        _showTime = showTime;
        _cd = cd;
        _type = type;
        // A row without a beam template leaves this null: the link still hits and can show its
        // flare, but draws no beam.
        url = BeamUrl(owner.bulletId);
    }

    /// <summary>The beam template of a lightning row, or null for a row without one.</summary>
    public static string? BeamUrl(uint bulletId) => bulletId switch
    {
        910150 => URL1,
        910650 => URL2,
        910160 => URL3,
        911150 => URL4,
        910220 => URL5,
        911220 => URL6,
        911160 => URL7,
        _ => null,
    };

    public bool LockTarget() => _type == 1 || _type == 2;

    public bool CanAttackGarget() => _tar is not null && _tar.Exists() && _tar.CanBeHit();

    public GameObject? GetStartGo() => _type == 2 ? _startGo : _owner.gameObject;

    public void SetStartGo(GameObject? go)
    {
        _startGo = go;
        // Without a start the link lets go at once, which frees the enemy for other links.
        if (go is null) DropTarget();
    }

    private void DropTarget()
    {
        if (_tar is not null) commentList.Remove(_tar);
        _lastTarget = null;
        _tar = null;
    }

    public void SetTarget()
    {
        var start = GetStartGo();
        if (start is null || !start.Exists())
        {
            DropTarget();
            return;
        }
        // A target that can still be hit is kept, even when another enemy has come nearer.
        if (!CanAttackGarget())
        {
            // When no free enemy is in range, the link shares a random held one. With three links
            // and a single enemy, the first link claims it and the other two pick it from the
            // list.
            _tar = NearestFree(start.transform.position);
            if (_tar is not null)
            {
                if (!commentList.Contains(_tar)) commentList.Add(_tar);
            }
            else if (commentList.Count > 0)
                _tar = commentList[CombatRandom.Source.Range(0, commentList.Count)];
        }
        if (!CanAttackGarget()) return;
        // Checked for kept targets too, so an enemy that walks away is let go: a squared range of
        // 100 ends the hold beyond 10 units.
        _dis = Vector3.DistanceSquared(start.transform.position, GetTargetPoint());
        if (_dis > _maxDis)
        {
            commentList.Remove(_tar!);
            _tar = null;
        }
    }

    /// <summary>The nearest enemy inside the border that can be hit, has hit points, is held by no link and lies in range.</summary>
    private FightActorBase? NearestFree(Vector3 from)
    {
        var enemies = BattleContext.Current.Actors.GetEnemyList();
        FightActorBase? best = null;
        // Starting from the range itself makes this loop do the range test as well. An enemy
        // exactly at the limit counts, and on equal distances the later one wins.
        float bestD = _maxDis;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.Exists() || !e.isInBorder || !e.CanBeHit() || e.curHP <= 0 || commentList.Contains(e)) continue;
            float d = Vector3.DistanceSquared(ModelOf(e).position, from);
            if (d <= bestD) { bestD = d; best = e; }
        }
        return best;
    }

    private static Transform ModelOf(FightActorBase a) => (a.Model ?? a.gameObject).transform;

    private FightActorBase? PointActor()
    {
        // Types that do not lock on go on pointing at the enemy they last hit while it exists,
        // even if _tar has changed since.
        if (!LockTarget() && _lastTarget is not null && _lastTarget.Exists()) return _lastTarget;
        return _tar is not null && _tar.Exists() ? _tar : null;
    }

    public Vector3 GetTargetPoint() => PointActor() is { } a ? ModelOf(a).position : OutSide;

    public GameObject? GetTargetGo() => PointActor() is { } a ? ModelOf(a).gameObject : null;

    public virtual void TestHit()
    {
        SetTarget();
        if (_cooldown > 0) _cooldown -= Time.deltaTime;
        // A locking link shows while it holds a target. Others show while the cooldown is above
        // _showTime: with a cd of 1 and a show time of 0.7, the beam is up for about 0.3 seconds
        // after a hit. A show time of 0 keeps it hidden.
        bool show = LockTarget() ? _tar is not null : _cooldown > _showTime && _showTime > 0;
        ShowElect(show);
        var point = GetTargetPoint();
        if (point == OutSide) return;
        if (_cooldown <= 0 && _tar is not null)
        {
            // Adding keeps the overshoot: from -0.01 with a cd of 0.5 the next wait is 0.49. The
            // countdown stops once it is no longer above 0, so time without a target does not
            // store up hits.
            _cooldown += _cd;
            var target = _tar;
            // BeHit may end the bullet. If orid has changed or the owner is gone afterwards, the
            // link stops here and leaves its state and beam alone.
            int life = _owner.orid;
            target.BeHit(_owner);
            if (_owner.orid != life || !_owner.Exists()) return;
            _lastTarget = target;
        }
        if (_explosionGo is not null && _explosionGo.Exists()) _explosionGo.transform.position = point;
        var start = GetStartGo();
        if (_elect is not null && _elect.Exists() && start is not null && start.Exists())
        {
            var t = _elect.transform;
            t.position = start.transform.position;
            if (point != t.position) t.LookAt(point);
            // The stretch is the plain distance: a _dis of 25 gives a z scale of 5.
            t.localScale = new Vector3(1, 1, MathF.Sqrt(_dis));
        }
    }

    public void ShowElect(bool show)
    {
        // Only a change of state goes further, so a link that is never shown makes no objects.
        if (_isShowingElect == show) return;
        _isShowingElect = show;
        var target = PointActor();
        var at = target is not null ? ModelOf(target).position : _owner.transform.position;
        _explosionGo ??= BeamParts.Make(_owner.GetBulletData()?.dead_effect, at, "HeroElectItem");
        if (_elect is null && url is not null)
        {
            _elect = BeamParts.Make(url, Vector3.Zero, "HeroElectItem");
            if (_elect is not null)
            {
                _elect.transform.localPosition = Vector3.Zero;
                _elect.transform.localRotation = Quaternion.Identity;
                _elect.transform.localScale = Vector3.One;
            }
        }
        _elect?.SetActive(show);
        if (_explosionGo is null) return;
        _explosionGo.SetActive(show);
        if (target is not null) _explosionGo.transform.position = at;
    }

    public void Dead()
    {
        // The flag must go down with the objects; otherwise the next life's first ShowElect(true)
        // would see no change and leave them hidden.
        _isShowingElect = false;
        if (_elect is not null && _elect.Exists()) _elect.SetActive(false);
        if (_explosionGo is not null && _explosionGo.Exists()) _explosionGo.SetActive(false);
    }

    /// <summary>The bullet object is going: its link objects go with it.</summary>
    internal void Destroy()
    {
        if (_elect is not null) Objects.Destroy(_elect);
        if (_explosionGo is not null) Objects.Destroy(_explosionGo);
        _elect = null;
        _explosionGo = null;
        _tar = null;
        _lastTarget = null;
    }
}
