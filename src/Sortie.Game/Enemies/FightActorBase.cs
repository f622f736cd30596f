/*
 * Gives a fighting actor its hit points, buffs, hit shape and muzzles, for the enemy classes to
 * build on. SetInfo ties the hit shape and the buff control to the actor, so it comes before the
 * first Update. Update then steps the view check, the buffs and the hit shape but does not fire; a
 * derived class such as EnemyMecha calls ShootPointHandle itself. Status flags are kept in the
 * buff control, and the freeze and silence setters also pass theirs on to the shoot points.
 */
using Sortie.Framework;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;

namespace Sortie.Game.Enemies;

/// <summary>
/// An actor that fights: hit points, a shield, a buff control, a hit shape and shoot points.
/// </summary>
public class FightActorBase : ActorBase, IBeHitAble
{
    public static readonly Color BeAttackStep1Color = new(0.3f, 0.3f, 0.3f, 1);
    public static readonly Color BeAttackRepressColor = new(0f, 0.5f, 0.5f, 1);
    public static readonly Color BeAttackUnrepressColor = new(0.7f, 0f, 0f, 1);

    protected readonly BuffControl _buffControl = new();
    protected Texture? _EmissionMap;
    public float maxHP = 1f;
    protected HitElement? _hitElement;
    protected Texture? _MainTex;
    protected readonly List<ShootPoint> _shootpoints = new();
    public float curHP = 1f;
    public float shield;
    public float maxShield;
    public List<string>? shieldInfo;
    protected bool _enableMove = true;

