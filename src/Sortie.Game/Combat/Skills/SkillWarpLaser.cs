using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;
using Sortie.Game.Battle;

namespace Sortie.Game.Combat;

/// <summary>
/// 10: the warp laser. For data[0] seconds a bending beam runs from the player's mecha towards the top of
/// the board, swings out sideways while the mecha moves, locks onto up to two enemies it sweeps over and
/// bends through them, and hits every enemy on it once per step. Drawn as a ribbon 2 units wide through a
/// jittered polyline of about one point per unit. The skill holds its beam effect for its whole run and
/// destroys it at the end.
/// </summary>
public sealed class SkillWarpLaser : SkillLogicBase, IHitAble
{
    public const string EFFECT_URL = "Bullet/Effect/warplaser";
    public const float LockAngle = 60f;

    public readonly List<Vector3> _heroLine = new();
    public readonly List<Vector3> _linePoint = new();
    public readonly List<FightActorBase> _beHitLists = new();
    public readonly List<FightActorBase> _targets = new();
    public static readonly Vector3 CONSTROL_SPPED = new(100, 0, 0);
    public static readonly Vector3 END_SPEED = new(70, 0, 0);
    public float _damage;
    public float dotTremblingRange = 0.05f;
    public float _endTime;
    public float _startTime;
    public float segmentFactor = 1f;
    public EffectItem? _beam;
    public Vector3 _preHeroPos;
    public Vector3 _rotationOffset;
    public Vector3 _rotationOffset2;
    public Vector3 _controlPoint;
    public Vector3 _endPoint;
    public LineMeshGenerator? lineMesh;

    private static readonly Vector3[] Around = MakeAround();

    private static Vector3[] MakeAround()
    {
        var list = new Vector3[24];
        for (int k = 0; k < 24; k++)
        {
            float a = k * 15f * MathF.PI / 180f;
            list[k] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        return list;
    }

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        _beam = EffectPool.Instance.GetEffect(EFFECT_URL, true, false, 0);
        if (_beam?.go is { } go)
        {
            // the skill keeps the beam for its whole run: no automatic return may hand it to someone else
            EffectPool.Instance.Hold(_beam);
            go.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            go.transform.localScale = Vector3.One;
            lineMesh = new LineMeshGenerator(go);
            lineMesh.SetMaxCount(10);
        }
        _startTime = GetTime();
        _endTime = Number(0);
        _damage = BattleContext.Current.Model.skillHurtRatio * 3;
        _heroLine.Clear();
        _linePoint.Clear();
        _beHitLists.Clear();
        _targets.Clear();
        if (Mecha() is { } m) _preHeroPos = m.transform.position;
        return true;
    }

    private static FightActorBase? Mecha() => API.CurrentMecha is FightActorBase m && m.Exists() ? m : null;

    private static Vector3 ModelPos(FightActorBase a) => (a.Model ?? a.gameObject).transform.position;

    private static bool Valid(FightActorBase e) => e.Exists() && e.isInBorder && e.CanAttack() && e.curHP > 0;

    public override bool Update()
    {
        var mecha = Mecha();
        if (mecha is null)
        {
            // nothing to start from: no beam is drawn and nothing is hit, the time runs on
            if (_beam?.go is { activeSelf: true } hidden) hidden.SetActive(false);
        }
        else Step(mecha);
        return GetTime() - _startTime > _endTime;
    }

    private void Step(FightActorBase mecha)
    {
        if (_beam?.go is { activeSelf: false } shown) shown.SetActive(true);
        var h = mecha.transform.position;
        if (_targets.Count > 0 && Angle(ModelPos(_targets[0]) - h, _controlPoint - h) > LockAngle) _targets.Clear();
        else
            for (int i = _targets.Count - 1; i >= 0; i--)
                if (!Valid(_targets[i])) _targets.RemoveAt(i);
        bool moving = IsMoving(mecha);
        _rotationOffset = UpdateControlPoint(_rotationOffset, CONSTROL_SPPED, _targets.Count == 0 ? 30 : 40, h, moving);
        if (_targets.Count == 0) _rotationOffset2 = UpdateControlPoint(_rotationOffset2, END_SPEED, 30, h, moving);
        _controlPoint = new Vector3(h.X + _rotationOffset.X / 5, 0, h.Z + 10);
        _endPoint = new Vector3(h.X + _rotationOffset2.X * 1.2f, 0, h.Z + 35);
        _linePoint.Clear();
        _linePoint.Add(h);
        _linePoint.Add(_controlPoint);
        _linePoint.Add(_endPoint);
        DrawLinePoint(_heroLine, _linePoint);
        if (_targets.Count == 0) SearchTargets();
        if (_targets.Count > 0)
        {
            _linePoint.Clear();
            _linePoint.Add(h);
            _linePoint.Add(_controlPoint);
            for (int i = 0; i < _targets.Count; i++) _linePoint.Add(ModelPos(_targets[i]));
            DrawLinePoint(_heroLine, _linePoint);
        }
        HitEnemies();
        lineMesh?.UpdateMeshByPointList(_heroLine, 2, 1);
        _preHeroPos = h;
    }

