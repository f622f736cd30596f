/*
 * SetInfo reads the part's behaviour row and fills the lists of child objects that ActiveList
 * later switches on and off. ActiveLive wakes the part or puts it to sleep, AcitveShoot gates its
 * fire, and Update shoots only while CanShoot, curHP and _fitCondition allow it. Colours follow
 * IsActive through HandleColorByActive. Dead turns the part into a wreck and sends ENEMY_DEAD, the
 * event that a part waiting in InitFitCondition listens for. SetInfo has to come first, since the
 * other methods read _aipartData and _model.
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

/// <summary>
/// A turret or hull piece of a boss: it sleeps under the boss model until the boss wakes its phase,
/// then joins the scene's enemies, lights up and shoots while the boss lets it. A dead part stays on
/// the model as a wreck and raises "ENEMY_DEAD", which drives the boss's phase check.
/// </summary>
public class BossPaoBase : EnemyBase
{
    public const uint FLASH_COLOR = 11121;
    public const uint NO_FLASH_PART = 11011;
    public const float GRAY_DELAY = 0.2f;

    private bool _isActive;
    public bool CanShoot;
    public int phase;
    protected readonly List<ActiveInfo> _liveActive = new();
    protected readonly List<ActiveInfo> _shieldBreakActive = new();
    protected readonly List<ActiveInfo> _shootActive = new();
    protected readonly List<ActiveInfo> _deadActive = new();
    protected SysAipartData? _aipartData;
    protected List<ShootAnimatData>? _shootAniamt;
    /// <summary>
    /// Local angles of the part's own transform, the base for each random shoot offset. _enluar
    /// holds the world angles of the model instead, to which a hero-facing part turns back.
    /// </summary>
    public Vector3 originalEnluer;
    protected Vector3 _faceOffset;
    public Animator? animators;
    protected bool _fitCondition;
    protected Vector3 _enluar;
    public uint activeColor;
    public uint unactiveColor;

    /// <summary>
    /// Kept in a field so that the same delegate goes to both addEventListener and
    /// removeEventListener.
    /// </summary>
    private MyEventDispatcher.CallBack? _conditionHandler;
    private Sequence? _lookTween;
    private Tween? _turnBack;

    /// <summary>
    /// A part with an active_condition reads as inactive here even after ActiveLive(true), so it
    /// takes the unactiveColor look and skips the turn back in AcitveShoot.
    /// </summary>
    public bool IsActive
    {
        get => (_aipartData is null || _aipartData.active_condition.Count == 0) && _isActive;
        set => _isActive = value;
    }

    public bool FitCondition => _fitCondition;
    public SysAipartData? AipartData => _aipartData;
    public IReadOnlyList<ActiveInfo> LiveActive => _liveActive;
    public IReadOnlyList<ActiveInfo> DeadActive => _deadActive;
    public IReadOnlyList<ActiveInfo> ShieldBreakActive => _shieldBreakActive;
    public IReadOnlyList<ActiveInfo> ShootActive => _shootActive;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        var row = monsterVo?.sysMonsterData;
        if (row is null) return;
        // Set before the ActiveList calls below, because entries of type TYPE_JUST_LIVE show or
        // hide by curHP.
        curHP = row.hp;
        _aipartData = row.ai.Count > 0 ? DataCenter.Instance.getSysVoByID<SysAipartData>(row.ai[0]) : null;
        if (_aipartData is null)
        {
            DebugLog.Error($"boss part {row.id}: no part behaviour row {(row.ai.Count > 0 ? row.ai[0].ToString(CultureInfo.InvariantCulture) : "(no ai id)")}");
            // An empty row replaces the missing one, so the code below can read data without null
            // checks.
            _aipartData = new SysAipartData();
        }
        var data = _aipartData;
        animators = _model?.GetComponent<Animator>();
        originalEnluer = transform.localEulerAngles;
        FillActive(_liveActive, data.live_active);
        FillActive(_shieldBreakActive, data.shield_break_active);
        FillActive(_shootActive, data.shoot_active);
        FillActive(_deadActive, data.dead_active);
        if (data.hit_name.Count > 0) InitMeshMaterial(data.hit_name[0]);
        if (!string.IsNullOrEmpty(data.shoot_animat)) InitShootAniamt(data.shoot_animat);
        if (!string.IsNullOrEmpty(data.face_offset)) _faceOffset = MonsterDataExtend.GetVector3(data.face_offset, 0, ',');
        if (data.face_hero && _model is not null) _enluar = _model.transform.eulerAngles;
        ActiveList(_deadActive, false);
        ActiveList(_liveActive, false);
        InitFitCondition();
    }

    /// <summary>
    /// Reads pairs of child path and type: "[gun,1,lamp,2]" gives gun with type 1 and lamp with
    /// type 2. A path the model lacks, a type that is no integer and an unpaired last entry are
    /// dropped, so the list can be shorter than the text.
    /// </summary>
    private void FillActive(List<ActiveInfo> list, string text)
    {
        list.Clear();
        if (string.IsNullOrEmpty(text) || _model is null) return;
        var parts = Inner(text).Split(',');
        for (int i = 0; i + 1 < parts.Length; i += 2)
        {
            var child = _model.transform.Find(parts[i].Trim());
            if (child is null) continue;
            if (!int.TryParse(parts[i + 1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int type)) continue;
            list.Add(new ActiveInfo(child.gameObject, type));
        }
    }

    /// <summary>
    /// Drops the first and last characters whatever they are, so the text must be wrapped in
    /// brackets; a bare "gun,1" would become "un,".
    /// </summary>
    private static string Inner(string text)
    {
        text = text.Trim();
        return text.Length >= 2 ? text.Substring(1, text.Length - 2) : "";
    }

    /// <summary>
    /// Pairs keep their order in the text, because Update looks them up by the index that
    /// ShootPointHandle returns.
    /// </summary>
    public void InitShootAniamt(string text)
    {
        _shootAniamt = new List<ShootAnimatData>();
        var parts = Inner(text).Split(',');
        for (int i = 0; i + 1 < parts.Length; i += 2)
            _shootAniamt.Add(new ShootAnimatData { aniamtName = parts[i].Trim(), canPlayAniamtName = parts[i + 1].Trim() });
    }

    /// <summary>
    /// Decides whether the part may fire. No condition, or a first value of 2, allows it at once; 1
    /// waits for the death of the enemy whose id is the second value; another value keeps it off.
    /// So [1, 5001] listens until enemy 5001 dies.
    /// </summary>
    public void InitFitCondition()
    {
        var cond = _aipartData?.active_condition;
        if (cond is null || cond.Count == 0)
        {
            _fitCondition = true;
            return;
        }
        _fitCondition = false;
        if (cond[0] == 2) _fitCondition = true;
        else if (cond[0] == 1)
        {
            _conditionHandler ??= BossPartDead;
            CommonDispatcher.Instance.addEventListener(CommonEnum.ENEMY_DEAD, _conditionHandler);
        }
    }

    public void BossPartDead(MyEvent e)
    {
        var cond = _aipartData?.active_condition;
        if (cond is null || cond.Count < 2) return;
        if (e.data is EnemyBase dead && dead.monsterVo?.id == (uint)cond[1])
        {
            _fitCondition = true;
            if (_conditionHandler is not null) CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, _conditionHandler);
        }
    }

    public override void ReNew()
    {
        base.ReNew();
        ActiveList(_liveActive, false);
        if (_liveActive.Count > 0) _hitElement?.SetFollowTrans(_liveActive[0].go.transform);
    }

    /// <summary>
    /// Waking adds the part to the actors and starts its row's init_status; sleeping removes and
    /// pauses it. _isActive is written before HandleColorByActive, which picks the look from it.
    /// </summary>
    public virtual void ActiveLive(bool value)
    {
        if (value)
        {
            BattleContext.Current.Actors.AddActor(this);
            SetStatus(Row.init_status);
        }
        else
        {
            Battle.Actors.RemoveEnemy(this, RemoveEnemyReson.MOMENT);
            SetStatus(STATE_PAUSE);
        }
        _isActive = value;
        ActiveList(_liveActive, value);
        HandleColorByActive();
        if (value && !string.IsNullOrEmpty(_aipartData?.live_animat)) PlayAniamt(_aipartData!.live_animat);
    }

    public void AcitveShoot(bool value)
    {
        CanShoot = value;
        if (!value)
        {
            foreach (var sp in _shootpoints) sp.Cancel();
        }
        else if (_aipartData is { shoot_active_cd: not 0 } data)
        {
            foreach (var sp in _shootpoints) sp.SetCD(data.shoot_active_cd);
        }
        // Only an active hero-facing part in phase 1 turns back to its starting angles, over 1 s.
        // An earlier turn is killed first, so two tweens do not rotate the model at once.
        if (!value && IsActive && _aipartData is { face_hero: true } && phase == 1 && _model is not null)
        {
            _turnBack?.Kill();
            _turnBack = Tweens.Rotate(_model.transform, _enluar, 1f).SetTarget(this);
        }
    }

    public void PlayAniamt(string name) => animators?.Play(name, 0, 0f);

    public ShootAnimatData? GetShootAnimatData(int index) =>
        _shootAniamt is not null && index >= 0 && index < _shootAniamt.Count ? _shootAniamt[index] : null;

    public override void ShieldBreak()
    {
        base.ShieldBreak();
        ActiveList(_shieldBreakActive, true);
    }

    /// <summary>
    /// A missing path leaves meshRender null, and then SetOriginalColor and the wreck look do
    /// nothing.
    /// </summary>
    public override void InitMeshMaterial(string path)
    {
        var part = _model?.transform.Find(path);
        meshRender = part?.gameObject.GetComponent<Renderer>();
        if (meshRender is not null) SetOriginalColor();
    }

    public override void SetOriginalColor()
    {
        if (meshRender is null) return;
        var prop = _aipartData?.hit_porperty;
        originalColor = meshRender.material.GetColor(string.IsNullOrEmpty(prop) ? PROPERTY_NAME : prop);
    }

    private IEnumerable<Renderer> HitMeshes()
    {
        if (_aipartData is null || _model is null) yield break;
        foreach (var path in _aipartData.hit_name)
        {
            var r = _model.transform.Find(path)?.gameObject.GetComponent<Renderer>();
            if (r is not null) yield return r;
        }
    }

    public override void SetColorData(SysColorData row)
    {
        if (_aipartData is null || _aipartData.hit_name.Count == 0) return;
        monsterVo!.colorData = row;
        foreach (var r in HitMeshes()) ColorUtil.SetColorByData(r, row);
    }

    /// <summary>
    /// complete is handed over once per hit mesh, not once per call. originalColor takes the new
    /// albedo at once, before the tween has finished.
    /// </summary>
    public void SetTweenColorData(SysColorData row, Action? complete, float time)
    {
        if (_aipartData is null || _aipartData.hit_name.Count == 0) return;
        monsterVo!.colorData = row;
        foreach (var r in HitMeshes())
        {
            ColorUtil.SetTweenColorByData(r, row, complete, time);
            if (row.albedo.Count >= 3) originalColor = MonsterDataExtend.GetColor(row.albedo);
        }
    }

    /// <summary>
    /// An active part tweens to the flash colour for 0.5 s and then to its own for 0.5 s.
    /// NO_FLASH_PART goes straight to its own colour in 1 s, and without a flash row this takes 0.5
    /// s. SetOriginalColor is passed as the completion step, to read the reached colour back from
    /// the material. An inactive part gets its colour without a tween.
    /// </summary>
    public void HandleColorByActive()
    {
        var dc = DataCenter.Instance;
        if (IsActive)
        {
            var row = dc.getSysVoByID<SysColorData>(activeColor, false);
            if (row is null) return;
            _lookTween?.Kill();
            if (_aipartData?.id == NO_FLASH_PART)
            {
                SetTweenColorData(row, SetOriginalColor, 1f);
                return;
            }
            var flash = dc.getSysVoByID<SysColorData>(FLASH_COLOR, false);
            if (flash is null)
            {
                SetTweenColorData(row, SetOriginalColor, 0.5f);
                return;
            }
            // The callback compares this life number, so a part that has begun another life
            // meanwhile does not get the old one's colour.
            int life = Life;
            SetTweenColorData(flash, null, 0.5f);
            _lookTween = Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() =>
            {
                if (IsLife(life)) SetTweenColorData(row, SetOriginalColor, 0.5f);
            });
            _lookTween.SetTarget(this);
            return;
        }
        var inactive = dc.getSysVoByID<SysColorData>(unactiveColor, false);
        if (inactive is not null) SetColorData(inactive);
    }

    public void SetColor(uint active, uint unactive)
    {
        activeColor = active;
        unactiveColor = unactive;
        HandleColorByActive();
    }

    /// <summary>The wreck look: black emission, gray colour.</summary>
    public void SetColor()
    {
        if (meshRender is null) return;
        var mat = meshRender.material;
        mat.SetColor("_EmissionColor", Color.black);
        mat.SetColor("_Color", Color.gray);
    }

    /// <summary>
    /// dead_effect is read in threes: an action number, a value not used here and the effect name.
    /// Only triples whose number equals action play, so ["1", "x", "boom"] plays boom for action 1.
    /// </summary>
    public override void CreateDeadEffect(int action)
    {
        var list = Row.dead_effect;
        if (list.Count == 0 || _model is null) return;
        var offset = string.IsNullOrEmpty(_aipartData?.deaf_offset) ? Vector3.Zero : MonsterDataExtend.GetVector3(_aipartData!.deaf_offset, 0, ',');
        for (int i = 0; i + 2 < list.Count; i += 3)
        {
            if (!int.TryParse(list[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int a) || a != action) continue;
            var fx = EffectPool.Instance.GetEffect(list[i + 2], _model.transform, false, true, false, 0);
            if (fx?.go is { } go) go.transform.localPosition = offset;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (DisAbleUpdate() || !CanShoot || curHP <= 0 || !_fitCondition) return;
        int fired = ShootPointHandle();
        if (fired >= 0)
        {
            if (GetShootAnimatData(fired) is { } anim && animators is not null)
            {
                if (anim.canPlayAniamtName.Length == 0 || animators.GetCurrentAnimatorStateInfo(0).IsName(anim.canPlayAniamtName))
                    animators.Play(anim.aniamtName, 0, 0f);
            }
            if (!string.IsNullOrEmpty(_aipartData?.shoot_offset))
            {
                // Goes back to the original angles first, so random turns do not add up from shot
                // to shot. "[-10,10]" asks for a random turn about Y between those degrees.
                transform.localEulerAngles = originalEnluer;
                var range = Inner(_aipartData!.shoot_offset).Split(',');
                if (range.Length >= 2
                    && int.TryParse(range[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int min)
                    && int.TryParse(range[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int max))
                    transform.Rotate(new Vector3(0, CombatRandom.Source.Range(min, max), 0), Space.Self);
            }
            // Off and then on, so objects still showing from the last shot are enabled afresh.
            ActiveList(_shootActive, false);
            ActiveList(_shootActive, true);
        }
        if (_aipartData is { face_hero: true }) FactTo();
    }

    /// <summary>
    /// The target is taken at the model's own height, so the mecha's height does not tilt the aim,
    /// and _faceOffset turns the direction for a model whose front is not +Z. Each call covers 2 *
    /// deltaTime of the remaining turn, 4% at 0.02 s, capped at all of it. A mecha straight above
    /// or below gives no direction and is skipped.
    /// </summary>
    public void FactTo()
    {
        var mecha = BattleContext.Current.Mecha;
        if (mecha is null || _model is null || !mecha.transform.Exists()) return;
        var m = _model.transform;
        var target = new Vector3(mecha.transform.position.X, m.position.Y, mecha.transform.position.Z);
        var dir = Vector3.Transform(target - m.position, Rotations.Euler(_faceOffset));
        if (dir.LengthSquared() < 1e-6f) return;
        m.rotation = Quaternion.Slerp(m.rotation, Rotations.LookRotation(dir), MathF.Min(1f, 2f * Time.deltaTime));
    }

    /// <summary>
    /// TYPE_JUST_LIVE ignores value and follows curHP, so curHP must be up to date before the call.
    /// Entries of other types are left alone.
    /// </summary>
    public void ActiveList(List<ActiveInfo> list, bool value)
    {
        foreach (var a in list)
        {
            if (a.type == ActiveInfo.TYPE_JUST_ACTIVE_STATUS) a.go.SetActive(value);
            else if (a.type == ActiveInfo.TYPE_JUST_LIVE) a.go.SetActive(curHP > 0);
        }
    }

    /// <summary>
    /// Does not call the base Dead. RemoveEnemy gets the real reason here, before ActiveLive(false)
    /// calls it with MOMENT. The live colour tweens are stopped before ActiveLive(false) sets the
    /// inactive look, and ENEMY_DEAD goes out after the dead objects are shown, so listeners meet a
    /// finished wreck.
    /// </summary>
    public override void Dead(RemoveEnemyReson reson, int action)
    {
        if (_conditionHandler is not null) CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, _conditionHandler);
        CreateDeadEffect(action);
        Battle.Actors.RemoveEnemy(this, reson);
        // a hit flash still running would put the live look back over the wreck's
        RecoverColor();
        _lookTween?.Kill();
        _lookTween = null;
        foreach (var r in HitMeshes()) Tweens.Kill(r.material);   // the waking look's colour tweens
        ActiveLive(false);
        ActiveList(_shieldBreakActive, false);
        ActiveList(_deadActive, true);
        if (_blood is not null)
        {
            BattleContext.Current.BloodBars.Cycle(_blood);
            // Cleared so that the bar is not handed back a second time.
            _blood = null;
        }
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.ENEMY_DEAD, this);
        if (_aipartData is { dead_gray: true }) AddLifeTimer(GRAY_DELAY, SetColor);
    }

    protected override void OnDestroy()
    {
        // Covers a part destroyed before it died or met its condition, which would otherwise stay
        // registered with the shared dispatcher.
        if (_conditionHandler is not null) CommonDispatcher.Instance.removeEventListener(CommonEnum.ENEMY_DEAD, _conditionHandler);
        base.OnDestroy();
    }
}
