/*
 * Runs a practice target through a cycle of fighting, dying and returning. BeHit spends shield and
 * health and calls Die at zero; Die clears the enemy's bullets, points and buffs, hides the model
 * and starts _downFor. Update counts that pause down, then restores health, shield, shoot points
 * and born buffs on the same object.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat.Sandbox;

/// <summary>
/// A target of the sandbox: steps its shoot points, takes hits (its shield first), flashes its hit effect,
/// and on death puts its bullets away and comes back after a pause.
/// </summary>
public sealed class SandboxEnemy : FightActorBase
{
    /// <summary>
    /// Must be above zero, because Update revives the enemy only from inside its countdown branch.
    /// </summary>
    public float respawnDelay = 1.5f;
    public int deaths;
    private float _downFor;
    private readonly List<uint> _bornBuffs = new();

    public override bool CanBeHit() => curHP > 0 && _downFor <= 0;
    public override bool CanAttack() => curHP > 0;
    public override GroupType GetGroupType() => GroupType.ENEMY;
    public override int GetProperty() => (int)ColorType.RED;

    public void AddBornBuff(uint id)
    {
        // Remembered because Die empties the buff control, and the revival adds these again.
        _bornBuffs.Add(id);
        AddBuff(id, null);
    }

    public override void BeHit(IHitAble hitThing)
    {
        // Keeps further bullets of the same frame from killing an enemy that is already down.
        if (!CanBeHit()) return;
        float d = hitThing.GetDamage() * DamageUtil.GetRatio(hitThing.GetProperty(), GetProperty());
        if (shield > 0)
        {
            // A shield of 30 against 50 damage drops to 0 and passes 20 on to health.
            float taken = MathF.Min(shield, d);
            shield -= taken;
            d -= taken;
            ShowHit(shieldInfo is { Count: > 0 } info ? info[0] : hitThing.GetHitEffect(), hitThing);
        }
        else ShowHit(hitThing.GetHitEffect(), hitThing);
        curHP -= d;
        base.BeHit(hitThing);
        if (curHP <= 0) Die();
    }

    private void ShowHit(string? effect, IHitAble hitThing)
    {
        if (string.IsNullOrEmpty(effect)) return;
        var at = hitThing.HitPostion();
        // A zero hit position is taken as none given, and the effect goes to the model instead.
        if (at == Vector3.Zero) at = (Model ?? gameObject).transform.position;
        EffectPool.Instance.GetEffect(effect, at, Quaternion.Identity, true, false, 0);
    }

    private void Die()
    {
        deaths++;
        BulletFactory.Instance.DeadBulletByOwner(this, true);
        foreach (var p in _shootpoints) p.Cancel();
        _buffControl.Clear();
        EffectPool.Instance.GetEffect("Effect/Combat/dead_burst", (Model ?? gameObject).transform.position, Quaternion.Identity, true, false, 0);
        Model?.SetActive(false);
        _downFor = respawnDelay;
    }

    protected override void Update()
    {
        if (_downFor > 0)
        {
            _downFor -= Time.deltaTime;
            // Returning before base.Update keeps a downed enemy from moving, firing or running
            // buffs through it.
            if (_downFor > 0) return;
            curHP = maxHP;
            shield = maxShield;
            Model?.SetActive(true);
            // Restarts the points at their start delay, so the enemy does not fire the moment it
            // returns.
            foreach (var p in _shootpoints) p.ReNew();
            foreach (var id in _bornBuffs) AddBuff(id, null);
        }
        base.Update();
        if (!DisAbleUpdate() && CanAttack()) ShootPointHandle();
    }
}
