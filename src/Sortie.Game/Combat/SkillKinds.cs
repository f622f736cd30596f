/*
 * Implements the skill kinds that act by other means than only firing a bullet: buffs, slow
 * motion, partner calls, enemy formations, teleport, rage and a separated mecha. SkillControl
 * calls Start once; false from it means the work is done and the object is dropped, true means
 * Update is called until it returns true, and Dispose then undoes what Start set up. Refuse marks
 * a skill that could not act, which makes UseSkill report false. Kinds that also need a bullet
 * hold an inner bullet skill and start that instead of calling base.Start on themselves.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

/// <summary>2: the actor gives itself every buff of the list.</summary>
public sealed class SkillAddBuff : SkillLogicBase
{
    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        // The actor is passed as both receiver and giver of the buff; an empty list adds nothing
        // and still counts as used.
        for (int i = 0; i < data.data.Count; i++) actor.AddBuff((uint)Number(i), actor);
        return false;
    }
}

/// <summary>5: slow motion for 8 s; the player's side counts real time meanwhile.</summary>
public sealed class SkillTimeSlow : SkillLogicBase
{
    public const float Scale = 0.4f;
    public const float Duration = 8f;
    public float _startTime;
    public float _endTime;
    private readonly SkillBulletZeroPos _bullet = new();

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        _bullet.Start(data, actor, unscaleTime, useTypeUi); // the base start (effect, sound) and its bullet
        // Set by hand because the inner bullet skill ran the base start for itself, not for this
        // object. SkillControl finds and cancels running skills by skillData.id, so it must be
        // filled here.
        _actor = actor;
        skillData = data;
        _unscaleTime = unscaleTime;
        _effect = null;
        Time.timeScale = Scale;
        _startTime = GetTime();
        _endTime = Duration;
        var clock = BattleContext.Current.Clock;
        // SkillPlayer.FrameTime reads this flag and gives barrages owned by a hero mecha the
        // unscaled frame time, so they keep their pace while the others slow down.
        clock.ignoreScaleTime = true;
        clock.timeScale = Scale;
        clock.RecoverTimeScale();
        BattleContext.Current.Model.isTimeSlow = true;
        return true;
    }

    /// <summary>
    /// The comparison is strict: started at 100, the skill still runs at 108 and ends on the first
    /// step past it.
    /// </summary>
    public override bool Update() => GetTime() - _startTime > _endTime;

    /// <summary>
    /// Runs on the normal end as well as on cancel and clear, so the clock and the model flag are
    /// put back whichever way the skill stops.
    /// </summary>
    public override void Dispose()
    {
        var clock = BattleContext.Current.Clock;
        clock.timeScale = 1;
        clock.RecoverTimeScale();
        clock.ignoreScaleTime = false;
        BattleContext.Current.Model.isTimeSlow = false;
        _bullet.CycleStartEffect();
    }
}

/// <summary>7: calls the assist partner.</summary>
public sealed class SkillCallFriend : SkillLogicBase
{
    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        BattleContext.Current.Fighters.CreatePartner();
        return false;
    }
}

/// <summary>A formation of the formation skill: when it starts, its type and difficulty, the rows chosen.</summary>
public sealed class ProgressInfo
{
    public float time;
    public uint type;
    public uint difficult;
    public List<SysArrayData> listData = new();
}

/// <summary>11: spawns enemy formations at given times.</summary>
public sealed class SkillArray : SkillLogicBase
{
    /// <summary>
    /// Formations still waiting for their time; each entry leaves once its rows have been handed to
    /// the spawner.
    /// </summary>
    public readonly List<ProgressInfo> _progressInfos = new();
    /// <summary>
    /// Spawns under way, stepped by Update until each reports that it is done.
    /// </summary>
    public readonly List<IFormationSpawn> _progress = new();
    public float _startTime;

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        _startTime = GetTime();
        var rnd = CombatRandom.Source;
        // Reads triples of time, type and difficulty. With 7 entries k takes 0 and 3, and the
        // seventh is ignored because its triple is incomplete.
        for (int k = 0; k + 2 < data.data.Count; k += 3)
        {
            var info = new ProgressInfo { time = Number(k), type = (uint)Number(k + 1), difficult = (uint)Number(k + 2) };
            var dic = BattleContext.Current.Formations.GetDifficultDic(info.type, info.difficult);
            if (dic is { Count: > 0 })
            {
                // Dictionaries have no index, so the pick is counted down while walking the pairs:
                // a pick of 2 passes two pairs and takes the third. The choice is made now, not
                // when the formation is due.
                int pick = rnd.Range(0, dic.Count);
                foreach (var pair in dic)
                    if (pick-- == 0) { info.listData.AddRange(pair.Value); break; }
            }
            // Added even when no rows were found; it then spawns nothing, but the skill still
            // lasts until its time has passed.
            _progressInfos.Add(info);
        }
        return true;
    }

    public override bool Update()
    {
        float elapsed = GetTime() - _startTime;
        // The whole list is checked because the times need not be in order, and backwards because
        // due entries are removed on the way.
        for (int i = _progressInfos.Count - 1; i >= 0; i--)
        {
            var info = _progressInfos[i];
            if (info.time > elapsed) continue;
            foreach (var row in info.listData)
                if (BattleContext.Current.Formations.CreateListByArray(1, row, 0) is { } spawn) _progress.Add(spawn);
            _progressInfos.RemoveAt(i);
        }
        // Spawns created just above get their first step in this same call.
        for (int i = _progress.Count - 1; i >= 0; i--)
            if (_progress[i].Update()) _progress.RemoveAt(i);
        // Finished only when nothing waits and nothing is spawning; a skill without a full triple
        // ends on its first step.
        return _progressInfos.Count == 0 && _progress.Count == 0;
    }
}

/// <summary>15: the assist partner uses a skill; its "yanse" child turns red, then blue again.</summary>
public sealed class SkillFriendSkill : SkillLogicBase
{
    public Sortie.Framework.Animation.Animator? _animator;
    private TimeEventHandler? _back;

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        if (API.CurrentPartner is not IMechaPartner partner || !partner.gameObject.Exists()) return Refuse("no assist partner to use the skill");
        var row = DataCenter.Instance.getSysVoByID<SysSkillData>((uint)Number(0));
        if (row is null) return Refuse("no partner skill row");
        partner.UseSkill(row);
        _animator = partner.Model?.transform.FindDeep("yanse")?.gameObject.GetComponent<Sortie.Framework.Animation.Animator>();
        _animator?.Play("lan_zhuan_hong", 0, 0f);
        // The delay before the colour turns back is the third entry of the partner's skill row,
        // not of this skill's row. A missing or unreadable value gives 0.
        float back = row.data.Count > 2 && float.TryParse(row.data[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s) ? s : 0f;
        _back = () =>
        {
            // The partner may be gone by the time the timer fires, so the animator is checked
            // again.
            if (_animator.Exists()) _animator!.Play("hong_zhuan_lan", 0, 0f);
        };
        TimerManager.Instance.AddOnce(back, _back);
        return false;
    }
}

/// <summary>16: the actor teleports to a tapped place of the play plane within a time.</summary>
public sealed class SkillFlash : SkillLogicBase
{
    public float _time;
    public bool _hasFlash;
    private readonly SkillBulletOwnerPos _bullet = new();
    /// <summary>
    /// Identity of the bullet at the start. TryFlash compares it before ending the bullet, so that
    /// an object which now stands for another bullet is left alone.
    /// </summary>
    private int _bulletOrid = -1;
    [ThreadStatic] private static RaycastHit[]? t_hits;

    /// <summary>The tap's hit buffer, one per thread like the run that uses it.</summary>
    private static RaycastHit[] Hits => t_hits ??= new RaycastHit[8];

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        _bullet.Start(data, actor, unscaleTime, useTypeUi);
        _actor = actor;
        skillData = data;
        _unscaleTime = unscaleTime;
        _useType = useTypeUi;
        // The bullet is started first, and its refusal becomes the refusal of the whole skill, so
        // no teleport is offered without it.
        if (_bullet.refused) return Refuse("no bullet row");
        if (_bullet._bullet is { } b)
        {
            b.transform.SetParent(actor.transform, true);
            _bulletOrid = b.orid;
        }
        _time = Number(2);
        // A skill started by a click uses that click as its target at once; one started from the
        // UI waits for the next tap seen by Update.
        if (useTypeUi == SkillControl.USE_TYPE_CLICK) TryFlash();
        return true;
    }

    public override bool Update()
    {
        // Time is taken off before the tap is read, so a tap in the step where the time runs out
        // no longer teleports. After a jump the skill still runs until then.
        _time -= Time.deltaTime;
        if (_time <= 0) return true;
        if (API.IsBeginClick()) TryFlash();
        return false;
    }

    private void TryFlash()
    {
        if (_hasFlash || !_actor.Exists()) return;
        var screen = _useType == SkillControl.USE_TYPE_CLICK ? API.lastClickPos : API.GetClickBeginPos();
        var cam = Camera.main;
        if (cam is null) return;
        var hits = Hits;
        int n = Physics.RaycastNonAlloc(cam.ScreenPointToRay(screen), hits, 1000f, LayerManager.WithOutPlaneLayer);
        // A tap that hits nothing leaves _hasFlash false, so another tap can still be used while
        // time remains.
        if (n == 0) return;
        float board = PlayerSeams.MechaSide.BOARD_HEIGHT;
        var p = hits[0].point;
        // Keeps the target on the board: a hit at X 15 lands at 12, and Z is held within the board
        // height either way. Y stays that of the hit point.
        var target = new Vector3(Math.Clamp(p.X, -12f, 12f), p.Y, Math.Clamp(p.Z, -board, board));
        _actor.transform.position = target;
        _hasFlash = true;
        if (API.CurrentMecha is IMechaHero hero && hero.gameObject.Exists())
        {
            hero.ResetTartPos(target);
            // The camera is stepped in the same call, after the position has changed, rather than
            // left to its next regular step.
            BattleContext.Current.Camera.StepNow();
            if (_bullet._bullet is { } b && b.Exists() && b.orid == _bulletOrid && !b.IsDead)
            {
                b.ShootPointDead(true);
                b.Dead(true, false);
            }
        }
    }
}

/// <summary>19: rage +60.</summary>
public sealed class SkillChargeViolent : SkillLogicBase
{
    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        BattleContext.Current.Model.AddViolent(60);
        return false;
    }
}

/// <summary>20: a separated copy of the player's mecha until the skill is cancelled.</summary>
public sealed class SkillSeparated : SkillLogicBase
{
    public ISeparatedMecha? _separated;

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        // Checked before anything is created, so a refused use leaves _separated null.
        if (!PlayerSeams.MechaSide.IsMechaBase(actor)) return Refuse("only a mecha of the player's side can separate");
        _separated = PlayerSeams.MechaSide.Separate(actor, "SPACESHIP_dravik");
        return true;
    }

    public override void Dispose()
    {
        // Nothing to undo if no copy was made or it was already removed; clearing the field below
        // makes a second call do nothing.
        if (_separated is null) return;
        _separated.CancelShootPoint();
        if (_separated.gameObject.Exists()) Objects.Destroy(_separated.gameObject);
        _separated = null;
    }
}
