/*
 * Keeps a helper at a fixed world offset from the current mecha and passes skill rows to its
 * SkillControl. CombatSandbox ticks that control, since Update here only moves the partner.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat.Sandbox;

/// <summary>The sandbox's assist partner: follows beside the mecha and runs the skills it is asked to use.</summary>
public sealed class SandboxPartner : FightActorBase, IMechaPartner
{
    public readonly SkillControl Skills = new();
    private bool _owned;

    public int level => 1;

    public override GroupType GetGroupType() => GroupType.ME;

    public bool UseSkill(SysSkillData row)
    {
        // The owner is bound once, at the first skill; without a current mecha the partner simply
        // stays where it is.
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