    public List<ShootPoint> ShootPoints => _shootpoints;

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        // Keeps an element that GetHitElement may already have made, so references handed out
        // before this call stay valid; Init then ties it to the model, or to the actor's own
        // object when there is no model.
        _hitElement ??= new HitElement();
        _hitElement.Init(_model ?? gameObject, GetGroupType(), ElementType.MACHINE);
        _buffControl.Reset(this);
    }

    protected override void Update()
    {
        // Only a pause stops this step; a frozen actor still updates its buffs and hit shape.
        if (_isPause) return;
        isInViewMethod();
        _buffControl.Update();
        _hitElement?.Update();
    }

    public virtual HitElement GetHitElement() => _hitElement ??= new HitElement();

    public virtual FightActorBase GetOwner() => this;

    public virtual bool CanAttack() => false;

    public virtual bool CanBeHit() => false;

    /// <summary>Hands out the hitter's buffs: for each whole [chance in 1/10000, buff id] pair a fresh draw.</summary>
    public virtual void BeHit(IHitAble hitThing)
    {
        // This base version takes no hit points; it only deals with buffs.
        var info = hitThing.GetBuffInfo();
        if (info is null || info.Count == 0) return;
        var rnd = CombatRandom.Source;
        // With { 2500, 7, 10000 }, a draw below 0.25 gives buff 7, and the last number is skipped
        // because it has no partner.
        for (int i = 0; i + 1 < info.Count; i += 2)
        {
            // Drawn before CanGetBuff is asked, so a refused buff still uses up one number of the
            // shared random source.
            float r = rnd.value;
            uint id = info[i + 1];
            if (r < info[i] / 10000f && CanGetBuff(id)) AddBuff(id, hitThing.GetOwner());
        }
    }

    /// <summary>
    /// Asked by BeHit only; a direct AddBuff call bypasses it.
    /// </summary>
    public virtual bool CanGetBuff(uint buffId) => true;

    public void AddBuff(uint id, FightActorBase? giver) => _buffControl.CreateBuff(id, giver);

    public bool RemoveBuff(uint id) => _buffControl.RemoveBuff(id);

    public virtual bool HasDebuff() => _buffControl.HasDebuff();

    public virtual bool HasBuffByType(uint type) => _buffControl.HasBuffByType(type);

    public BuffControl GetBuffControl() => _buffControl;

    public virtual Transform? GetShootPoint(int index) => _model?.transform.FindDeep(ShootPointName(index));

    /// <summary>
    /// Names 0 to 16 are built once, so a lookup in that range makes no new string. A negative
    /// index turns into a huge uint and falls through to the built name.
    /// </summary>
    private static readonly string[] s_shootPointNames = Enumerable.Range(0, 17)
        .Select(i => "shootpoint_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The model child name of muzzle <paramref name="index"/> ("shootpoint_N").</summary>
    private static string ShootPointName(int index) =>
        (uint)index < (uint)s_shootPointNames.Length
            ? s_shootPointNames[index]
            : "shootpoint_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int ShootPointCount() => _shootpoints.Count;

    /// <summary>Steps every shoot point; the index of the last one that cued its attack this frame, or -1.</summary>
    public int ShootPointHandle()
    {
        if (_model is null || !_model.activeInHierarchy) return -1;
        if (_buffControl.silentStatus || _buffControl.frozenStatus) return -1;
        // The loop does not stop at the first cue, since each point has to be stepped every frame:
        // if points 0 and 2 cue, the result is 2.
        int result = -1;
        for (int i = 0; i < _shootpoints.Count; i++)
            if (_shootpoints[i].Update()) result = i;
        return result;
    }

    public virtual void ShootSpeedUp(float value)
    {
        foreach (var p in _shootpoints) p.SetCutOff(value);
    }

    public void PowerUp(float ratio)
    {
        foreach (var p in _shootpoints) p.PowerRatio(ratio);
    }

    /// <summary>
    /// Shares the shoot points' frozen switch with SetSlient, so the later call of the two decides
    /// it; ShootPointHandle tests both flags and fires only when both are clear.
    /// </summary>
    public virtual void SetFrozen(bool value)
    {
        _buffControl.frozenStatus = value;
        foreach (var p in _shootpoints) p.SetFrozen(value);
    }

    public virtual void SetSlient(bool value)
    {
        _buffControl.silentStatus = value;
        foreach (var p in _shootpoints) p.SetFrozen(value);
    }

    public virtual void SetWeaponPower(bool value) => _buffControl.weaponPowerStatus = value;

    public virtual void SetProtect(bool b, GameObject? effect) => _buffControl.protectStatus = b;

    /// <summary>Translucency: the first mesh renderer's material shows its emission map at alpha 0.25.</summary>
    public virtual void Hiding(bool value)
    {
        _buffControl.hidingStatus = value;
        var renderer = gameObject.GetComponentInChildren<MeshRenderer>(true);
        if (renderer is null) return;
        var mat = renderer.material;
        if (value)
        {
            // Both textures are read before _MainTex is overwritten below, because Hiding(false)
            // puts the saved one back.
            _EmissionMap = mat.GetTexture("_EmissionMap");
            _MainTex = mat.GetTexture("_MainTex");
            mat.shaderName = "Alpha Blending With ZWrite";
            mat.SetFloat("_AlphaScale", 0.25f);
            mat.SetTexture("_MainTex", _EmissionMap);
        }
        else
        {
            mat.shaderName = "Standard";
            mat.SetTexture("_MainTex", _MainTex);
        }
    }

    public bool IsHiding() => _buffControl.hidingStatus;

    /// <summary>
    /// Silence is not counted here: a silenced actor cannot fire but may go on updating.
    /// </summary>
    public virtual bool DisAbleUpdate() => _isPause || _buffControl.frozenStatus;

    public void SetShield(int value) => shield = value;

    public void SetModel(GameObject model)
    {
        // Must run while the model still has its old parent; once the model hangs below this
        // actor, its parent would be the actor's own child.
        Trans.SetParent(model.transform.parent, false);
        MonsterDataExtend.Reset(Trans);
        _modelParent = new GameObject("ModelParent");
        _modelParent.transform.SetParent(Trans, false);
        MonsterDataExtend.Reset(_modelParent.transform);
        _model = model;
        // Keeps the model's world pose while it moves under the new holder.
        model.transform.SetParent(_modelParent.transform, true);
    }

    public virtual Transform GetFollowTrans() => Trans;

    public virtual float GetBodyRatio() => 1f;

    public virtual int GetProperty() => 0;

    public virtual GroupType GetGroupType() => GroupType.ME;

    public virtual void ShowModel(bool value)
    {
        _model?.SetActive(value);
        _buffControl.ShowEffect(value);
    }

    public virtual void EnableMove(bool value) => _enableMove = value;
}
