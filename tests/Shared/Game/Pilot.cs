using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Tests.Shared;

/// <summary>How a <see cref="Pilot"/> flies.</summary>
public enum PilotMode
{
    /// <summary>Never touches the screen: the mecha stays where the battle put it.</summary>
    Still,

    /// <summary>
    /// Holds the finger down and sweeps the mecha left and right across the lower third at a
    /// person's pace, whatever comes: no dodging, no detours for drops.
    /// </summary>
    Sweeper,

    /// <summary>Goes for drops in reach, else under the weakest enemy ahead, and sidesteps the nearest fire.</summary>
    Dodger,
}

/// <summary>
/// A scripted player for tests and benchmarks: it steers touch 0 through the run's scripted input as a
/// finger would (press, drag, lift) in one of three ways (<see cref="PilotMode"/>); it also taps
/// widgets by their path. It reads the scene only to choose where to go: everything it does reaches
/// the game as input.
/// </summary>
public sealed class Pilot(ScriptedInput input) : IFrameService
{
    /// <summary>How it flies; the dodger unless told.</summary>
    public PilotMode mode = PilotMode.Dodger;

    /// <summary>The sweeper's pace across the field, in world units a second (the field is about 19 wide).</summary>
    public float sweepSpeed = 5f;

    /// <summary>Where the sweeper holds the mecha, in world units of z (the lower third of the view).</summary>
    public float sweepZ = -11f;

    private float _sweepX;
    private float _sweepDir = 1f;
    /// <summary>How close an enemy bullet may come (world units) before the pilot moves out of its way.</summary>
    public float dodgeRadius = 3.2f;

    /// <summary>How far from the mecha a drop is worth a detour.</summary>
    public float dropReach = 14f;

    /// <summary>Whether the dodger keeps clear of drops, as a player who lets them fall by, instead of fetching them.</summary>
    public bool shunDrops;

    /// <summary>Where the pilot keeps the mecha below its target, in world units of z.</summary>
    public float standOff = 12f;

    /// <summary>Whether it steers; off, the finger is lifted.</summary>
    public bool steering = true;

    /// <summary>Frames in which the finger moved the mecha (a check that the pilot is not idle).</summary>
    public int steeredFrames;

    /// <summary>The most the steering target moves in one frame, in world units.</summary>
    private const float MaxDrag = 0.6f;

    private bool _down;
    private Vector2 _finger;
    private Vector3 _target;
    private readonly RaycastHit[] _hits = new RaycastHit[8];

    public FramePhase Phase => FramePhase.Late;

    public void Tick(Run run)
    {
        var cam = Camera.main;
        if (!steering || mode == PilotMode.Still || API.CurrentMecha is not MechaHero hero || !hero.Exists() || !hero.gameObject.activeInHierarchy
            || cam is null || GameCamera.Instance is { } gc && gc.Playing())
        {
            Lift();
            return;
        }
        var at = hero.transform.position;
        var goal = mode == PilotMode.Sweeper ? Sweep(at) : Clamp(Dodge(at, Goal(at)));
        if (!_down)
        {
            // A new press: the first frame only fixes where the drag starts.
            _finger = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
            _target = at;
            input.SetTouch(0, _finger);
            _down = true;
            return;
        }
        if (MechaHero.controlType == MechaHero.CONTROL_POS || BattleContext.Current.Director.IsInSuidao())
        {
            // Absolute steering: the mecha goes to 3 units above the finger.
            var s = cam.WorldToScreenPoint(goal - new Vector3(0, 0, 3));
            _finger = new Vector2(Math.Clamp(s.X, 1, Screen.width - 1), Math.Clamp(s.Y, 1, Screen.height - 1));
            input.SetTouch(0, _finger);
            steeredFrames++;
            return;
        }
        var from = PlanePoint(cam, _finger);
        if (from is null)
        {
            Lift();
            return;
        }
        float value = MechaHero.controlValue <= 0 ? 1f : MechaHero.controlValue;
        // A finger drags a little each frame: the target moves towards the goal by at most a step.
        // The mecha keeps its target inside the field, so the dodger, who watches the mecha, drags
        // from where its target really is; the sweeper moves the finger by its own count.
        if (mode == PilotMode.Dodger) _target = hero.targetPos;
        var move = goal - _target;
        if (move.Length() > MaxDrag) move = Vector3.Normalize(move) * MaxDrag;
        goal = _target + move;
        var next = from.Value + move / value;
        var screen = cam.WorldToScreenPoint(next);
        if (screen.X < 8 || screen.Y < 8 || screen.X > Screen.width - 8 || screen.Y > Screen.height - 8)
        {
            // The finger would leave the screen: lift it and press again nearer the middle.
            Lift();
            return;
        }
        _finger = new Vector2(screen.X, screen.Y);
        _target = goal;
        input.SetTouch(0, _finger);
        steeredFrames++;
    }

