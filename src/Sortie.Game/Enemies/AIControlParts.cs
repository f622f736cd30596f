/*
 * Gives enemies behaviour that hangs on their parts, links and surroundings: coloured, hidden,
 * attached or breaking parts, a linked enemy, a buff area, a boss core's end animation and an idle
 * wander. Each control serves one actor. Init turns the text parameters into parts, numbers and
 * pooled objects; Update, a dispatched event or a tween callback then reacts while the enemy
 * lives. Dead undoes what the control left on others, such as materials, buffs, listeners and
 * effects. In Dead, some controls treat actions 1 and 2 apart, as the cases where the enemy object
 * itself goes away.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Enemies;

/// <summary>Control 7: colour looks on named parts; their materials come back at death. Laser nodes read it as a mark.</summary>
public sealed class AIControlSetNoHit : AIControlBase
{
    /// <summary>
    /// Runs in step with _originMats: index i in both lists belongs to the same renderer, so
    /// entries must be added in pairs.
    /// </summary>
    private readonly List<Renderer> _renders = new();
    private readonly List<Material?> _originMats = new();

    public AIControlSetNoHit(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        var list = param ?? new List<string>();
        // Entries come in pairs of part path and colour id. An unpaired last entry is ignored, so
        // five entries give two pairs.
        for (int i = 0; i + 1 < list.Count; i += 2)
        {
            var child = ChildOrSelf(ParamText(i));
            var renderer = child.gameObject.GetComponent<Renderer>();
            var look = DataCenter.Instance.getSysVoByID<SysColorData>(ParamUInt(i + 1));
            if (renderer is null || look is null) continue;
            _renders.Add(renderer);
            // The material is noted before the look is applied, so that Dead can put back the one
            // from before.
            _originMats.Add(renderer.sharedMaterial);
            ColorUtil.SetColorByData(renderer, look);
        }
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        for (int i = 0; i < _renders.Count; i++)
            if (_renders[i].Exists()) _renders[i].sharedMaterial = _originMats[i];
    }
}

/// <summary>Control 8: the player's mecha carries a buff while it is within a radius of the enemy.</summary>
public sealed class AIControlHitBuff : AIControlBase
{
    private uint _buffID;
    /// <summary>
    /// Holds the radius squared, to compare without a root: a parameter of 5 is stored as 25.
    /// </summary>
    private float _distance;
    private bool _isInArea;

    public AIControlHitBuff(AIControlEnemy actor) : base(actor) { }

    public bool InArea => _isInArea;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        _buffID = ParamUInt(0);
        float r = ParamFloat(1);
        _distance = r * r;
    }

    /// <summary>
    /// Looked up on each use, so a change of the current mecha is noticed; it is null when there is
    /// none or it is not a FightActorBase.
    /// </summary>
    private static FightActorBase? Mecha => API.CurrentMecha as FightActorBase;

    public override void Update()
    {
        var mecha = Mecha;
        if (mecha is null || !mecha.Exists()) return;
        var at = (actor.Model ?? actor.gameObject).transform.position;
        // The comparison is strict: a mecha exactly on the radius is outside, and a radius of 0
        // never matches.
        bool inside = Vector3.DistanceSquared(at, mecha.transform.position) < _distance;
        // Only a crossing of the edge goes on to SetBuff, so the buff is added once per entry and
        // not on each frame.
        if (inside == _isInArea) return;
        _isInArea = inside;
        SetBuff();
    }

    public void SetBuff()
    {
        var mecha = Mecha;
        if (mecha is null || !mecha.Exists()) return;
        if (_isInArea) mecha.AddBuff(_buffID, actor);
        else while (mecha.RemoveBuff(_buffID)) { }
    }

    /// <summary>
    /// Sets the state directly, without measuring. The next Update measures again and can turn it
    /// back.
    /// </summary>
    public void SetHit(bool value)
    {
        if (value == _isInArea) return;
        _isInArea = value;
        SetBuff();
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (!_isInArea) return;
        // The flag must be cleared first, because SetBuff picks adding or removing by it. Without
        // this step the buff would outlast the enemy that gave it.
        _isInArea = false;
        SetBuff();
    }
}

/// <summary>Control 11: named parts are hidden while the enemy lives.</summary>
public sealed class AIControlHidePart : AIControlBase
{
    public AIControlHidePart(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        // Checked here because HandleHide walks the list without a null test; an empty list is
        // accepted and hides nothing.
        if (param is null) throw new FormatException($"AIControlHidePart of monster {actor.monsterVo?.id}: the parameter list is missing");
        HandleHide(false);
    }

    public void HandleHide(bool show)
    {
        foreach (var path in param!)
        {
            // Paths start at the model, and a path that finds nothing is passed over.
            var t = actor.Model?.transform.Find(path.Trim());
            t?.gameObject.SetActive(show);
        }
    }

    public override void Dead(RemoveEnemyReson reson, int action) => HandleHide(true);
}

/// <summary>
/// Control 13: carries a linked enemy at an offset under its model; any end of the linked enemy kills
/// the carrier. A carrier killed leaves its linked enemy alive while it lingers, but once the carrier
/// goes to the pool or is destroyed the linked enemy leaves first, so it never wakes inside a pooled
/// carrier's next life.
/// </summary>
public sealed class AIControlRelateLive : AIControlBase
{
    private EnemyBase? _relateEnemyBase;
    /// <summary>
    /// The life number at the time of linking. Checked through IsLife, it tells the linked enemy
    /// from the same object serving a later life.
    /// </summary>
    private int _relateLife;
    private MyEventDispatcher.CallBack? _listener;

    public AIControlRelateLive(AIControlEnemy actor) : base(actor) { }

    public EnemyBase? Linked => _relateEnemyBase;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        uint id = ParamUInt(0);
        var offset = new Vector3(ParamFloat(1), ParamFloat(2), ParamFloat(3));
        _relateEnemyBase = EnemyFactory.Instance.GetEnemy(id, null, null, null, Vector3.Zero, false, null);
        // Without a linked enemy no listener is added, and the carrier lives on its own.
        if (_relateEnemyBase is null) return;
        _relateLife = _relateEnemyBase.Life;
        var parent = (actor.Model ?? actor.gameObject).transform;
        _relateEnemyBase.transform.SetParent(parent, false);
        // Set after the parent, so the offset is measured in the space of the carrier's model.
        _relateEnemyBase.transform.localPosition = offset;
        // Kept in a field because removal needs the same delegate that was added.
        _listener = EnemyDead;
        CommonDispatcher.Instance.addEventListener(CommonEnum.ENEMY_DEAD, _listener);
    }

    private bool LinkedAlive => _relateEnemyBase is not null && _relateEnemyBase.IsLife(_relateLife);

    public void EnemyDead(MyEvent e)
    {
        // The event is shared by all enemies, so the sender is matched by reference and other
        // deaths are ignored.
        if (!ReferenceEquals(e.data, _relateEnemyBase)) return;
        BattleContext.Current.Camera.Shake(0.3f, 3f, false);
        // Comes before actor.SetDead, so the carrier's own death cannot lead back into this
        // handler, and Dead then finds no listener left to remove.
        RemoveListener();
        if (Alive) actor.SetDead();
        // Detached with its world position kept, so the linked enemy stays where it ended and no
        // longer follows the carrier.
        if (_relateEnemyBase.Exists()) _relateEnemyBase!.transform.SetParent(null, true);
    }

    private void RemoveListener()
    {
        if (_listener is null) return;
        CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, _listener);
        _listener = null;
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        // The listener goes first; otherwise the linked enemy's leaving below could come back as
        // EnemyDead and shake the camera.
        RemoveListener();
        bool carrierGone = action == 1 || action == 2;
        // Reason DEAD with action 0 leaves the linked enemy alone; DEAD with action 1 or 2, or
        // another reason with whatever action, sends it out of view. LinkedAlive keeps the call
        // from hitting an object already in another life.
        if ((reson != RemoveEnemyReson.DEAD || carrierGone) && LinkedAlive) _relateEnemyBase!.SetOutOfView();
    }
}

/// <summary>Control 14: effect objects attached to the model at given scales for the enemy's life.</summary>
public sealed class AIControlExtraPart : AIControlBase
{
    /// <summary>
    /// Keyed by effect path with exact, case-sensitive matching, so an enemy carries each effect
    /// once.
    /// </summary>
    private readonly Dictionary<string, EffectItem> _extraList = new(StringComparer.Ordinal);

    public AIControlExtraPart(AIControlEnemy actor) : base(actor) { }

    public IReadOnlyDictionary<string, EffectItem> Extras => _extraList;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        var list = param ?? new List<string>();
        var parent = (actor.Model ?? actor.gameObject).transform;
        for (int i = 0; i + 1 < list.Count; i += 2)
        {
            string path = ParamText(i);
            float scale = ParamFloat(i + 1);
            if (_extraList.ContainsKey(path))
            {
                DebugLog.Warning($"AIControlExtraPart of monster {actor.monsterVo?.id}: effect \"{path}\" is listed twice; the second is left out");
                continue;
            }
            var fx = EffectPool.Instance.GetEffect(path, false, false, 0);
            if (fx?.go is not { } go) continue;
            go.transform.SetParent(parent, false);
            MonsterDataExtend.Reset(go.transform);
            // Comes after Reset, so the scale from the list is the one that stands.
            go.transform.localScale = new Vector3(scale, scale, scale);
            _extraList[path] = fx;
        }
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        foreach (var fx in _extraList.Values) EffectPool.Instance.Cycle(fx);
        // Emptied after the return, so a repeated call does not cycle the same items again.
        _extraList.Clear();
    }
}

/// <summary>Control 18: a boss core that plays one of a range of end animations, may use a skill, and leaves when it has played through.</summary>
public sealed class AIControlBossCore : AIControlBase
{
    public const uint SKILL_2 = 9901;
    public const uint SKILL_9 = 9902;
    private Animator? _animator;
    private ISkillRunner? _skillControl;

    public AIControlBossCore(AIControlEnemy actor) : base(actor) { }

    public int Variant { get; private set; }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        int low = ParamInt(0), high = ParamInt(1);
        _skillControl = BattleContext.Current.Skills.NewRunner();
        _skillControl.SetOwner(actor, false);
        _animator = actor.Model?.GetComponentInChildren<Animator>(true);
        // The upper bound is left out, as the use of Range for a list index in DeadPart also
        // relies on: 1 and 10 give 1 to 9.
        int b = CombatRandom.Source.Range(low, high);
        Variant = b;
        // Only variants 2 and 9 bring a skill; 0 stands for none.
        uint skill = b == 2 ? SKILL_2 : b == 9 ? SKILL_9 : 0;
        // The skill also needs its data row, a wave other than 25 and no affix of type 16. The
        // animation below plays whether or not the skill is used.
        if (skill != 0 && DataCenter.Instance.getSysVoByID<SysSkillData>(skill) is { } row
            && BattleContext.Current.Director.currentWave != 25 && !AffixManager.Instance.HasType(16))
            _skillControl.UseSkill(row);
        _animator?.Play("boss_hexin_ani" + b.ToString(CultureInfo.InvariantCulture), 0, 0f);
    }

    public override void Update()
    {
        if (actor.CanAttack()) _skillControl?.Update();
        // A normalizedTime above 1 means the state on layer 0 has played through once. The Alive
        // test keeps a finished enemy from being sent out again on later frames.
        if (_animator is not null && _animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f && Alive) actor.SetOutOfView();
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        // The skill runner is cleared only for these two actions; a death with another action
        // leaves it as it is.
        if (action == 1 || action == 2) _skillControl?.ClearUpdate();
    }
}

/// <summary>
/// Control 19: one random live part breaks each time the hit points fall to the next threshold; hit
/// flashes go to the live parts. A threshold is used up before its part is drawn, and with no live
/// part left nothing breaks.
/// </summary>
public sealed class AIControlCrashPart : AIControlBase
{
    public const string DEATH_EFFECT = "Effect/death/enemy_death_04";
    public const string DEATH_SOUND = "Music/Effect/barrage_boss_part_dead";
    private readonly List<Transform> _allPart = new();
    private readonly List<Transform> _liveparts = new();
    /// <summary>
    /// Not parallel to _liveparts: a part without a renderer on its live_mesh has no entry here, so
    /// the two lists must not share an index.
    /// </summary>
    private readonly List<Renderer> _livemeshs = new();
    private readonly List<Transform> _deadparts = new();
    private readonly List<float> _phaseInfos = new();
    private Action? _hitComplete;

    public AIControlCrashPart(AIControlEnemy actor) : base(actor) { }

    public IReadOnlyList<Transform> LiveParts => _liveparts;
    public IReadOnlyList<Transform> DeadParts => _deadparts;
    public IReadOnlyList<float> Thresholds => _phaseInfos;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        if (param is null || param.Count == 0) throw new FormatException($"AIControlCrashPart of monster {actor.monsterVo?.id}: the threshold entry is missing");
        // The last entry holds the thresholds and those before it name parts. The entries a, b and
        // "70,40" give two parts and the thresholds 0.7 and 0.4.
        for (int i = 0; i < param.Count - 1; i++)
        {
            var part = ChildOrSelf(ParamText(i));
            _liveparts.Add(part);
            _allPart.Add(part);
            var mesh = FindChild(part, "live_mesh")?.gameObject.GetComponent<Renderer>();
            if (mesh is not null) _livemeshs.Add(mesh);
        }
        foreach (var v in ParamText(param.Count - 1).Split(','))
            if (float.TryParse(v.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float p)) _phaseInfos.Add(p / 100f);
        RecoverAllMesh();
    }

    /// <summary>
    /// Tries the name as a path under the part first, and searches deeper only if that finds
    /// nothing.
    /// </summary>
    private static Transform? FindChild(Transform part, string name) => part.Find(name) ?? part.FindDeep(name);

    public void RecoverAllMesh()
    {
        foreach (var r in _livemeshs) r.material.SetColor("_EmissionColor", actor.originalColor);
    }

    public override void Update()
    {
        if (actor.CanAttack()) CheckPhase();
    }

    public void CheckPhase()
    {
        // A maximum of zero or less counts as ratio 0, which avoids a division by zero and reaches
        // thresholds of zero and above.
        float r = actor.maxHP > 0 ? actor.curHP / actor.maxHP : 0f;
        // Takes the first reached threshold in list order and only one per call. If the ratio
        // drops from 0.8 to 0.3 with thresholds 0.7 and 0.4, this update breaks a part for 0.7 and
        // the next one for 0.4. Removing inside the loop works because the method returns at once.
        for (int i = 0; i < _phaseInfos.Count; i++)
        {
            if (r > _phaseInfos[i]) continue;
            float threshold = _phaseInfos[i];
            _phaseInfos.RemoveAt(i);
            DeadPart(threshold);
            return;
        }
    }

    public void DeadPart(float threshold)
    {
        if (_liveparts.Count == 0) return;
        var part = _liveparts[CombatRandom.Source.Range(0, _liveparts.Count)];
        _liveparts.Remove(part);
        DeadHandle(part, true);
        _deadparts.Add(part);
        if (FindChild(part, "live_mesh")?.gameObject.GetComponent<Renderer>() is { } mesh)
        {
            // A flash may have left the mesh tinted, so its colour is put back before it leaves
            // the list that flashes and recolouring go through.
            mesh.material.SetColor("_EmissionColor", actor.originalColor);
            _livemeshs.Remove(mesh);
        }
        if (FindChild(part, "effectPoint") is { } point)
        {
            var fx = EffectPool.Instance.GetEffect(DEATH_EFFECT, true, false, 0);
            if (fx?.go is { } go)
            {
                go.transform.SetParent(point, false);
                MonsterDataExtend.Reset(go.transform);
            }
        }
        BattleContext.Current.Camera.Shake(0.3f, 1f, false);
        // Range leaves out its upper bound, so the sound names end in 1 to 5.
        SoundManager.Instance.PlayEffectAudio(DEATH_SOUND + CombatRandom.Source.Range(1, 6).ToString(CultureInfo.InvariantCulture), false);
    }

    /// <summary>
    /// Swaps the two meshes of a part, so one shows while the other is hidden; a part lacking
    /// either one just skips it.
    /// </summary>
    public void DeadHandle(Transform part, bool dead)
    {
        FindChild(part, "live_mesh")?.gameObject.SetActive(!dead);
        FindChild(part, "dead_mesh")?.gameObject.SetActive(dead);
    }

    public override void BeHitEffect(Color color)
    {
        // Made once and shared by later hits. Alive is tested when the tween ends, as the enemy
        // may be gone 0.1 s after the hit.
        _hitComplete ??= () => { if (Alive) HitComplete(); };
        for (int i = 0; i < _livemeshs.Count; i++)
        {
            var r = _livemeshs[i];
            if (!r.Exists() || !r.gameObject.activeInHierarchy) continue;
            // Nothing keeps the flash tweens, so they go back to the tween pool when they end.
            var t = Tweens.Color(r.material, color, 0.1f, "_EmissionColor").SetTarget(actor).SetRecyclable();
            if (i == 0) t.OnComplete(_hitComplete);
        }
    }

    public void HitComplete()
    {
        // A surviving enemy fades back over 0.1 s; one with no hit points left gets its colour at
        // once, without starting new tweens.
        if (actor.curHP > 0)
        {
            foreach (var r in _livemeshs)
                if (r.Exists()) Tweens.Color(r.material, actor.originalColor, 0.1f, "_EmissionColor").SetTarget(actor).SetRecyclable();
        }
        else RecoverColor();
    }

    public void RecoverColor()
    {
        foreach (var r in _livemeshs)
            if (r.Exists()) r.material.SetColor("_EmissionColor", actor.originalColor);
    }
}

/// <summary>
/// Control 16: at a status change to 0 the enemy glides 20 units forward from its birth point in 1 s,
/// then wanders for ever inside the box x [−12, 12], z [0, 17]. A new glide replaces the running glide
/// and wander, so repeated restarts never stack up chains of moves.
/// </summary>
public sealed class AIControlAIStand : AIControlBase
{
    public const int APPEAR = 0;
    public const int IDLE = 1;
    private int _status;
    /// <summary>
    /// The current wander move. It is kept apart from _glide because SetFrozen pauses and resumes
    /// this one alone.
    /// </summary>
    private Tween? _tween;
    private Tween? _glide;
    private Vector3 _idleStartPos;
    public float speed = 1.5f;
    private Action? _toIdle;
    private Action? _idleMove;

    public AIControlAIStand(AIControlEnemy actor) : base(actor) { }

    public int State => _status;
    public Vector3 IdleStartPos => _idleStartPos;

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        speed = ParamFloat(0);
    }

    public override void SetStatus(uint status)
    {
        if (status == 0) SetTailStatus(APPEAR);
    }

    public void SetTailStatus(int status)
    {
        _status = status;
        var t = actor.transform;
        if (status == APPEAR)
        {
            // Both old tweens are stopped before the new glide starts, so two moves never pull at
            // the same transform.
            _glide?.Kill();
            _tween?.Kill();
            _tween = null;
            // Counted from the birth point and not from the present position, so a restart with
            // the same heading ends at the same spot.
            _idleStartPos = actor.monsterVo!.bornPos + t.forward * 20f;
            _toIdle ??= () => { if (Alive) SetTailStatus(IDLE); };
            _glide = Tweens.Move(t, _idleStartPos, 1f).SetTarget(actor).OnComplete(_toIdle);
            return;
        }
        actor.SetStatus(EnemyBase.STATE_ATTACK_HIT_BEHIT);
        // Puts the enemy exactly on the glide's end, the centre of the wander that starts next.
        t.position = _idleStartPos;
        IdleMove();
    }

    public void IdleMove()
    {
        var rnd = CombatRandom.Source;
        // Targets are drawn around the fixed centre, not the present position, so the wander
        // cannot creep away. With the centre at x 10 and z 15, x is drawn from 6 to 14 and cut at
        // 12, and z from 11 to 19 and cut at 17.
        var target = _idleStartPos + new Vector3(rnd.Range(-4f, 4f), 0, rnd.Range(-4f, 4f));
        target.X = Math.Clamp(target.X, -12f, 12f);
        target.Z = Math.Clamp(target.Z, 0f, 17f);
        var t = actor.transform;
        // Time follows from distance, so the pace is the same for short and long moves: 3 units at
        // speed 1.5 take 2 s. The floor of 0.01 avoids dividing by zero.
        float time = Vector3.Distance(t.position, target) / MathF.Max(0.01f, speed);
        // Each finished move starts the next one, and the loop ends when the enemy is no longer
        // alive or the tween is killed.
        _idleMove ??= () => { if (Alive) IdleMove(); };
        _tween = Tweens.Move(t, target, time).SetEase(Ease.Linear).SetTarget(actor).OnComplete(_idleMove);
    }

    public override void SetFrozen(bool value)
    {
        // There is no wander move while the first glide runs, so freezing does nothing at that
        // stage.
        if (_tween is null) return;
        if (value) { if (_tween.IsPlaying()) _tween.Pause(); }
        else _tween.Play();
    }

    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_tween is not null && _tween.IsPlaying()) _tween.Kill();
        _glide?.Kill();
    }
}