    private static bool IsMoving(FightActorBase mecha) => mecha switch
    {
        MechaHero hero => hero.isMoving,
        IMovingMecha other => other.isMoving,
        _ => false,
    };

    /// <summary>Degrees between two directions; 0 when either is zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-12f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Swings an offset out in the direction of sideways movement, back to zero while the mecha is still.</summary>
    public Vector3 UpdateControlPoint(Vector3 offset, Vector3 speed, float range, Vector3 h, bool moving)
    {
        float dt = Time.deltaTime;
        if (moving)
        {
            if (h.X - _preHeroPos.X > 0)
            {
                if (offset.X < range) offset += speed * dt;
            }
            else if (offset.X > -range) offset -= speed * dt;
            return offset;
        }
        if (speed.X * dt >= MathF.Abs(offset.X)) return Vector3.Zero;
        return offset.X > 0 ? offset - speed * dt : offset + speed * dt;
    }

    /// <summary>
    /// A polyline through the keys, about one point per unit: each segment leaves in the direction the
    /// previous one arrived and turns smoothly into its own; every point is jittered a little.
    /// </summary>
    public void DrawLinePoint(List<Vector3> result, List<Vector3> keys)
    {
        result.Clear();
        if (keys.Count < 2) return;
        var arrival = Vector3.UnitZ;
        var rnd = CombatRandom.Source;
        for (int k = 0; k + 1 < keys.Count; k++)
        {
            var a = keys[k];
            var seg = keys[k + 1] - a;
            float length = seg.Length();
            var d = LineMeshGenerator.Unit(seg);
            if (k == 0) result.Add(a);
            int n = (int)MathF.Floor(length * segmentFactor);
            for (int j = 1; j <= n + 1; j++)
            {
                float t = j / (float)(n + 1);
                var p = a + Slerp(arrival, d, t) * (length * t);
                p += dotTremblingRange * Around[rnd.Range(0, Around.Length)];
                if (j == n + 1) arrival = LineMeshGenerator.Unit(p - result[^1]);
                result.Add(p);
            }
        }
    }

    /// <summary>Turns <paramref name="a"/> towards <paramref name="b"/> by the fraction <paramref name="t"/>, lengths blended.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float angle = MathF.Acos(dot);
        float len = la + (lb - la) * t;
        if (angle < 1e-4f) return LineMeshGenerator.Unit(Vector3.Lerp(na, nb, t)) * len;
        var axis = Vector3.Cross(na, nb);
        if (axis.LengthSquared() < 1e-10f)
        {
            axis = Vector3.Cross(na, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(na, Vector3.UnitX);
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(na, turn) * len;
    }

    /// <summary>The first valid enemy within 1 of a point becomes the target; the first other one within 6 of it the second.</summary>
    private void SearchTargets()
    {
        var enemies = Battle.BattleContext.Current.Actors.GetEnemyList();
        for (int p = 0; p < _heroLine.Count; p++)
        {
            var point = _heroLine[p];
            for (int i = 0; i < enemies.Count; i++)
            {
                var e = enemies[i];
                if (!Valid(e) || _targets.Contains(e)) continue;
                var at = ModelPos(e);
                if (Vector3.DistanceSquared(at, point) >= 1f) continue;
                _targets.Add(e);
                _rotationOffset2.X = at.X;
                for (int j = 0; j < enemies.Count; j++)
                {
                    var other = enemies[j];
                    if (ReferenceEquals(other, e) || !other.Exists()) continue;
                    if (Vector3.DistanceSquared(ModelPos(other), at) < 36f)
                    {
                        _targets.Add(other);
                        break;
                    }
                }
                return;
            }
        }
    }

    private void HitEnemies()
    {
        _beHitLists.Clear();
        var enemies = Battle.BattleContext.Current.Actors.GetEnemyList();
        for (int p = 0; p < _heroLine.Count; p++)
        {
            var point = _heroLine[p];
            for (int i = 0; i < enemies.Count; i++)
            {
                var e = enemies[i];
                if (!Valid(e) || _beHitLists.Contains(e)) continue;
                if (Vector3.DistanceSquared(ModelPos(e), point) >= 0.5f) continue;
                _beHitLists.Add(e);
                e.BeHit(this);
            }
        }
    }

    public override void Dispose()
    {
        if (_beam?.go is { } go) Objects.Destroy(go);
        _beam = null;
        lineMesh = null;
    }

    // ---- as the hitter ----

    public void TestHit()
    {
    }

    public float GetDamage() => _damage;
    public int GetDamageType() => DamageUtil.DAMAGE_TYPE_SKILL;
    public string GetHitEffect() => "";
    public List<uint>? GetBuffInfo() => null;
    public Vector3 HitPostion() => Vector3.Zero;
    public FightActorBase? GetOwner() => _actor;
    public int GetProperty() => _actor.GetProperty();
}