    /// <summary>Lifts the steering finger (the mecha stops where it is).</summary>
    public void Lift()
    {
        if (!_down) return;
        input.LiftTouch(0);
        _down = false;
    }

    /// <summary>The next point of the sweep: back and forth between the field's sides at the sweeper's pace.</summary>
    private Vector3 Sweep(Vector3 at)
    {
        if (!_down) _sweepX = at.X;
        _sweepX += _sweepDir * sweepSpeed * Time.deltaTime;
        if (_sweepX > 7.5f) { _sweepX = 7.5f; _sweepDir = -1f; }
        else if (_sweepX < -7.5f) { _sweepX = -7.5f; _sweepDir = 1f; }
        return new Vector3(_sweepX, 0, sweepZ);
    }

    /// <summary>A drop within reach, else a place under the weakest enemy in view, else the lower middle.</summary>
    private Vector3 Goal(Vector3 at)
    {
        ActorBase? drop = null;
        // With nothing left to fight, any drop on the field is worth fetching (a boss's talents).
        bool quiet = Quiet();
        float reach = quiet ? float.MaxValue : dropReach * dropReach;
        float best = reach;
        int bestWorth = int.MinValue;
        foreach (var d in SceneManager.Instance._dropList)
        {
            if (shunDrops || !d.Exists() || !d.gameObject.activeInHierarchy) continue;
            var p = d.transform.position;
            // With the field quiet, a drop anywhere in reach of the steering is fetched (a boss's
            // talents may wait near the top); otherwise only one in view.
            if (MathF.Abs(p.X) > 11 || !quiet && p.Z > 16 || p.Z < -17) continue;
            float dd = Vector3.DistanceSquared(p, at);
            if (dd >= reach) continue;
            // Talents on offer are read before one is taken: the one that best keeps the mecha
            // alive wins, and distance only breaks a tie.
            int worth = Worth(d);
            if (worth > bestWorth || worth == bestWorth && dd < best)
            {
                best = dd;
                bestWorth = worth;
                drop = d;
            }
        }
        _toTop = false;
        if (drop is not null)
        {
            // Falling drops come down to the mecha; only one that waits up there (a boss's
            // talents) is worth the top of the field, where the next ships come in.
            var p = drop.transform.position;
            _toTop = quiet && _dropSeen.TryGetValue(drop, out var was) && Vector3.DistanceSquared(was, p) < 1e-6f;
            _dropSeen.Clear();
            _dropSeen[drop] = p;
            return p;
        }
        _dropSeen.Clear();
        FightActorBase? weakest = null;
        foreach (var e in SceneManager.Instance._enemyList)
        {
            if (!e.Exists() || !e.gameObject.activeInHierarchy || e.curHP <= 0 || !e.CanBeHit()) continue;
            var p = e.transform.position;
            // Only what is ahead: an enemy below the mecha is flown around, not chased.
            if (MathF.Abs(p.X) > 11 || p.Z > 17 || p.Z < at.Z + 4) continue;
            if (weakest is null || e.curHP < weakest.curHP) weakest = e;
        }
        if (weakest is null) return new Vector3(0, 0, -10);
        var w = weakest.transform.position;
        return new Vector3(w.X - AimOffset(at), 0, Math.Clamp(w.Z - standOff, -14f, -2f));
    }

