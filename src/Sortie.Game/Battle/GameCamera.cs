using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Framework.UI;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>
/// The battle camera: plays the approach the mechas fly in with, follows the mecha sideways, shakes,
/// pulses the negative colour, and plays the exit, the stage shuttle and the tunnel.
/// </summary>
public sealed class GameCamera : Behaviour
{
    private sealed class Current
    {
        public GameCamera? camera;
    }

    public const string ApproachState = "Approach";
    public const string MountPath = "mecha_ani/mecha_";
    public const float FollowStep = 0.1f;

    private static readonly string[] FlySounds =
    {
        "Music/Effect/mecha_fly_1", "Music/Effect/mecha_fly_2", "Music/Effect/mecha_fly_3", "Music/Effect/mecha_fly_4", "Music/Effect/mecha_fly_5",
    };

    public float Board = 40f;
    private Animator? _animator;
    private bool _approachComplete;
    private bool _shuttle;
    private bool _followFighter = true;
    private Vector3 _old;
    public GameObject? mechaParent;
    private Camera? _camera;
    private float _oldFileOfView;
    private Vector3 _targetPos;
    private float _lastPos = 30f;
    // Both go back to the tween pool when they end (a shake comes with many hits), so they are kept
    // as our own take: a recycled tween serving someone else is neither asked nor killed.
    private OwnTween _shake;
    private OwnTween _pulse;
    private bool _pulsed;
    private NegativeFilter? _negative;
    private bool _negativeEnabled;
    private float _negativeAmount;
    private bool _subscribed;

    /// <summary>The camera of the loaded battle scene, or none.</summary>
    public static GameCamera? Instance
    {
        get
        {
            var c = Run.CurrentOrNull?.FindService<Current>()?.camera;
            return c is not null && c.Exists() ? c : null;
        }
    }

    public bool approachComplete => _approachComplete;
    public bool shuttle => _shuttle;
    public bool followFighter => _followFighter;
    public float lastPos => _lastPos;
    public bool negativeEnabled => _negativeEnabled;

    /// <summary>The negative-colour strength, 0 to 1, given to the camera's <see cref="NegativeFilter"/>.</summary>
    public float negativeAmount => _negativeAmount;

    public bool shaking => _shake.IsPlaying;

    /// <summary>
    /// The strongest the negative colour of a hit flash gets: a faint tint over the dark field, which
    /// a full inversion would turn almost white.
    /// </summary>
    public const float HitFlashPeak = 0.08f;

    /// <summary>The real seconds after a flash before the next hit may flash again.</summary>
    public const float HitFlashRest = 0.5f;

    // When the last pulse ends, in real seconds.
    private float _pulseEnd = float.NegativeInfinity;

