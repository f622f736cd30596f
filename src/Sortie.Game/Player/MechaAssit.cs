/*
 * Keeps a power amount between 0 and 1 that decides whether a beam and a buff reach the player's
 * mecha. _powerValue is the stored amount and PowerTweenValue the shown one, whose setter also
 * turns the light, dissolves the material and switches the link. On unpaused frames Update spends
 * power on a shot if it can, places the beam, tests for a recharge from mechaResource, and drains
 * a little. SetInfo must come first, as it builds the shoot point and the effects.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Tweening;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Player;

/// <summary>
/// The assist mecha of the assist scenes: a beam to the player's mecha while it has power, fed by
/// batteries. No battle scene makes one.
/// </summary>
public class MechaAssit : MechaBase
{
    public uint shootpointID = 9999;
    public const uint BUFF_ID = 10006;
    public const float CD = 1.0f;
    public const float REDUCE_CD = 0.1f;
    public const float ONE_RESOURCE_ADDPOWER = 0.3f;

    public GameObject? _linkEffect, _linkEffectHero, _linkEffectMe;
    private Transform? _light;
    private float _powerTweenValue;
    private float _powerValue;
    private Material? _powerMat;
    private readonly AbsorbRing _ring = new();
    public MechaResource? mechaResource;
    private float _cd;
    private Tweener? _tweener;
    private bool _tweenMade;
    private float _reduceCD;
    private bool _isLeft;

    public float powerValue => _powerValue;
    public float PowerTweenValue
    {
        get => _powerTweenValue;
        set
        {
            // A value of 0.25 turns the light to 90 degrees and sets the dissolve factor to 0.75.
            // Anything above 0 asks for the link, and 0 takes it down.
            _powerTweenValue = value;
            if (_light is not null) _light.localEulerAngles = new Vector3(0, 0, 180 - 360 * value);
            _powerMat?.SetFloat("_DissolveFactor", 1 - value);
            SetLink(value > 0);
        }
    }

    public bool linkOn => _linkEffect is not null && _linkEffect.activeSelf;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        var sp = _model?.transform.FindDeep("shootPoint");
        // Points set up by the base are dropped, leaving at most the one built from shootpointID;
        // without the child or the data row the list stays empty.
        _shootpoints.Clear();
        if (sp is not null)
        {
            sp.SetParent(Trans, true);
            sp.rotation = _model!.transform.rotation;
            var row = DataCenter.Instance.getSysVoByID<SysShootpointData>(shootpointID);
            if (row is not null)
                _shootpoints.Add(new ShootPoint(sp.FindDeep("shootpoint_1") ?? sp, row, vo.groupType, this, MathF.Truncate(row.damage), 0, false, 0));
        }
        _linkEffect = Make("Effect/1_1/effect_helop_nengliang_loop");
        _linkEffectHero = Make("Effect/1_1/effect_helop_nengliang_tou");
        _linkEffectMe = Make("Effect/1_1/effect_helop_nengliang_wei");
        _light = _model?.transform.FindDeep("light");
        _powerMat = _model?.transform.Find("lvl/nengliang")?.GetComponent<MeshRenderer>()?.material;
        PowerTweenValue = 0;
        _powerValue = 0;
    }

    private static GameObject? Make(string path)
    {
        if (ResourcesManager.GetRes(path) is not GameObject res) return null;
        var go = Objects.Instantiate(res);
        // Instances start inactive because SetLink and linkOn read the active flag of _linkEffect
        // as the state of the link.
        go.SetActive(false);
        return go;
    }

    private static MechaHero? Hero => API.CurrentMecha is MechaHero h && h.Exists() ? h : null;

    private bool CanLink() => Hero is { } h && BattleContext.Current.Director.status == 1 && h.Model is { activeInHierarchy: true };

    private void SetLink(bool on)
    {
        if (_linkEffect is null) return;
        if (on)
        {
            // An active beam means the buff has been given already, so repeated calls from the
            // power setter do not add it again.
            if (_linkEffect.activeSelf || !CanLink()) return;
            _linkEffect.SetActive(true);
            _linkEffectHero?.SetActive(true);
            _linkEffectMe?.SetActive(true);
            Hero!.AddBuff(BUFF_ID, this);
        }
        else if (_linkEffect.activeSelf)
        {
            _linkEffect.SetActive(false);
            _linkEffectHero?.SetActive(false);
            _linkEffectMe?.SetActive(false);
            // The hero may be gone by now; the effects are hidden all the same.
            Hero?.RemoveBuff(BUFF_ID);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (_isPause) return;
        // The counter restarts even when no shot follows, so the search for an enemy runs about
        // once a second rather than on each frame.
        if (_cd < 0)
        {
            _cd = CD;
            // ShootPointHandle stands last so that it runs only with power left and an enemy
            // found; the 0.1 of power is paid only when it returns 0 or more.
            if (PowerTweenValue > 0 && _model is not null && BattleContext.Current.Actors.GetShieldEnemy(_model.transform, 1600) is not null && ShootPointHandle() >= 0)
                SetChangeValue(-0.1f, true);
        }
        _cd -= Time.deltaTime;
        LinkHandle();
        TestReload();
        ReducePower();
    }

    public void SetChangeValue(float value, bool tween)
    {
        // The stored amount changes at once, whatever happens to the display below.
        _powerValue = Math.Clamp(_powerValue + value, 0, 1);
        if (!tween)
        {
            PowerTweenValue = _powerValue;
            return;
        }
        // A tween still playing is stopped and no new one starts; the display catches up when
        // ReducePower next makes its untweened change.
        if (_tweener is not null && _tweener.IsPlaying())
        {
            _tweener.Pause();
            _tweener = null;
            return;
        }
        _tweenMade = true;
        // The size of the change is also the duration in seconds, so a gain of 0.3 takes 0.3
        // seconds.
        _tweener = Tweens.To(() => PowerTweenValue, v => PowerTweenValue = v, _powerValue, MathF.Abs(value)).OnComplete(() => _tweener = null);
    }

    private void LinkHandle()
    {
        if (_powerValue <= 0) return;
        if (!CanLink())
        {
            // The link drops as soon as the hero cannot be linked, and comes back through the
            // power setter at its next change.
            if (linkOn) SetLink(false);
            return;
        }
        var hero = Hero!;
        var me = Trans.position;
        var target = hero.Trans.position;
        var dir = target - me;
        // The fixed direction avoids normalizing a zero vector when both mechas stand on the same
        // spot.
        var unit = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        if (_linkEffectMe is not null) _linkEffectMe.transform.position = me + unit * 2.1f;
        if (_linkEffectHero is not null) _linkEffectHero.transform.position = target;
        if (_linkEffect is not null && _linkEffectMe is not null)
        {
            _linkEffect.transform.position = _linkEffectMe.transform.position;
            _linkEffect.transform.LookAt(target);
            float len = Vector3.Distance(_linkEffectMe.transform.position, target);
            // The length is scaled against 16.7 units, so a gap of 8.35 gives a z scale of 0.5.
            _linkEffect.transform.localScale = new Vector3(1, 1, len / 16.7f);
        }
    }

    private void TestReload()
    {
        var hero = Hero;
        // Comparing with exactly 1 works because the clamp in SetChangeValue yields exactly 1 at
        // full power.
        if (hero is null || mechaResource is null || mechaResource.num == 0 || _powerValue == 1) return;
        var a = Trans.position;
        var b = hero.Trans.position;
        float dx = a.X - b.X, dz = a.Z - b.Z;
        // The test is a distance under 6 units on the ground plane, with height ignored.
        if (_ring.Step(dx * dx + dz * dz < 36, "", 2, null))
        {
            GetResource();
            return;
        }
        _ring.Place(a, b);
    }

    public void GetResource()
    {
        PowerUp();
        _ring.effect?.SetActive(false);
        _ring.reloading = false;
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.ASSIST_POWERUP);
    }

    public void PowerUp()
    {
        if (mechaResource is null) return;
        // Takes just enough batteries to fill up, limited by the stock: at 0.5 power, 0.5 / 0.3
        // rounds up to 2. The small subtraction keeps float noise from turning an exact 2 into 3.
        int n = Math.Min(mechaResource.num, (int)MathF.Ceiling((1 - _powerValue) / ONE_RESOURCE_ADDPOWER - 1e-4f));
        mechaResource.PowerUp(-n);
        SetChangeValue(n * ONE_RESOURCE_ADDPOWER, true);
    }

    private void ReducePower()
    {
        // The drain begins only after the first tweened change, and waits while a tween plays so
        // that the two do not both set the display.
        if (!_tweenMade || (_tweener is not null && _tweener.IsPlaying())) return;
        if (_reduceCD < 0)
        {
            // With a step every 0.1 seconds this loses roughly 0.015 a second, so full power lasts
            // a little over a minute without shots.
            SetChangeValue(-0.0015f, false);
            _reduceCD = REDUCE_CD;
        }
        _reduceCD -= Time.deltaTime;
    }

    public void SetIdle()
    {
        var by = _isLeft ? new Vector3(-2, 0, 0) : new Vector3(2, 0, 0);
        // Flipping the side makes the endless moves alternate between 2 units right and 2 units
        // left.
        _isLeft = !_isLeft;
        Tweens.MoveBy(Trans, by, 5f).SetEase(Ease.OutQuad).OnComplete(SetIdle);
    }

    public void ClearPower()
    {
        // Going through the setter also takes down the link and its buff.
        PowerTweenValue = 0;
        _powerValue = 0;
    }

    public void Upgrade(int type) { }

    public void CheckHeroModel() { }

    protected override void OnDestroy()
    {
        _ring.Destroy();
        base.OnDestroy();
    }
}