    /// <summary>
    /// What a careful new player makes of an offered talent's card: repairs, armour, guards and shields keep
    /// the mecha in the fight (2); a talent that sends a wave's ships twice makes the sector harder
    /// (−1); anything else may help (1). Drops that are not talents are all worth the same (0).
    /// </summary>
    private static int Worth(ActorBase drop)
    {
        if (drop is not Drop { Row: { type: DropType.TALENT, value: [var id, ..] } }) return 0;
        var talent = DataCenter.Instance.getSysVoByID<Sortie.Data.Records.SysTalentData>(id, false);
        if (talent?.value is not [var kind, ..] values) return 1;
        int effect = values.Count > 1 ? values[1] : 0;
        return kind switch
        {
            BattleVoBase.NO_HURT_PROTECT or BattleVoBase.HURT_TRIGGER => 2,
            // Raised hit points, or less hurt from beams and rams.
            BattleVoBase.ADD_PROPERTY when effect is 0 or 9 => 2,
            BattleVoBase.AT_ONCE => effect switch
            {
                TalentAtOnceEffect.ADD_FULL_BLOOD or TalentAtOnceEffect.CHANGE_HURT_BUFF or TalentAtOnceEffect.CHANGE_SHIELD_BUFF
                    or TalentAtOnceEffect.ADD_EAT_HP or TalentAtOnceEffect.BULLET_SPEED_RATIO => 2,
                TalentAtOnceEffect.DOUBLE_WAVE => -1,
                _ => 1,
            },
            _ => 1,
        };
    }

