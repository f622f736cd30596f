using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat.Sandbox;

/// <summary>
/// The combat sandbox's battle director: fixed factors, the scroll at rest, no wave, no stage flow;
/// the boss numbers and the battle's sound are the run's director's.
/// </summary>
public sealed class SandboxDirector : IBattleDirector
{
    public float bulletSpeed { get; set; } = 1f;
    public float animatSpeed { get; set; } = 1f;
    public ColorType CurrentColorType { get; set; } = ColorType.BLUE;
    public bool fightingBoss { get; set; }
    public Vector3 DropSpeed { get; set; } = Vector3.Zero;
    public uint sectorID { get; set; } = 21;
    public float extra_damage => 0f;
    public int status => SceneControl.STATUS_PLAYING;
    public int difficult => 1;
    public float extra_live => 0f;
    public uint currentWave => 0;
    public uint SelectDiff => AffixManager.SelectDiff;
    public bool IsInSuidao() => false;
    public void SelectTalentComplete() { }
    public bool IsCoach() => false;
    public void RemoveActor(ActorBase actor) { }
    public float GetBossBloodRatio() => SceneControl.Instance.GetBossBloodRatio();
    public void FightBoss(bool value) => fightingBoss = value;
    public void PlayEvent() { }
    public void PlayBlackHole(List<List<uint>> other) { }
    public void ShowSceneLayers(bool value) { }
    public void PlayMusic(string url) => SoundManager.Instance.PlaySceneAudio(url, true);
    public void PlayEffect(string url) => SoundManager.Instance.PlayEffectAudio(url, false);
}

/// <summary>The sandbox's actor registry: enemies in spawn order and the target choices bullets ask for.</summary>
public sealed class SandboxActors : IBattleActors
{
    public readonly List<FightActorBase> enemies = new();

    public List<FightActorBase> GetEnemyList() => enemies;

    private static bool Hittable(FightActorBase e) => e.Exists() && e.CanBeHit() && e.curHP > 0;

    public FightActorBase? GetNearestEnemy(Transform center)
    {
        FightActorBase? best = null;
        float bestD = float.MaxValue;
        var c = center.position;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.isInView || !Hittable(e)) continue;
            float d = Vector3.DistanceSquared((e.Model ?? e.gameObject).transform.position, c);
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    public FightActorBase? GetShieldEnemy(Transform bullet, float maxdis)
    {
        FightActorBase? best = null;
        float bestD = maxdis;
        var c = bullet.position;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.isInBorder || !Hittable(e) || e.shield <= 0) continue;
            float d = Vector3.DistanceSquared(e.transform.position, c);
            if (d <= bestD) { bestD = d; best = e; }
        }
        return best;
    }

    public FightActorBase? GetRandomEnemy()
    {
        int n = 0;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].isInBorder && Hittable(enemies[i])) n++;
        if (n == 0) return null;
        int pick = CombatRandom.Source.Range(0, n);
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].isInBorder && Hittable(enemies[i]) && pick-- == 0) return enemies[i];
        return null;
    }

    public void AddActor(ActorBase actor)
    {
        if (actor is FightActorBase f && actor.GetVo() is MonsterVo && !enemies.Contains(f)) enemies.Add(f);
    }

    public void RemoveEnemy(EnemyBase enemy, RemoveEnemyReson reson) => enemies.Remove(enemy);

    public void ClearEnemy() => EnemyClear.KillAll(enemies);
}

/// <summary>
/// A target of the sandbox: steps its shoot points, takes hits (its shield first), flashes its hit effect,
/// and on death puts its bullets away and comes back after a pause.
/// </summary>
public sealed class SandboxEnemy : FightActorBase
{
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
        _bornBuffs.Add(id);
        AddBuff(id, null);
    }

    public override void BeHit(IHitAble hitThing)
    {
        if (!CanBeHit()) return;
        float d = hitThing.GetDamage() * DamageUtil.GetRatio(hitThing.GetProperty(), GetProperty());
        if (shield > 0)
        {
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
            if (_downFor > 0) return;
            curHP = maxHP;
            shield = maxShield;
            Model?.SetActive(true);
            foreach (var p in _shootpoints) p.ReNew();
            foreach (var id in _bornBuffs) AddBuff(id, null);
        }
        base.Update();
        if (!DisAbleUpdate() && CanAttack()) ShootPointHandle();
    }
}

/// <summary>The sandbox's player mecha: fires its weapon points, takes hits as the mecha does, sways across the board.</summary>
public sealed class SandboxMecha : FightActorBase, IMechaHero, IMovingMecha
{
    public bool isMoving => sway > 0;
    public float sway = 6f;
    public int hits;
    public float damageTaken;
    private float _t;

    public override GroupType GetGroupType() => GroupType.ME;
    public override int GetProperty() => (int)ColorType.BLUE;

    /// <summary>The sandbox mecha sways by itself; nothing steers it.</summary>
    public void EnableControl(bool value) { }

    public void ResetTartPos(Vector3 position) => Trans.position = new Vector3(position.X, 0, position.Z);

    public override void BeHit(IHitAble hitThing)
    {
        if (curHP <= 0) return;
        var effect = hitThing.GetHitEffect();
        float d = hitThing.GetDamage();
        hits++;
        if (!string.IsNullOrEmpty(effect))
            EffectPool.Instance.GetEffect(effect, (Model ?? gameObject).transform.position, Quaternion.Identity, true, false, 0);
        base.BeHit(hitThing);
        if (GetBuffControl().protectStatus) return;
        damageTaken += d;
        curHP = MathF.Max(1, curHP - d);
    }

    protected override void Update()
    {
        base.Update();
        if (sway > 0)
        {
            _t += Time.deltaTime;
            var p = Trans.position;
            Trans.position = new Vector3(MathF.Sin(_t * 0.7f) * sway, p.Y, p.Z);
        }
        ShootPointHandle();
    }
}

/// <summary>The sandbox's assist partner: follows beside the mecha and runs the skills it is asked to use.</summary>
public sealed class SandboxPartner : FightActorBase, IMechaPartner
{
    public readonly SkillControl Skills = new();
    private bool _owned;

    public int level => 1;

    public override GroupType GetGroupType() => GroupType.ME;

    public bool UseSkill(SysSkillData row)
    {
        if (!_owned)
        {
            Skills.SetOwner(this, true);
            _owned = true;
        }
        return Skills.UseSkill(row);
    }

    protected override void Update()
    {
        base.Update();
        if (API.CurrentMecha is { } m && m.gameObject.Exists())
            Trans.position = m.transform.position + new Vector3(-2.2f, 0, -1.2f);
    }
}
