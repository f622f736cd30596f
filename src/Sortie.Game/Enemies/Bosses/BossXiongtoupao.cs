/*
 * Extends the turret to a model with several animators: waking, sleeping and firing each play one
 * state on all of them. The array hides the base field of the same name, which still holds the
 * single animator that PlayAniamt and the base Update use.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

/// <summary>A turret kind with animators all over its model; nothing creates it.</summary>
public class BossXiongtoupao : BossPaoBase
{
    public new Animator[] animators = Array.Empty<Animator>();

    public override void SetInfo(ActorBaseVo vo)
    {
        base.SetInfo(vo);
        animators = _model is null ? Array.Empty<Animator>() : _model.GetComponentsInChildren<Animator>(true).ToArray();
        // Comes after the base SetInfo, so this mesh replaces the one chosen from the row's
        // hit_name.
        InitMeshMaterial("boss_daxiong_paotai");
    }

    public override void ActiveLive(bool value)
    {
        base.ActiveLive(value);
        foreach (var a in animators) a.Play(value ? "boss_daxiong_pao1_open" : "boss_daxiong_pao1_stand1", 0, 0f);
    }

    protected override void Update()
    {
        if (DisAbleUpdate()) return;
        base.Update();
        if (IsActive && CanShoot && ShootPointHandle() >= 0)
            foreach (var a in animators) a.Play("boss_daxiong_pao1_attack", 0, 0f);
        FactToOwn();
    }

    /// <summary>
    /// Works like FactTo, but with a fixed offset of -90 degrees about Y and half the turn rate: 2%
    /// of the remaining turn at 0.02 s.
    /// </summary>
    private void FactToOwn()
    {
        var mecha = BattleContext.Current.Mecha;
        if (mecha is null || _model is null || !mecha.transform.Exists()) return;
        var m = _model.transform;
        var target = new Vector3(mecha.transform.position.X, m.position.Y, mecha.transform.position.Z);
        var dir = Vector3.Transform(target - m.position, Rotations.Euler(0, -90, 0));
        if (dir.LengthSquared() < 1e-6f) return;
        m.rotation = Quaternion.Slerp(m.rotation, Rotations.LookRotation(dir), MathF.Min(1f, Time.deltaTime));
    }
}