    /// <summary>
    /// How far to the side of the mecha its own shots fly, as a player sees them leave (a gun on one
    /// wing fires off the centre): the mean offset of the shots just above the mecha.
    /// </summary>
    private static float AimOffset(Vector3 at)
    {
        float sum = 0;
        int n = 0;
        foreach (var b in BulletFactory.Instance.GetBulletList())
        {
            if (b is null || b.groupType != GroupType.ME || !b.gameObject.activeInHierarchy) continue;
            var p = b.transform.position;
            if (p.Z < at.Z || p.Z > at.Z + 6f || MathF.Abs(p.X - at.X) > 4f) continue;
            sum += p.X - at.X;
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>How far ahead the dodger reads where a bullet or a ship is going, in seconds.</summary>
    public float lookAhead = 0.7f;

    private readonly Dictionary<object, Vector3> _seen = [];
    private readonly Dictionary<object, Vector3> _seenNext = [];

    /// <summary>
    /// Out of the way of what will pass near the mecha: each enemy bullet and ship is followed from
    /// the last frame, and one whose path comes within the dodge radius in the next moment pushes the
    /// mecha across that path (a ship counts as a bigger, heavier bullet). Walls push back near the
    /// field's edges, so a dodge never ends in a corner.
    /// </summary>
    private Vector3 Dodge(Vector3 at, Vector3 goal)
    {
        var push = Vector3.Zero;
        int near = 0;
        float dt = MathF.Max(Time.deltaTime, 1e-3f);
        _seenNext.Clear();
        void Threat(object key, Vector3 p, float radius, float weight)
        {
            p.Y = 0;
            _seenNext[key] = p;
            var v = _seen.TryGetValue(key, out var was) && Vector3.DistanceSquared(was, p) < 4f ? (p - was) / dt : Vector3.Zero;
            var rel = at - p;
            rel.Y = 0;
            float t = v.LengthSquared() < 1e-4f ? 0 : Math.Clamp(Vector3.Dot(rel, v) / v.LengthSquared(), 0, lookAhead);
            var miss = at - (p + v * t);
            miss.Y = 0;
            float dd = miss.LengthSquared();
            if (dd > radius * radius) return;
            near++;
            Vector3 away;
            if (dd > 1e-4f) away = miss / MathF.Sqrt(dd);
            else if (v.LengthSquared() > 1e-4f)
            {
                // Dead on its path: step across it, towards the middle of the field.
                away = Vector3.Normalize(new Vector3(-v.Z, 0, v.X));
                if (away.X * at.X > 0) away = -away;
            }
            else away = new Vector3(at.X <= 0 ? 1 : -1, 0, 0);
            // Sooner and closer weighs more; sideways clears a path soonest.
            float w = weight * (radius - MathF.Sqrt(dd) + 0.5f) / (t + 0.25f);
            push += new Vector3(away.X * 2f, 0, away.Z) * w;
        }
        foreach (var b in BulletFactory.Instance.GetBulletList())
        {
            if (b is null || b.groupType != GroupType.ENEMY || !b.gameObject.activeInHierarchy || b is LaserBullet or LaserPierceBullet) continue;
            Threat(b, b.transform.position, dodgeRadius, 1f);
        }
        // A piercing beam grows from its muzzle along where it points, aimed where the mecha was:
        // keep out of a band along its line, however short it still is.
        foreach (var b in BulletFactory.Instance.GetBulletList())
        {
            if (b is not LaserPierceBullet beam || beam.groupType != GroupType.ENEMY || beam.IsDead || !beam.gameObject.activeInHierarchy) continue;
            var origin = beam.transform.position;
            var along = beam.transform.forward;
            origin.Y = along.Y = 0;
            if (along.LengthSquared() < 1e-6f) continue;
            along = Vector3.Normalize(along);
            var rel = at - origin;
            rel.Y = 0;
            float ahead = Vector3.Dot(rel, along);
            if (ahead < -1f) continue;
            var side = rel - along * ahead;
            float off = side.Length();
            float band = dodgeRadius + 0.8f;
            if (off > band) continue;
            near++;
            Vector3 away;
            if (off > 1e-3f) away = side / off;
            else
            {
                // Dead on its line: step across it, towards the middle of the field.
                away = new Vector3(-along.Z, 0, along.X);
                if (away.X * at.X > 0) away = -away;
            }
            push += away * 6f * (band - off + 1f);
        }
        // An enemy laser's beam runs down the board from its muzzle: keep out of a band beneath it.
        foreach (var b in BulletFactory.Instance.GetBulletList())
        {
            if (b is not LaserBullet { IsEnd: false } laser || laser.groupType != GroupType.ENEMY || !laser.gameObject.activeInHierarchy) continue;
            var origin = laser.transform.position;
            if (origin.Z < at.Z) continue;
            float off = at.X - origin.X;
            float band = dodgeRadius + 0.8f;
            if (MathF.Abs(off) > band) continue;
            near++;
            float away = MathF.Abs(off) < 1e-3f ? (at.X <= 0 ? 1 : -1) : MathF.Sign(off);
            push += new Vector3(away * 6f * (band - MathF.Abs(off) + 1f), 0, 0);
        }
        // Enemy bodies hurt on contact: they count as bigger, heavier bullets.
        foreach (var e in SceneManager.Instance._enemyList)
        {
            if (!e.Exists() || !e.gameObject.activeInHierarchy || e.curHP <= 0) continue;
            Threat(e, e.transform.position, BodyRadius(e, 1.5f), 2f);
        }
        // A drop let fall by is flown around as a ship is: touching it would pick it up.
        if (shunDrops)
            foreach (var d in SceneManager.Instance._dropList)
                if (d.Exists() && d.gameObject.activeInHierarchy)
                    Threat(d, d.transform.position, dodgeRadius, 2f);
        // A boss's parts (its guns and armour) hurt on contact as well, and reach wider than a ship.
        if (API.CurrentBoss is Boss boss && boss.Exists())
            foreach (var part in boss.bossParts)
                if (part.Exists() && part.gameObject.activeInHierarchy && part.curHP > 0)
                    Threat(part, part.transform.position, BodyRadius(part, 2f), 2f);
        _seen.Clear();
        foreach (var kv in _seenNext) _seen[kv.Key] = kv.Value;
        if (near == 0) return goal;
        // Near a side or the bottom, the wall pushes back as hard as what is dodged.
        float strength = push.Length();
        if (at.X > 6.5f) push.X -= strength * (at.X - 6.5f) / 2f;
        if (at.X < -6.5f) push.X += strength * (-6.5f - at.X) / 2f;
        if (at.Z < -12.5f) push.Z += strength * (-12.5f - at.Z) / 2f;
        if (push.LengthSquared() < 1e-6f) return goal;
        return at + Vector3.Normalize(push) * dodgeRadius;
    }

    /// <summary>How near a ship's centre the pilot lets the mecha come: its hull's half width and a margin.</summary>
    private float BodyRadius(Component ship, float least)
    {
        var hull = ship.GetComponentInChildren<Collider>();
        if (hull is null) return dodgeRadius + least;
        var half = hull.bounds.extents;
        return MathF.Max(dodgeRadius + least, MathF.Max(half.X, half.Z) + dodgeRadius);
    }

    /// <summary>
    /// Inside the field; the top of it is where ships come in, so the pilot keeps below it unless
    /// it goes for a drop that waits there on a quiet field (a boss's talents).
    /// </summary>
    private Vector3 Clamp(Vector3 p) => new(Math.Clamp(p.X, -8.5f, 8.5f), 0, Math.Clamp(p.Z, -15f, _toTop ? 17f : 8f));

    /// <summary>Whether the goal is a drop that waits near the top of a quiet field.</summary>
    private bool _toTop;

    private readonly Dictionary<ActorBase, Vector3> _dropSeen = [];

    /// <summary>Whether nothing is left to fight on the field.</summary>
    private static bool Quiet() =>
        !(API.CurrentBoss is Boss boss && boss.Exists() && boss.gameObject.activeInHierarchy && boss.curHP > 0)
        && SceneManager.Instance._enemyList.TrueForAll(e => !e.Exists() || !e.gameObject.activeInHierarchy || e.curHP <= 0);

    private Vector3? PlanePoint(Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(new Vector3(screen, 0));
        int n = Physics.RaycastNonAlloc(ray, _hits, 1000, LayerManager.WithOutPlaneLayer);
        if (n == 0) return null;
        int best = 0;
        for (int i = 1; i < n; i++)
            if (_hits[i].distance < _hits[best].distance) best = i;
        return _hits[best].point;
    }

    /// <summary>The active widget whose path under the UI root ends with <paramref name="path"/> ("ConfirmPanel/ok/bt_OK").</summary>
    public static UIWidget? Find(string path)
    {
        if (API.UIRoot is not { } root) return null;
        foreach (var widget in root.GetComponentsInChildren<UIWidget>())
        {
            if (!widget.gameObject.activeInHierarchy) continue;
            string full = widget.gameObject.name;
            for (var p = widget.transform.parent; p is not null; p = p.parent) full = p.gameObject.name + "/" + full;
            if (("/" + full).EndsWith("/" + path, StringComparison.Ordinal)) return widget;
        }
        return null;
    }

    /// <summary>
    /// Whether the widget at the path is shown and on top at its centre, so a tap would reach it.
    /// </summary>
    public static bool CanTap(string path) =>
        Find(path) is { } w && w.finalAlpha >= 0.99f && UICamera.Raycast(w.screenRect.center) == w.gameObject;

    /// <summary>Presses and releases the mouse at the widget's centre over two frames (the steering finger is lifted first).</summary>
    public bool Tap(string path, Action step)
    {
        var widget = Find(path);
        if (widget is null) return false;
        Lift();
        input.PressMouse(widget.screenRect.center);
        step();
        input.ReleaseMouse();
        step();
        return true;
    }
}
