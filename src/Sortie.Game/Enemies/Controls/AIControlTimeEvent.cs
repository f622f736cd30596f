/*
 * Plays a scripted list of events on an enemy. InitAnimatInfo parses the parameters into a list,
 * Update advances the clock and passes each due event to ExcuteTimeEvent, then drops it from the
 * list. An event can act back on this control: a status event may restart the timeline while
 * Update is still walking it, and another may end the enemy's life. Update therefore checks its
 * position and Alive as it goes, and Dead undoes what events changed on the model.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;

namespace Sortie.Game.Enemies;

/// <summary>
/// Control 4: a timeline of timed events read from the parameter triples (kind, time, arguments). Due
/// events run from the last listed to the first; a status change to 0 starts the whole timeline again.
/// </summary>
public sealed class AIControlTimeEvent : AIControlBase
{
    private List<TimeEventInfo> _animatInfos = new();
    private Animator? _animator;
    private float _time;
    /// <summary>
    /// The child turned by the latest rotation event, kept so that Dead can set its local rotation
    /// back to zero.
    /// </summary>
    private Transform? rotationGo;
    private bool _extraNum;
    /// <summary>
    /// Event kinds already warned about. A restart does not clear it, so a repeating timeline logs
    /// a bad kind once.
    /// </summary>
    private readonly HashSet<int> _reported = new();

    public AIControlTimeEvent(AIControlEnemy actor) : base(actor) { }

    public IReadOnlyList<TimeEventInfo> Pending => _animatInfos;
    public float Clock => _time;
    public bool ExtraMarked => _extraNum;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        _animator = actor.Model?.GetComponentInChildren<Animator>(true);
        InitAnimatInfo();
        // Runs the first step at once, so events listed at time 0 take effect during Init when the
        // frame's delta is above zero, instead of a frame later.
        Update();
    }

    public void InitAnimatInfo()
    {
        var list = new List<TimeEventInfo>();
        var p = param;
        // Only whole triples are read: seven entries give two events and the seventh is ignored.
        if (p is not null)
            for (int k = 0; k + 2 < p.Count; k += 3)
            {
                if (!int.TryParse(p[k].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind)
                    || !float.TryParse(p[k + 1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float time))
                {
                    DebugLog.Warning($"AIControlTimeEvent of monster {actor.monsterVo?.id}: event {k / 3} (\"{p[k]}\", \"{p[k + 1]}\") has no kind or time; it is skipped");
                    continue;
                }
                list.Add(new TimeEventInfo
                {
                    type = kind,
                    time = GetBulletGrowTime(time),
                    param = p[k + 2].Split(',', StringSplitOptions.TrimEntries),
                });
            }
        // A new list is put in place instead of refilling the old one, because Update may be in
        // the middle of walking the old one.
        _animatInfos = list;
    }

    public override void SetStatus(uint status)
    {
        if (status != 0) return;
        _time = 0;
        InitAnimatInfo();
    }

    public override void Update()
    {
        _time += Time.deltaTime;
        // Walking backwards keeps the lower positions valid when the current event is removed.
        for (int i = _animatInfos.Count - 1; i >= 0; i--)
        {
            // a restart in mid-walk goes on over the new list's lower positions
            if (i >= _animatInfos.Count) continue;
            // The local reference matters when the event restarts the timeline: the finished event
            // is then removed from the old list, and the new list keeps its own entry for it.
            var list = _animatInfos;
            var info = list[i];
            // The comparison is strict, so an event whose time equals the clock waits for the next
            // frame.
            if (!(info.time < _time)) continue;
            ExcuteTimeEvent(info);
            list.Remove(info);
            // The event may have sent the enemy back to its pool; the remaining events belong to
            // the life that ended.
            if (!Alive) return;
        }
    }

    public void ExcuteTimeEvent(TimeEventInfo info)
    {
        var p = info.param;
        var t = actor.transform;
        try
        {
            switch (info.type)
            {
                case TimeEventInfo.TIME_EVENT_ANIMAT:
                    _animator?.Play(p[0], 0, 0f);
                    break;
                case TimeEventInfo.TIME_EVENT_RANDOM_ANIMAT:
                    _animator?.Play(p[CombatRandom.Source.Range(0, p.Length)], 0, 0f);
                    break;
                case TimeEventInfo.TIME_EVENT_SET_OUT_VIEW:
                    actor.SetOutOfView();
                    break;
                case TimeEventInfo.TIME_EVENT_SET_STATUS:
                    actor.SetStatus(uint.Parse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture));
                    break;
                case TimeEventInfo.TIME_EVENT_FACE_TO_HERO:
                    {
                        // Places the enemy 40 units behind the mecha along its own heading, so
                        // that flying forward leads through the mecha. With heading +Z and the
                        // mecha at (3, 0, 5) it lands at (3, 0, -35). Without a mecha the world
                        // origin is used.
                        var at = BattleContext.Current.Mecha is { } m && m.transform.Exists() ? m.transform.position : Vector3.Zero;
                        t.position = at - t.forward * 40f;
                        break;
                    }
                case TimeEventInfo.TIME_EVENT_SET_ROTATION:
                    {
                        var go = actor.Model?.transform.Find(p[0]);
                        // Thrown as a format error so that the catch below reports it like any
                        // other bad argument.
                        if (go is null) throw new FormatException($"the model has no child \"{p[0]}\"");
                        rotationGo = go;
                        go.eulerAngles = new Vector3(F(p, 1), F(p, 2), F(p, 3));
                        break;
                    }
                case TimeEventInfo.TIME_EVENT_RANDOM_MOVE:
                    Tweens.Move(t, GetRandomPos(), 1.5f).SetTarget(actor);
                    break;
                case TimeEventInfo.TIME_EVENT_CREATE_EFFECT:
                    {
                        var effect = EffectPool.Instance.GetEffect(p[0], true, false, 0);
                        if (effect?.go is { } go)
                        {
                            var e = t.position;
                            // The effect appears at the enemy but is held within fixed bounds: an
                            // enemy at X 14 gets it at X 10.5.
                            go.transform.localPosition = new Vector3(Math.Clamp(e.X, -10.5f, 10.5f), e.Y, Math.Clamp(e.Z, -18f, 18f));
                        }
                        break;
                    }
                case TimeEventInfo.TIME_EVENT_SET_POS_RANGE:
                    {
                        // Half extents around the origin. They must be zero or more, as Math.Clamp
                        // rejects a minimum above its maximum.
                        float a = F(p, 0), b = F(p, 1);
                        var e = t.position;
                        t.position = new Vector3(Math.Clamp(e.X, -a, a), e.Y, Math.Clamp(e.Z, -b, b));
                        break;
                    }
                case TimeEventInfo.TIME_EVENT_SET_EXTRA_NUM:
                    {
                        int chance = int.Parse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
                        // The chance is written in ten-thousandths: 2500 succeeds for draws up to
                        // 0.25.
                        if (CombatRandom.Source.value <= chance / 10000f)
                        {
                            _extraNum = true;
                            actor.monsterVo!.extraNum = 10;
                            SetSpecialActive(true);
                        }
                        break;
                    }
                case TimeEventInfo.TIME_EVENT_MOVE_FORWARD:
                    Tweens.MoveBy(t, t.forward * F(p, 0), F(p, 1)).SetTarget(actor);
                    break;
                case TimeEventInfo.TIME_EVENT_TWEEN_LOOKAT_HERO:
                    {
                        var mecha = BattleContext.Current.Mecha;
                        if (mecha is null || !mecha.transform.Exists()) break;
                        var to = (mecha.Model ?? mecha.transform.gameObject).transform.position;
                        // The tween turns towards the place the mecha had at its start, so a last
                        // LookAtHero corrects for movement since. The life number keeps that
                        // correction from turning a later life of the pooled enemy.
                        int life = actor.Life;
                        Tweens.LookAt(t, to, F(p, 0)).SetTarget(actor).OnComplete(() => { if (actor.IsLife(life)) LookAtHero(); });
                        break;
                    }
            }
        }
        catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException or OverflowException)
        {
            // The failed event still counts as done, since Update removes it after this returns;
            // it is not tried again every frame.
            if (_reported.Add(info.type))
                DebugLog.Warning($"AIControlTimeEvent of monster {actor.monsterVo?.id}: event kind {info.type} at {info.time.ToString(CultureInfo.InvariantCulture)} s failed ({ex.Message}); it is skipped");
        }
    }

    private static float F(string[] p, int i) => float.Parse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Does nothing when the model is absent or has no such child.
    /// </summary>
    public void SetSpecialActive(bool value)
    {
        var special = actor.Model?.transform.FindDeep("enemy_mesh_special");
        special?.gameObject.SetActive(value);
    }

    /// <summary>
    /// Picks a point 1 to 3 units from the model in a random direction, then puts it at height 0.
    /// An angle of 90 degrees and a distance of 2 moves it 2 units along +X.
    /// </summary>
    public Vector3 GetRandomPos()
    {
        var r = CombatRandom.Source;
        float a = r.Range(0f, 360f) * MathF.PI / 180f;
        float d = r.Range(1f, 3f);
        var from = (actor.Model ?? actor.gameObject).transform.position;
        var p = from + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * d;
        p.Y = 0;
        return p;
    }

    public void LookAtHero()
    {
        var mecha = BattleContext.Current.Mecha;
        if (mecha is null || !mecha.transform.Exists()) return;
        actor.transform.LookAt((mecha.Model ?? mecha.transform.gameObject).transform);
    }

    /// <summary>
    /// The model can be used again by a later life, so the turned child and the special mesh are
    /// put back here.
    /// </summary>
    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (rotationGo.Exists()) rotationGo!.localEulerAngles = Vector3.Zero;
        if (_extraNum) SetSpecialActive(false);
    }
}
