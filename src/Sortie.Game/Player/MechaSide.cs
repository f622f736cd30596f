/*
 * Gives combat code access to the player's mechas through an interface, without naming their
 * classes. Separate builds a copy from the source's own value object, places and scales it, and
 * arms it last.
 */
using System.Numerics;
using Sortie.Framework;

namespace Sortie.Game.Player;

/// <summary>The player's mecha classes as the combat code reaches them.</summary>
public sealed class MechaSide : IMechaSide
{
    public float BOARD_HEIGHT => HeroSteering.Current.BOARD_HEIGHT;

    public bool IsMechaBase(Sortie.Game.Enemies.FightActorBase actor) => actor is MechaBase;

    public ISeparatedMecha? Separate(Sortie.Game.Enemies.FightActorBase mecha, string objectName)
    {
        // A mecha without a value object is refused too, since the copy is set up from it.
        if (mecha is not MechaBase source || source.mechaVo is not { } vo)
        {
            DebugLog.Warning($"MechaSide.Separate: {mecha.name} is not a mecha of the player's side; no copy made");
            return null;
        }
        var go = new GameObject(objectName);
        var copy = go.AddComponent<MechaSeparated>();
        copy.SetInfo(vo);
        go.transform.position = (source.Model ?? source.gameObject).transform.position;
        // A missing, zero or negative fight_scale becomes 1, so the model cannot vanish or flip.
        float scale = vo.roleData?.fight_scale is > 0 and var s ? s : 1f;
        if (copy.Model is { } model) model.transform.localScale = Vector3.One * scale;
        copy.ArmFromSlots(source.currentWeapon);
        return copy;
    }
}
