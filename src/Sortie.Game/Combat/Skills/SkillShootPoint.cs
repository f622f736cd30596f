/*
 * Runs a temporary shoot point on the actor for a limited time. Start takes duration, damage and
 * muzzle from the skill's data and the delay from the shoot point row; Update counts the time down
 * and steps the shoot point, calling OnCue when a step returns true; Dispose cancels it.
 * Subclasses vary it through GetShootpointID and OnCue.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Combat;

/// <summary>8: a temporary shoot point stepped for a while (scaled time).</summary>
public class SkillShootPoint : SkillLogicBase
{
    /// <summary>
    /// Seconds left, counted down by Update, not a point in time.
    /// </summary>
    public float _endTime;
    public ShootPoint? _shootPoint;

    public virtual uint GetShootpointID() => (uint)Number(0);

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        uint id = GetShootpointID();
        // An override of GetShootpointID may have refused the start already.
        if (refused) return false;
        float damage = Number(1);
        if (actor.GetVo() is { actorType: not ActorType.Fighter })
        {
            _endTime = Number(2);
            if (actor.GetVo() is MonsterVo { sysMonsterData.animat_grow: true })
            {
                float speed = BattleContext.Current.Director.bulletSpeed;
                // Faster bullets shorten the stay: 6 s at speed 2 becomes 3 s. A speed of 0 leaves
                // it unchanged and avoids the division.
                if (speed > 0) _endTime /= speed;
            }
        }
        else
        {
            // Fighters, and actors without a record, keep the full time and get the power-up on
            // damage.
            _endTime = Number(2);
            damage *= BattleContext.Current.Model.GetPowerUpValue();
        }
        var row = DataCenter.Instance.getSysVoByID<SysShootpointData>(id);
        if (row is null) return Refuse($"no shoot point row {id}");
        float delay = AnalyzeConfig.GetValueByInfo(row.init_cd, 0, 1, -1);
        int fall = HasData(3) ? Integer(3) : 0;
        Transform? muzzle;
        // The text "parent" means the model itself, other text a child to search for; if that
        // finds nothing, ModelTransform is used.
        if (HasData(4)) muzzle = Data(4) == "parent" ? actor.Model?.transform : actor.Model?.transform.FindDeep(Data(4));
        else muzzle = actor.GetShootPoint(1);
        muzzle ??= ModelTransform;
        DebugLog.Info("shootpointPath = " + id.ToString(CultureInfo.InvariantCulture));
        _shootPoint = new ShootPoint(muzzle, row, Side, actor, damage, delay, false, fall);
        return true;
    }

    public override bool Update()
    {
        _endTime -= Time.deltaTime;
        // Checked before the step, so the update that ends the skill no longer fires.
        if (_endTime <= 0) return true;
        if (_shootPoint is not null && _shootPoint.Update()) OnCue();
        return false;
    }

    protected virtual void OnCue() { }

    public override void Dispose()
    {
        _shootPoint?.Cancel();
        _shootPoint = null;
    }

    public override void SetFrozen(bool value) => _shootPoint?.SetFrozen(value);
}