    protected override void Awake()
    {
        Run.Current.Service<Current>().camera = this;
        _animator = GetComponentInParent<Animator>();
        _camera = GetComponent<Camera>();
        _negative = GetComponent<NegativeFilter>();
        _oldFileOfView = _camera?.fieldOfView ?? 60f;
        mechaParent = transform.parent?.Find("mecha_ani")?.gameObject;
        var scene = transform.Find("sceneGo");
        var engine = BattleRandoms.Engine;
        if (scene is not null)
            scene.localEulerAngles = new Vector3(engine.Range(-180f, 180f), engine.Range(-180f, 180f), engine.Range(-180f, 180f));
        var sceneAnimator = transform.Find("sceneGo/scene_camera")?.GetComponent<Animator>();
        sceneAnimator?.Play("scene_camera", 0, engine.Range(0f, 1f));
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        UIRoot.onScreenResize += _resetSize ??= ResetSize;
        ResetSize();
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _resetSize is not null && Run.CurrentOrNull is not null) UIRoot.onScreenResize -= _resetSize;
        _shake.Kill();
        _pulse.Kill();
    }

    private Action? _resetSize;

    public bool Playing() => !_approachComplete;

    public int GetApprochIndex() => 1;

    /// <summary>Fits the fields of view to the screen: at the first enable and on every screen resize.</summary>
    public void ResetSize()
    {
        if (_camera is null || !this.Exists()) return;
        foreach (var c in GetComponentsInChildren<Camera>(true))
            if (!ReferenceEquals(c, _camera)) c.fieldOfView = API.AdjustFieldOfView(c.fieldOfView, c);
        _camera.fieldOfView = API.AdjustFieldOfView(_oldFileOfView, _camera);
    }

    public void PlayApproach()
    {
        string state = ApproachState + GetApprochIndex();
        if (_animator is null || !_animator.enabled || _animator.runtimeAnimatorController is not { } controller || controller.FindState(state) < 0)
        {
            DebugLog.Warning($"GameCamera: no approach to play (animator {(_animator is null ? "missing" : _animator.enabled ? "without \"" + state + "\"" : "disabled")}); the fight starts at once");
            _approachComplete = true;
            EndApproach();
            return;
        }
        var fighters = FighterManager.Instance.GetFightList();
        var rig = transform.parent;
        for (int n = 1; n <= 3; n++)
        {
            var mount = rig?.Find(MountPath + n);
            if (mount is null) continue;
            if (fighters.Count > n - 1)
            {
                var hero = fighters[n - 1];
                hero.actor.transform.SetParent(mount, false);
                MonsterDataExtend.Reset(hero.actor.transform);
                hero.PlayAnimat("mecha_paoku_fly1", 0.5f);
                hero.ShowColliderEffect(false);
            }
            else mount.gameObject.SetActive(false);
        }
        _animator.Rebind();
        _animator.Play(state);
        _approachComplete = false;
        SoundManager.Instance.PlaySceneAudio("Music/BMG/ms_zhandou_1", true);
        SoundManager.Instance.PlayEffectAudio(FlySounds[BattleRandoms.Engine.Range(0, FlySounds.Length)]);
    }

    protected override void Update() => Step();

    /// <summary>The per-frame step: the approach's end, then (once it has ended) the sideways follow and the pulse's end.</summary>
    public void Step()
    {
        if (!_approachComplete && _animator is not null)
        {
            // The rig flies the mechas in: nothing follows until the approach passes its end.
            if (!(_animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f)) return;
            _approachComplete = true;
            EndApproach();
            _animator.enabled = false;
        }
        if (_shuttle) return;
        if (API.CurrentMecha is FightActorBase mecha && mecha.Exists() && mecha.curHP > 0 && _followFighter)
        {
            float b = Board * 0.5f * 1.73f;
            var cam = transform.position;
            _targetPos = new Vector3(mecha.transform.position.X * (b - cam.Y) / b, cam.Y, cam.Z);
            if (Vector3.DistanceSquared(cam, _targetPos) < 0.0025f) transform.position = _targetPos;
            else
            {
                var d = _targetPos - cam;
                float len = d.Length();
                transform.position = cam + d / len * Math.Min(FollowStep, len);
            }
        }
        if (_pulsed && !_pulse.IsPlaying && _negativeEnabled) SetNegative(false, 0f);
    }

    private void EndApproach()
    {
        mechaParent = gameObject;
        if (!SceneChangeManager.Instance.IsCoach())
        {
            BattleContext.Current.Screens.OpenHud();
            BattleContext.Current.Screens.HudShowSkill(true);
        }
        FighterManager.Instance.CameraAppearPlayComplete();
    }

    public void PlayExit()
    {
        if (_animator is null) return;
        var rig = transform.parent;
        var group = rig?.Find("mecha_ani");
        if (API.CurrentMecha is { } mecha && mecha.IsAlive() && group is not null)
        {
            mecha.transform.SetParent(group, true);
            var offset = mecha.transform.localPosition;
            for (int i = 0; i < group.childCount; i++)
            {
                var child = group.GetChild(i);
                if (!ReferenceEquals(child, mecha.transform)) child.localPosition += offset;
            }
        }
        transform.SetParent(null, true);
        _animator.enabled = true;
        _animator.Rebind();
        foreach (var trail in _animator.GetComponentsInChildren<Sortie.Framework.Effects.TrailRenderer>(true)) trail.Clear();
        _animator.Play("Exit");
    }

    public void PlayAnimator(string action)
    {
        if (_animator is null) return;
        _animator.enabled = true;
        _animator.Play(action, 0, 0f);
    }

    public void DisableAnimat()
    {
        if (_animator is not null) _animator.enabled = false;
    }

    public void CoverPos(bool follow, int pos = 30)
    {
        _followFighter = follow;
        if (pos == (int)_lastPos) return;
        _lastPos = pos;
        Tweens.MoveLocal(transform, new Vector3(0, pos, 0), 1f);
    }

    /// <summary>Shakes the main camera (real time; refused while one plays) and optionally pulses a faint negative tint (likewise).</summary>
    public void Shake(float time, float strength, bool changeColor)
    {
        var settings = SceneControl.Player?.settingVo;
        if (settings is { showMecha: true } && !shaking)
        {
            // A new shake waits for the last one to end, so _old holds until its restore runs.
            _old = transform.position;
            var target = (Camera.main ?? _camera)?.transform ?? transform;
            _shake.Set(Tweens.ShakePosition(target, time, strength, 10, 90f, true).SetRecyclable().OnComplete(_restorePosition ??= RestorePosition));
        }
        // A pulse that still plays, or has just ended, is not started again: a spray of hits makes short
        // flashes with rests between, where a pulse begun by every hit would hold the field tinted for
        // as long as the hits go on.
        float now = Time.realtimeSinceStartup;
        if (changeColor && !_pulse.IsPlaying && now >= _pulseEnd + HitFlashRest)
        {
            _pulseEnd = now + time;
            SetNegative(true, 0f);
            _pulseNegative ??= v => SetNegative(true, v);
            var seq = Tweens.Sequence();
            seq.Append(Tweens.Value(0f, HitFlashPeak, time * 0.5f, _pulseNegative).SetEase(Ease.OutSine).SetUpdate(true));
            seq.Append(Tweens.Value(HitFlashPeak, 0f, time * 0.5f, _pulseNegative).SetEase(Ease.InSine).SetUpdate(true));
            seq.SetUpdate(true);
            seq.OnComplete(_negativeOff ??= () => SetNegative(false, 0f));
            seq.SetRecyclable();
            _pulse.Set(seq);
            _pulsed = true;
        }
    }

    // Made once: a shake comes with many hits, and each used to bring its own closures.
    private Action? _restorePosition;
    private Action<float>? _pulseNegative;
    private Action? _negativeOff;

    private void RestorePosition()
    {
        if (this.Exists()) transform.position = _old;
    }

    private void SetNegative(bool on, float amount)
    {
        _negativeEnabled = on;
        _negativeAmount = amount;
        if (_negative is null || !_negative.Exists()) return;
        _negative.Amount = amount;
        _negative.enabled = on;
    }

    public void ShowShuttle()
    {
        _shuttle = true;
        var team = FighterManager.Instance;
        team.SetScoreFighterVisible(false);
        team.SetShootStatus(false);
        var mount = transform.parent?.Find(MountPath + "1");
        if (team.CurrentHero is not { } hero || mount is null)
        {
            DebugLog.Warning("GameCamera.ShowShuttle: no mecha on the field; the stage change ends at once");
            ShuttleEnd();
            return;
        }
        hero.EnableControl(false);
        hero.PlayAnimat("mecha_paoku_fly1", 0.5f);
        var t = hero.actor.transform;
        t.SetParent(mount, true);
        Tweens.MoveLocal(transform, new Vector3(0, 30, 0), 2f);
        Tweens.Move(t, new Vector3(0, 0, -10), 2f).OnComplete(() => ShuttleFlown(hero, mount));
    }

    private void ShuttleFlown(IHero hero, Transform mount)
    {
        if (_animator is not null) _animator.enabled = true;
        var t = hero.actor.transform;
        hero.actor.gameObject.SetActive(true);
        hero.CanShoot(false);
        hero.EnableControl(false);
        MonsterDataExtend.Reset(t);
        hero.PlayAnimat("mecha_1_fly", 0.5f);
        if (hero.actor.Model is { } model) model.transform.localEulerAngles = Vector3.Zero;
        hero.ShowColliderEffect(false);
        _animator?.Rebind();
        t.localPosition = Vector3.Zero;
        _animator?.Play("hero_camera_gcgo2");
        TimerManager.Instance.AddOnce(4.2f, ShuttleEnd);
        TimerManager.Instance.AddOnce(1f, BackgroundJump);
        SoundManager.Instance.PlayEffectAudio("Music/Effect/game_up");
        EffectPool.Instance.GetEffect("scenet_effecct/guochang_up_effect", true, false, 0);
    }

    private void BackgroundJump()
    {
        if (!this.Exists()) return;
        var sceneAnimator = transform.Find("sceneGo/scene_camera")?.GetComponent<Animator>();
        if (sceneAnimator is null) return;
        sceneAnimator.Play("scene_camera", 0, sceneAnimator.GetCurrentAnimatorStateInfo(0).normalizedTime + 0.2f);
    }

    private void ShuttleEnd()
    {
        if (!this.Exists()) return;
        _shuttle = false;
        foreach (var h in FighterManager.Instance.GetFightList())
            if (h.actor.Exists() && h.actor.curHP > 0) h.ChangeToReady(0.5f);
        DisableAnimat();
        FighterManager.Instance.CameraPlayComplete();
        SceneControl.Instance.ShowYunshi(true);
    }
}
