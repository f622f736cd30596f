/*
 * Runs a pickup from spawn to collection or expiry. SetInfo resolves the data row and model, then
 * ReNew starts a life, whose Birth routine either flies the drop out or lands it directly. Once
 * landed, Update tests each frame for touch or absorption and lets the drop drift. GetResource
 * rewards the hero and calls Dead, which stops the running parts and leads to Dispose, where the
 * object goes back to the pool or is destroyed. Absorbing drops share one lock through a run
 * service, so only its holder can fill the ring.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>
/// A pickup on the battlefield. It flies out, drifts with the scene and is collected by touch (with a
/// pull) or by hovering until the absorb ring has filled. A pooled drop is the same object in its next
/// life: ending it removes its timers, tween, routine, label and absorb lock, so nothing of the last
/// life acts on the next.
/// </summary>
public class Drop : ActorBase
{
    public const int EAT_TYPE_SUCK = 1;
    public const int EAT_TYPE_RELOAD = 2;
    public const string RELOAD_EFFECT = "Effect/1_1/effect_xishou_1";
    public const string RELOAD_SOUND = "Music/Effect/sy_xishou";

    /// <summary>
    /// Kept as a run service rather than in static fields, so the pull speed and the lock belong to
    /// one run.
    /// </summary>
    private sealed class Shared
    {
        public float suckSpeed = 30f;
        public Drop? reloadObj;
    }

    private static Shared S => Run.Current.Service<Shared>();

    /// <summary>Pull speed in units per second.</summary>
    public static float SuckSpeed { get => S.suckSpeed; set => S.suckSpeed = value; }

    /// <summary>The drop being absorbed, at most one at a time.</summary>
    public static Drop? reloadObj => S.reloadObj;

    private Animator? _animator;
    private IDropNameLabel? _name;
    private bool _reloadIng;
    private bool _isDead;
    /// <summary>
    /// Timer ids use -1 for none. Each callback resets its own id first, since a fired timer must
    /// not be removed later.
    /// </summary>
    private int _timerID = -1;
    private int _landTimer = -1;
    private int _disposeTimer = -1;
    public bool dropComplete;
    public GameObject? reloadEffect;
    public Animator? reloadEffectAnimator;
    private bool _isSuck;
    private bool _hasShowName;
    public DropVo? dropVo;
    private Tweener? _flyTween;
    private Routine? _birth;
    private int _life;
    private bool _disposed;
    /// <summary>
    /// The callbacks are made once per object and reused in each life, which spares new delegates
    /// every time a pooled drop returns.
    /// </summary>
    private readonly TimeEventHandler _hideComplete;
    private readonly TimeEventHandler _land;
    private readonly TimeEventHandler _dispose;
    private readonly Action _flyDone;

    public Drop()
    {
        _hideComplete = HideComplete;
        _land = completeCallBack;
        _dispose = DelayedDispose;
        _flyDone = () => _flyTween = null;
    }

    public bool isDead => _isDead;
    public bool isSuck => _isSuck;
    public bool reloading => _reloadIng;
    public bool hasShowName => _hasShowName;
    public int life => _life;
    public SysDropData? Row => dropVo?.dropData;

    /// <summary>Clears the absorb lock; the battle-start reset calls it.</summary>
    public static void ResetShared() => S.reloadObj = null;

    /// <summary>
    /// Must come before ReNew, which reads the row and the model. Without a row the base setup is
    /// skipped and Row stays null, which makes Update do nothing.
    /// </summary>
    public override void SetInfo(ActorBaseVo vo)
    {
        dropVo = vo as DropVo;
        var row = dropVo is null ? null : dropVo.dropData ?? DataCenter.Instance.getSysVoByID<SysDropData>(vo.id);
        if (dropVo is null || row is null)
        {
            DebugLog.Error("Drop: no drop row for id " + vo.id.ToString(CultureInfo.InvariantCulture));
            _vo = vo;
            return;
        }
        dropVo.dropData = row;
        string path = row.resourcesID;
        if (row.type == DropType.WEAPON)
        {
            // The hundreds digit of the row id is the skin: id 12345 gives 345, then 3. The icon
            // and skin then fill {0} and {1} in the resource path.
            uint skin = row.id % 1000 / 100;
            uint weaponId = row.value.Count > 0 ? row.value[0] : 0;
            var weapon = DataCenter.Instance.GetWeaponData(weaponId, skin);
            if (weapon is not null)
                path = path.Replace("{0}", weapon.icon.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                    .Replace("{1}", skin.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        else if (!string.IsNullOrEmpty(row.random))
        {
            var ab = MonsterDataExtend.GetIntList(row.random);
            // Appends a random number to the path, where the + 1 lets the upper bound itself come
            // up: [1,3] can add 1, 2 or 3.
            if (ab is { Count: >= 2 }) path += CombatRandom.Source.Range(ab[0], ab[1] + 1).ToString(CultureInfo.InvariantCulture);
            else DebugLog.Warning("Drop " + row.id.ToString(CultureInfo.InvariantCulture) + ": random \"" + row.random + "\" needs [a,b]");
        }
        dropVo.resourcesID = path;
        base.SetInfo(vo);
        if (row.type == DropType.MECHA) MechaHero.DeacitveEffect(_model);
        if (_model is not null && row.scale > 0) _model.transform.localScale = Vector3.One * row.scale;
    }

    /// <summary>Takes the drop into play, new or from the pool, after its position and fly target are set.</summary>
    public void ReNew()
    {
        EndLife();
        _life++;
        _disposed = false;
        // Cleared before SetLiveTime below, because CanHide reads _hasShowName and would otherwise
        // see the last life's value.
        _isSuck = _hasShowName = dropComplete = _reloadIng = _isDead = false;
        _animator = _model?.GetComponentInChildren<Animator>(true);
        if (_model is not null) _model.transform.localPosition = Vector3.Zero;
        SetLiveTime(true);
        if (gameObject.activeInHierarchy) _birth = StartRoutine(Birth());
        else DebugLog.Warning("Drop: renewed while inactive; it lands at once");
    }

    private IEnumerator Birth()
    {
        yield return WaitForEndOfFrame.Instance;
        // Forgotten before going on, so that a later StopBirth does not try to stop a routine that
        // has run out.
        _birth = null;
        if (Row?.start_drop == true) StartDrop();
        else completeCallBack();
    }

    private void Play(string? state)
    {
        if (!string.IsNullOrEmpty(state)) _animator?.Play(state);
    }

    /// <summary>
    /// True starts the expiry countdown, false stops it. The old timer goes first in either case,
    /// so a restart grants the full live_time again. A live_time of 0 means the drop does not
    /// expire by time.
    /// </summary>
    public void SetLiveTime(bool value)
    {
        RemoveTimer(ref _timerID);
        var row = Row;
        if (row is null || row.live_time == 0) return;
        if (!value || !CanHide())
        {
            Play("stand");
            return;
        }
        _timerID = TimerManager.Instance.AddOnce(row.live_time, _hideComplete);
        Play("hide");
    }

    private void HideComplete()
    {
        _timerID = -1;
        if (_isDead) return;
        Play("stand");
        Dead();
    }

    /// <summary>
    /// A weapon drop may not expire while no weapon has been picked up in this battle model and its
    /// own name has not been shown in this life. Other types may expire at once.
    /// </summary>
    public bool CanHide() =>
        !(Row?.type == DropType.WEAPON && !_hasShowName && BattleModel.Instance.getWeaponNum == 0);

    public void StartDrop()
    {
        var dv = dropVo!;
        Vector3 to;
        // A zero dropPos counts as unset, so a random target is picked. With d at 3 and dir (0.5,
        // 0, -1), the drop lands 1.5 along X and -3 along Z from its start. X is held within -11
        // to 11 and height is set to 0, while Z is left free.
        if (dv.dropPos != Vector3.Zero) to = dv.dropPos;
        else
        {
            var rnd = CombatRandom.Source;
            var dir = new Vector3(rnd.Range(-1f, 1f), 0, rnd.Range(-1f, 1f));
            int d = dv.extra ? rnd.Range(0, 12) : 3;
            to = Trans.position + dir * d;
            to = new Vector3(Math.Clamp(to.X, -11, 11), 0, to.Z);
        }
        _flyTween = Tweens.Move(Trans, to, 0.5f).OnComplete(_flyDone);
        // Landing hangs on this timer and not on the tween's end, so killing the tween alone does
        // not stop it. Both use the same 0.5.
        _landTimer = TimerManager.Instance.AddOnce(0.5f, _land);
    }

    private void completeCallBack()
    {
        _landTimer = -1;
        if (_isDead) return;
        dropComplete = true;
        if (Row?.awalys_showname == true) ShowName();
    }

    /// <summary>
    /// Before landing, the drop can neither be collected nor drift. The second _isDead test is
    /// needed because TouchTest may have collected it in this same frame, and a finished drop must
    /// not move on.
    /// </summary>
    protected override void Update()
    {
        if (_isDead || Row is not { } row) return;
        isInViewMethod();
        if (!dropComplete) return;
        if (row.eat_type == EAT_TYPE_SUCK) TouchTest(row);
        else if (row.eat_type == EAT_TYPE_RELOAD && AbsorbTest(row)) return;
        if (_isDead) return;
        DropHandler(row);
        if (!isInBorder) Dead();
    }

    private static MechaHero? Hero => API.CurrentMecha is MechaHero h && h.Exists() && h.gameObject.activeInHierarchy ? h : null;

    /// <summary>
    /// Ignores height and stays squared, so every limit compared with it is a squared distance: an
    /// eat_range of 4 reaches 2 units.
    /// </summary>
    private static float SqrXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>
    /// Touching is measured to the hero's model, within 1 unit, while the pull heads for the actor
    /// itself. Weapons are not pulled, only touched. With no suck value the limit is 0 and nothing
    /// is pulled.
    /// </summary>
    private void TouchTest(SysDropData row)
    {
        var hero = Hero;
        if (hero is null)
        {
            Trans.position += BattleContext.Current.Director.DropSpeed * Time.deltaTime;
            return;
        }
        var at = hero.Model?.transform.position ?? hero.Trans.position;
        float d2 = SqrXZ(Trans.position, at);
        if (d2 < 1)
        {
            if (!string.IsNullOrEmpty(row.music)) SoundManager.Instance.PlayEffectAudio(row.music);
            GetResource();
            return;
        }
        float suck = (API.CurrentMechaVo as MechaVo ?? hero.mechaVo)?.suck ?? 0;
        if (row.type != DropType.WEAPON && d2 < suck)
        {
            var pos = Trans.position;
            var dir = hero.Trans.position - pos;
            float step = SuckSpeed * Time.deltaTime;
            // Snaps to the hero when the remaining way fits in one step, which prevents
            // overshooting and normalizing a zero vector. At speed 30 and a frame of 0.02 seconds
            // the step is 0.6 units.
            Trans.position = dir.LengthSquared() <= step * step ? hero.Trans.position : pos + Vector3.Normalize(dir) * step;
            _isSuck = true;
        }
        else _isSuck = false;
    }

    /// <summary>
    /// Progress of the ring's current animation, where 1 is a full run. Without an animator it
    /// reports 1, so the ring counts as filled.
    /// </summary>
    private float EffectTime() =>
        reloadEffectAnimator is null ? 1f : reloadEffectAnimator.GetCurrentAnimatorStateInfo(0).normalizedTime;

    /// <summary>The absorb step; true when the drop was collected.</summary>
    private bool AbsorbTest(SysDropData row)
    {
        var hero = Hero;
        if (hero is null) return false;
        // While another drop holds the lock this one waits, even with the hero in range.
        var lockHolder = S.reloadObj;
        if (lockHolder is not null && !ReferenceEquals(lockHolder, this)) return false;
        bool inRange = SqrXZ(Trans.position, hero.Trans.position) < row.eat_range;
        if (inRange)
        {
            CreateReloadEffect();
            if (reloadEffect is not null)
            {
                // Three cases in range: a hidden ring starts filling from 0, a ring running back
                // turns round, and a filling ring that reaches 1 collects the drop.
                if (!reloadEffect.activeSelf)
                {
                    reloadEffect.SetActive(true);
                    reloadEffectAnimator = reloadEffect.GetComponentInChildren<Animator>(true);
                    reloadEffectAnimator?.Play("show", 0, 0);
                    SoundManager.Instance.PlayEffectAudio(RELOAD_SOUND);
                    Play(row.eat_aniamtor);
                }
                else if (!_reloadIng)
                {
                    // Turning round mirrors the progress so the ring does not jump: 0.3 of the way
                    // through one animation continues at 0.7 of the other.
                    reloadEffectAnimator?.Play("show", 0, Math.Clamp(1 - EffectTime(), 0, 1));
                }
                else if (EffectTime() >= 1)
                {
                    GetResource();
                    return true;
                }
            }
        }
        else if (reloadEffect is not null && reloadEffect.activeSelf)
        {
            if (_reloadIng) reloadEffectAnimator?.Play("back", 0, Math.Clamp(1 - EffectTime(), 0, 1));
            else if (EffectTime() >= 1) reloadEffect.SetActive(false);
        }
        // Comes after the branches above because they read last frame's _reloadIng to tell
        // entering or leaving from staying.
        SetReloadStatus(inRange);
        if (reloadEffect is not null && reloadEffect.activeSelf)
        {
            reloadEffect.transform.position = hero.Trans.position;
            reloadEffect.transform.LookAt(Trans.position);
        }
        return false;
    }

    /// <summary>
    /// Made on first need and kept through pooling, hidden between lives. It is a separate object,
    /// so OnDestroy has to destroy it.
    /// </summary>
    private void CreateReloadEffect()
    {
        if (reloadEffect.Exists()) return;
        if (ResourcesManager.GetRes(RELOAD_EFFECT) is not GameObject res) return;
        reloadEffect = Objects.Instantiate(res);
        reloadEffect.SetActive(false);
        reloadEffectAnimator = reloadEffect.GetComponentInChildren<Animator>(true);
    }

    /// <summary>
    /// Acts only on a change. Absorbing suspends the expiry countdown, and breaking off restarts it
    /// in full, frees the lock and hides the label unless the row always shows it.
    /// </summary>
    private void SetReloadStatus(bool value)
    {
        if (_reloadIng == value) return;
        _reloadIng = value;
        SetLiveTime(!value);
        if (value)
        {
            ShowName();
            S.reloadObj = this;
        }
        else
        {
            if (Row?.awalys_showname != true) HideName();
            ReleaseLock();
        }
    }

    /// <summary>
    /// Only the holder may clear the lock; a drop ending elsewhere must not cut off another's
    /// absorption.
    /// </summary>
    private void ReleaseLock()
    {
        if (ReferenceEquals(S.reloadObj, this)) S.reloadObj = null;
    }

    /// <summary>
    /// Scales the scene's drop speed by full_ratio, so 0.5 drifts at half speed and 0 stays put.
    /// Pulled or absorbing drops are left out, as drift would work against them.
    /// </summary>
    private void DropHandler(SysDropData row)
    {
        if (row.full_ratio == 0 || _isSuck || _reloadIng) return;
        Trans.position += BattleContext.Current.Director.DropSpeed * (Time.deltaTime * row.full_ratio);
    }

    public void GetResource()
    {
        var row = Row;
        if (!_isDead && row is not null)
        {
            if (Hero is { } hero) hero.Eat(this);
            if (!string.IsNullOrEmpty(row.dead_effect)) EffectPool.Instance.GetEffect(row.dead_effect, Trans.position, Trans.rotation, true, false, 0);
        }
        // A failure while ending the drop is logged and held here, so the director still hears
        // that a talent pickup is complete. The row was read beforehand, since Dead may already
        // return the object to the pool.
        try
        {
            Dead();
        }
        catch (Exception e)
        {
            DebugLog.Error("Drop: ending a collected drop failed: " + e.Message);
        }
        if (row?.type == DropType.TALENT) BattleContext.Current.Director.SelectTalentComplete();
    }

    /// <summary>Ends the drop once per life.</summary>
    public void Dead()
    {
        if (_isDead) return;
        // Set before anything else, so a listener of WEAPON_DEAD that calls Dead again returns at
        // once.
        _isDead = true;
        RemoveTimer(ref _timerID);
        RemoveTimer(ref _landTimer);
        KillTween();
        StopBirth();
        ReleaseLock();
        _reloadIng = false;
        if (reloadEffect.Exists()) reloadEffect!.SetActive(false);
        var row = Row;
        if (row?.type == DropType.WEAPON) CommonDispatcher.Instance.dispatchEvent(CommonEnum.WEAPON_DEAD, this);
        // With a death animation, disposal waits 0.4 on a timer so it can be seen; without one it
        // happens immediately.
        if (string.IsNullOrEmpty(row?.dead_aniamtor)) Dispose();
        else
        {
            Play(row.dead_aniamtor);
            _disposeTimer = TimerManager.Instance.AddOnce(0.4f, _dispose);
        }
    }

    private void DelayedDispose()
    {
        _disposeTimer = -1;
        Dispose();
    }

    /// <summary>
    /// The flag lets only one call per life through, so a drop is not put in the pool twice. ReNew
    /// clears it.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RemoveTimer(ref _disposeTimer);
        HideName();
        if (Row?.cycle == true && this.Exists()) BattleContext.Current.Drops.Cycle(this);
        else if (this.Exists()) Objects.Destroy(gameObject);
    }

    /// <summary>
    /// Serves both ReNew and OnDestroy, and can run on a drop that was never alive because each
    /// step tolerates nothing being there.
    /// </summary>
    private void EndLife()
    {
        RemoveTimer(ref _timerID);
        RemoveTimer(ref _landTimer);
        RemoveTimer(ref _disposeTimer);
        KillTween();
        StopBirth();
        ReleaseLock();
        HideName();
        if (reloadEffect.Exists()) reloadEffect!.SetActive(false);
    }

    private void KillTween()
    {
        _flyTween?.Kill();
        _flyTween = null;
    }

    private void StopBirth()
    {
        if (_birth is not null) StopRoutine(_birth);
        _birth = null;
    }

    private static void RemoveTimer(ref int id)
    {
        // HasInstance is checked first so that teardown does not reach for a timer manager that is
        // gone. The id is reset regardless, which makes repeated calls harmless.
        if (id >= 0 && TimerManager.HasInstance) TimerManager.Instance.RemoveEvent(id);
        id = -1;
    }

    /// <summary>
    /// Borrows a label only if none is held, so repeated calls just refresh position and text.
    /// _hasShowName stays true after HideName, which is how CanHide knows the player has seen the
    /// name.
    /// </summary>
    public void ShowName()
    {
        _name ??= BattleContext.Current.DropNames.GetItem();
        _name.Follow(Trans, MonsterDataExtend.GetVector3(Row?.name_offset, 0));
        _name.SetText(GetName());
        _hasShowName = true;
    }

    /// <summary>
    /// The reference is dropped once the label is given back, as it may next serve another drop.
    /// </summary>
    private void HideName()
    {
        _name?.Cycle();
        _name = null;
    }

    public string GetName()
    {
        var row = Row;
        if (row is null) return "";
        uint v0 = row.value.Count > 0 ? row.value[0] : 0;
        switch (row.type)
        {
            case DropType.TALENT:
                return BattleModel.Instance.talentModel.GetTalentName(v0);
            case DropType.WEAPON:
                return LanguageManager.GetWord(DataCenter.Instance.GetWeaponData(v0, 0)?.name);
            case DropType.MECHA:
            {
                uint v1 = row.value.Count > 1 ? row.value[1] : 0;
                // Looks up the role by the pair of both values; when there is none, the first
                // value stands in for the role id in the word key, so 5 gives "mechaName5".
                var role = DataCenter.Instance.getSysVoByID<SysRoleData>(DataCenter.GetDoubleKey(v0, v1));
                return LanguageManager.GetWord("mechaName" + (role?.id ?? v0).ToString(CultureInfo.InvariantCulture));
            }
            default:
                return LanguageManager.GetWord(row.desc);
        }
    }

    protected override void OnDestroy()
    {
        EndLife();
        if (reloadEffect.Exists()) Objects.Destroy(reloadEffect!);
        base.OnDestroy();
    }
}
