/*
 * Plays a boss's animations and sets off the game effects that table rows tie to them. SetOwner
 * must come first, as it loads the boss's rows and registers the record kinds with their handlers.
 * PlayAnimat then picks a row by name and InitData parses its string lists into pending records,
 * which Update hands to the handlers as the clock reaches their times. The clock, the current row
 * and the pending lists are shared, and both LoopHandle and a next-animation record can reset and
 * refill them in the middle of an Update.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

/// <summary>
/// The event timeline of one boss: plays every animation of the boss, fires the timed records of the
/// animation's row (walked kind by kind in a fixed order) and raises "ANIMAT_COMPLETE" on itself once
/// the row's length has passed, every frame until the next play.
/// </summary>
public sealed class AnimatorEventControl : MyEventDispatcher
{
    public const string ANIMAT_COMPLETE = "ANIMAT_COMPLETE";

    private sealed class Kind
    {
        public required Type type;
        public required Func<AnimatEvent> make;
        public required Func<SysAnimateventData, List<string>> list;
        public required int width;
        public required Action<List<AnimatEvent>, AnimatEvent> handle;
        /// <summary>
        /// Records of the current play that have not fired yet; they are the same objects as in
        /// made.
        /// </summary>
        public readonly List<AnimatEvent> pending = new();

        // the records made for the last row, filled again when that row starts over (a loop's new cycle)
        public readonly List<AnimatEvent> made = new();
        public SysAnimateventData? madeFor;
    }

    private Boss? _actor;
    private SysAnimateventData? _animateventData;
    private Animator? _animator;
    private float _passTime;
    private float _preNormalizedTime;
    private ISkillRunner? _skillControl;
    private readonly List<Kind> _kinds = new();
    private uint _id;
    private Dictionary<string, SysAnimateventData> _animatEventDic = new(StringComparer.Ordinal);
    private readonly HashSet<string> _toldMissing = new(StringComparer.Ordinal);

    public SysAnimateventData? CurrentData => _animateventData;
    public float PassTime => _passTime;

    /// <summary>The pending records of one kind (for tests and the developer scene).</summary>
    public IReadOnlyList<AnimatEvent> Pending<T>() where T : AnimatEvent
    {
        foreach (var k in _kinds)
            if (k.type == typeof(T)) return k.pending;
        return Array.Empty<AnimatEvent>();
    }

    /// <summary>
    /// Binds the control to a boss. The id must be set before InitAnimatData, which filters the
    /// table by it, and the kinds are cleared first so that a second call does not register them
    /// twice. Each number below is how many strings make up one record. The order of registration
    /// is the order Update walks: next_animat stands before active_phase and music, so when it
    /// changes the data, whatever those two still had pending from the old row is dropped.
    /// </summary>
    public void SetOwner(Boss actor, Animator? animator, ISkillRunner? skillControl, uint id)
    {
        _actor = actor;
        _animator = animator;
        _skillControl = skillControl;
        _id = id;
        _kinds.Clear();
        InitAnimatData();
        InitDicByType<SetPropertyInfo>(d => d.set_property, 5, SetPositionHandle);
        InitDicByType<ShakeInfo>(d => d.shake, 3, ShakeHandle);
        InitDicByType<ShakeFloorInfo>(d => d.shake_floor, 4, ShakeFloortHandle);
        InitDicByType<SkillInfo>(d => d.skill, 2, SkillHandle);
        InitDicByType<ActiveEffectInfo>(d => d.active_effect, 2, ActiveEffectHandle);
        InitDicByType<CreateEffectInfo>(d => d.create_effect, 5, CreateEffectHandle);
        InitDicByType<TweenInfo>(d => d.tween, 6, TweenHandle);
        InitDicByType<NextAniamtInfo>(d => d.next_animat, 3, NextAniamtHandle);
        InitDicByType<ActivePhase>(d => d.active_phase, 3, ActivePhaseHandle);
        InitDicByType<MusicInfo>(d => d.music, 2, MusicHandle);
    }

    /// <summary>
    /// Builds the name lookup for this boss alone. Names are compared exactly, including case; when
    /// two rows share a name the first one wins, and with no table the lookup is left empty.
    /// </summary>
    public void InitAnimatData()
    {
        _animatEventDic = new Dictionary<string, SysAnimateventData>(StringComparer.Ordinal);
        var table = DataCenter.Instance.getDicByType<SysAnimateventData>();
        if (table is null) return;
        foreach (var row in table.Values)
            if (row.bossID == _id) _animatEventDic.TryAdd(row.name, row);
    }

    /// <summary>
    /// Renews only the lookup. The row being played stays in use until the next PlayAnimat fetches
    /// one by name.
    /// </summary>
    public void RefreshData(MyEvent e) => InitAnimatData();

    /// <summary>
    /// Wraps the typed handler so that kinds of different record types fit in one list. The cast
    /// holds because the records handed to it come from make, which creates a T.
    /// </summary>
    private void InitDicByType<T>(Func<SysAnimateventData, List<string>> list, int width, Action<List<AnimatEvent>, T> handler)
        where T : AnimatEvent, new()
    {
        _kinds.Add(new Kind
        {
            type = typeof(T),
            make = static () => new T(),
            list = list,
            width = width,
            handle = (l, e) => handler(l, (T)e),
        });
    }

    /// <summary>
    /// Starts an animation and its timeline together. The reset comes first, so nothing pending
    /// from the previous animation fires later, even if the actor turns out to be gone. The
    /// timeline runs on its own clock and so works without an animator. A name without a row still
    /// plays in the animator, but fires no records and never completes.
    /// </summary>
    public void PlayAnimat(string animatName, bool fade, float fadeTime)
    {
        ClearData();
        if (_actor is null || !_actor.Exists()) return;
        if (_animator is not null)
        {
            if (fade) _animator.CrossFadeInFixedTime(animatName, fadeTime);
            else _animator.Play(animatName, 0, 0f);
        }
        if (_animatEventDic.TryGetValue(animatName, out var row))
        {
            _animateventData = row;
            InitData();
            if (row.length <= 0 && !ChainsOn(row) && _toldMissing.Add(animatName) && _actor.WaitsOn(animatName))
                DebugLog.Warning($"boss {_id}: the timeline row of \"{animatName}\" has length 0, so the animation never completes and the boss waits in it");
        }
        else
        {
            _animateventData = null;
            if (_toldMissing.Add(animatName) && _actor.WaitsOn(animatName))
                DebugLog.Warning($"boss {_id}: no timeline row for \"{animatName}\", so the animation never completes and the boss waits in it");
        }
    }

    /// <summary>The row hands over to another row (a next animation that changes the data), which may complete.</summary>
    private static bool ChainsOn(SysAnimateventData row)
    {
        var l = row.next_animat;
        // Only the third string of each group of three is read. The bound leaves out an incomplete
        // last group: with 5 strings only index 2 is looked at.
        for (int i = 0; i + 2 < l.Count; i += 3)
            if (l[i + 2].Trim() == "1") return true;
        return false;
    }

    /// <summary>
    /// Rewinds the clock and empties the pending lists, but keeps the current row, so InitData can
    /// fill them again from it for a new cycle.
    /// </summary>
    public void ClearData()
    {
        _passTime = 0;
        _preNormalizedTime = 0;
        foreach (var k in _kinds) k.pending.Clear();
    }

    public void InitData()
    {
        var row = _animateventData;
        if (row is null) return;
        foreach (var k in _kinds) InitItemData(k, k.list(row), row);
    }

    /// <summary>
    /// Parses the row's strings for one kind into its pending list. While the row stays the same,
    /// the objects in made are overwritten rather than created anew, so a handler must not keep a
    /// record for later use.
    /// </summary>
    private static void InitItemData(Kind kind, List<string>? content, SysAnimateventData row)
    {
        if (content is null || content.Count == 0) return;
        // Whole records only: 7 strings at a width of 3 give 2 records, and the last string is
        // ignored.
        int n = content.Count / kind.width;
        if (!ReferenceEquals(kind.madeFor, row))
        {
            kind.made.Clear();
            kind.madeFor = row;
        }
        for (int i = 0; i < n; i++)
        {
            if (i >= kind.made.Count) kind.made.Add(kind.make());
            var e = kind.made[i];
            e.InitData(content, i, kind.width);
            kind.pending.Add(e);
        }
    }

    /// <summary>
    /// Meant for one call per frame, as each call adds the frame's deltaTime; two calls would run
    /// the timeline at double speed. LoopHandle goes before the walk so that a new cycle's records
    /// are measured against the rewound clock.
    /// </summary>
    public void Update()
    {
        _passTime += Time.deltaTime;
        LoopHandle();
        for (int k = 0; k < _kinds.Count; k++)
        {
            var kind = _kinds[k];
            var list = kind.pending;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e.time <= _passTime) kind.handle(list, e);
            }
        }
        // Read only now, because a handler may have switched to another row. In that case the
        // clock is back at 0 and a row of positive length does not complete in this frame. A
        // length of 0 means the row never completes.
        var row = _animateventData;
        if (row is not null && row.length != 0 && row.length <= _passTime) dispatchEvent(ANIMAT_COMPLETE, row);
    }

    /// <summary>
    /// Restarts the timeline when a looping clip begins a new cycle. The whole part of
    /// normalizedTime counts finished cycles: going from 1.98 to 2.01 raises it from 1 to 2 and
    /// restarts, while 2.01 to 2.03 does not. Both the row and the animator state must be marked as
    /// looping.
    /// </summary>
    public void LoopHandle()
    {
        if (_animateventData is not { loop: true } || _animator is null) return;
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        float n = info.normalizedTime;
        if (info.loop && MathF.Floor(n) > MathF.Floor(_preNormalizedTime))
        {
            ClearData();
            InitData();
        }
        // Has to follow ClearData, which sets this field to 0; otherwise each later frame of the
        // cycle would look like a new one and restart the timeline.
        _preNormalizedTime = n;
    }

    /// <summary>
    /// Picks the skill ids for the chosen difficulty, falling back to an easier list when one is
    /// empty. Up to 1 uses skill_list, 2 and 3 prefer the round 2 list, and 4 or more tries round
    /// 3, then round 2, then skill_list.
    /// </summary>
    public static List<uint> GetSkillList(SysBarrageskillData row)
    {
        uint diff = BattleContext.Current.Director.SelectDiff;
        if (diff <= 1) return row.skill_list;
        if (diff <= 3) return row.round2_skill_list.Count > 0 ? row.round2_skill_list : row.skill_list;
        if (row.round3_skill_list.Count > 0) return row.round3_skill_list;
        return row.round2_skill_list.Count > 0 ? row.round2_skill_list : row.skill_list;
    }

    // ---- handlers ----------------------------------------------------------------------------

    private Transform? BossModel => _actor?.Model?.transform;

    /// <summary>
    /// Moves or turns the boss at once. Like the other handlers it takes its record off the list
    /// first, since Update would otherwise hand it out again next frame. The actor is set here,
    /// because records become pending only after PlayAnimat has checked it.
    /// </summary>
    private void SetPositionHandle(List<AnimatEvent> list, SetPropertyInfo e)
    {
        list.Remove(e);
        var t = _actor!.transform;
        switch (e.type)
        {
            case SetPropertyInfo.SETPOSITION_TYPE_VALUE:
                t.position = new Vector3(e.x, e.y, e.z);
                break;
            case SetPropertyInfo.SETPOSITION_TYPE_HERO:
                // Jumps to the mecha's X and Z but keeps the boss's own height; without a mecha
                // the boss stays put.
                if (BattleContext.Current.Mecha is { } m) t.position = new Vector3(m.transform.position.X, t.position.Y, m.transform.position.Z);
                break;
            case SetPropertyInfo.SETPOSITION_TYPE_ROTATION:
                t.eulerAngles = new Vector3(e.x, e.y, e.z);
                break;
        }
    }

    private void ShakeHandle(List<AnimatEvent> list, ShakeInfo e)
    {
        list.Remove(e);
        BattleContext.Current.Camera.Shake(e.shakeTime, e.strength, false);
    }

    private void ShakeFloortHandle(List<AnimatEvent> list, ShakeFloorInfo e)
    {
        list.Remove(e);
        if (API.CurrentBossFloor is BossFloor floor && BossModel is { } model)
            floor.ComeUp(model.position + e.offset, e.strength, e.type);
    }

    /// <summary>
    /// The skillID names a barrage row, not a skill. That row's list for the current difficulty
    /// gives the skills, which are all started in the same call; ids without a skill row are passed
    /// over.
    /// </summary>
    private void SkillHandle(List<AnimatEvent> list, SkillInfo e)
    {
        list.Remove(e);
        var row = DataCenter.Instance.getSysVoByID<SysBarrageskillData>(e.skillID);
        if (row is null || _skillControl is null) return;
        foreach (var id in GetSkillList(row))
        {
            var skill = DataCenter.Instance.getSysVoByID<SysSkillData>(id);
            if (skill is not null) _skillControl.UseSkill(skill);
        }
    }

    private void ActiveEffectHandle(List<AnimatEvent> list, ActiveEffectInfo e)
    {
        list.Remove(e);
        var child = BossModel?.Find(e.name);
        if (child is null) return;
        // Switching the child off first makes it go through activation again even when it is
        // already active.
        child.gameObject.SetActive(false);
        child.gameObject.SetActive(true);
    }

    /// <summary>
    /// Spawns a pooled effect at the boss's position and rotation, at its X and Z on height 0
    /// without rotation, or under a named parent. An unknown type or a parent that is not found
    /// creates nothing.
    /// </summary>
    private void CreateEffectHandle(List<AnimatEvent> list, CreateEffectInfo e)
    {
        list.Remove(e);
        var t = _actor!.transform;
        EffectItem? fx = null;
        switch (e.type)
        {
            case CreateEffectInfo.CREATE_TYPE_POS_ROTATION:
                fx = EffectPool.Instance.GetEffect(e.url, t.position, t.rotation, true, false, 0);
                break;
            case CreateEffectInfo.CREATE_TYPE_PARENT_XZ:
                fx = EffectPool.Instance.GetEffect(e.url, new Vector3(t.position.X, 0, t.position.Z), Quaternion.Identity, true, false, 0);
                break;
            case CreateEffectInfo.CREATE_TYPE_PARENT_POS:
                if (e.parent.Length == 0) fx = EffectPool.Instance.GetEffect(e.url, true, false, 0);
                else
                {
                    // The literal name "parent" stands for the root of the boss model; any other
                    // name is searched for below it.
                    var parent = e.parent == "parent" ? BossModel : BossModel?.FindDeep(e.parent);
                    if (parent is not null)
                    {
                        fx = EffectPool.Instance.GetEffect(e.url, parent, false, true, false, 0);
                        if (fx?.go is { } go) MonsterDataExtend.Reset(go.transform);
                    }
                }
                break;
            default:
                return;
        }
        // The offset replaces the local position rather than adding to it, and a zero offset
        // leaves the effect where it was placed.
        if (fx?.go is { } made && e.offSet != Vector3.Zero) made.transform.localPosition = e.offSet;
    }

    /// <summary>
    /// Animates the boss itself when path is empty, otherwise a child of its model. The position
    /// types first jump to from, so an empty from starts them at the world origin.
    /// </summary>
    private void TweenHandle(List<AnimatEvent> list, TweenInfo e)
    {
        list.Remove(e);
        var target = e.path.Length == 0 ? _actor!.transform : BossModel?.Find(e.path);
        if (target is null) return;
        switch (e.type)
        {
            case TweenInfo.TWEEN_TYPEPOSITION:
                target.position = AnimatEvent.Vec(e.from, '_');
                Tweens.Move(target, AnimatEvent.Vec(e.to, '_'), e.duration).SetEase(Ease.InSine).SetTarget(_actor!);
                break;
            case TweenInfo.TWEEN_TYPE_ROTATION:
            {
                var a = target.eulerAngles;
                // An empty from keeps the current angle. Only Y is turned; the angles are read
                // again below so that the tween starts from the new heading and holds X and Z.
                if (e.from.Length != 0) target.eulerAngles = new Vector3(a.X, Float(e.from), a.Z);
                a = target.eulerAngles;
                Tweens.Rotate(target, new Vector3(a.X, Float(e.to), a.Z), e.duration).SetTarget(_actor!);
                break;
            }
            case TweenInfo.TWEEN_TYPEPOSITION_NORMAL:
                target.position = AnimatEvent.Vec(e.from, '_');
                Tweens.Move(target, AnimatEvent.Vec(e.to, '_'), e.duration).SetEase(Ease.Linear).SetTarget(_actor!);
                break;
            case TweenInfo.TWEEN_TYPEPOSITION_SLOW:
                target.position = AnimatEvent.Vec(e.from, '_');
                Tweens.Move(target, AnimatEvent.Vec(e.to, '_'), e.duration).SetEase(Ease.OutSine).SetTarget(_actor!);
                break;
            // Here to is a distance, not a point: "20" travels 20 units along the direction the
            // target faces at the start.
            case TweenInfo.TWEEN_TYPEPOSITION_FORWARD:
                target.position = AnimatEvent.Vec(e.from, '_');
                Tweens.Move(target, target.position + target.forward * Float(e.to), e.duration).SetEase(Ease.Linear).SetTarget(_actor!);
                break;
            case TweenInfo.TWEEN_TYPE_ROTATION_AROUND:
            {
                var center = AnimatEvent.Vec(e.from, '_');
                // The whole angle to turn, in degrees: a rate of 30 over 2 seconds gives 60. The
                // direction is then picked at random, half the time each way.
                float speed = Float(e.to) * e.duration;
                if (CombatRandom.Source.Range(0f, 1f) < 0.5f) speed = -speed;
                float prev = 0;
                // RotateAround turns by a step, so each update passes only the progress made since
                // the last one. With 60 degrees in all, going from 0 to 0.25 to 1 turns 15 and
                // then 45. The target may be destroyed while the tween runs, hence the check
                // inside.
                Tweens.Value(0f, 1f, e.duration, v =>
                {
                    if (!target.Exists()) return;
                    target.RotateAround(center, Vector3.UnitY, (v - prev) * speed);
                    prev = v;
                }).SetEase(Ease.InOutQuad).SetTarget(_actor!);
                break;
            }
        }
    }

    private static float Float(string s) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    /// <summary>
    /// With changeData the named animation takes over along with its own row, and PlayAnimat
    /// empties the pending lists, so the record needs no removal. Otherwise only the animator
    /// blends over, while the current row keeps its clock and remaining records.
    /// </summary>
    private void NextAniamtHandle(List<AnimatEvent> list, NextAniamtInfo e)
    {
        if (e.changeData)
        {
            PlayAnimat(e.name, true, 0.1f);
            return;
        }
        list.Remove(e);
        _animator?.CrossFadeInFixedTime(e.name, 0.1f);
    }

    private void ActivePhaseHandle(List<AnimatEvent> list, ActivePhase e)
    {
        list.Remove(e);
        _actor!.SetShootAble(e.status, e.phase);
    }

    /// <summary>
    /// An empty url plays nothing but still uses the record up.
    /// </summary>
    private void MusicHandle(List<AnimatEvent> list, MusicInfo e)
    {
        list.Remove(e);
        if (e.url.Length > 0) BattleContext.Current.Director.PlayEffect(e.url);
    }
}
