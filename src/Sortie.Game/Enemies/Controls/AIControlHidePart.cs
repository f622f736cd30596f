/*
 * Init switches off the model children named in the parameters and Dead switches them on again,
 * both through HandleHide.
 */
using Sortie.Game.Battle;

namespace Sortie.Game.Enemies;

/// <summary>Control 11: named parts are hidden while the enemy lives.</summary>
public sealed class AIControlHidePart : AIControlBase
{
    public AIControlHidePart(AIControlEnemy actor) : base(actor) { }

    public override void Init(List<string>? paramvalue)
    {
        base.Init(paramvalue);
        if (param is null) throw new FormatException($"AIControlHidePart of monster {actor.monsterVo?.id}: the parameter list is missing");
        HandleHide(false);
    }

    public void HandleHide(bool show)
    {
        // Init has already refused a null list. A path that finds no child is passed over.
        foreach (var path in param!)
        {
            var t = actor.Model?.transform.Find(path.Trim());
            t?.gameObject.SetActive(show);
        }
    }

    public override void Dead(RemoveEnemyReson reson, int action) => HandleHide(true);
}
