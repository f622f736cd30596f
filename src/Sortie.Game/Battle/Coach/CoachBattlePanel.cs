/*
 * Teaches parts of the HUD as a chain of callbacks. Nested timers open the HUD and dim the screen,
 * then each box hands the overlay the method that shows the next one. The overlay runs it on a tap
 * once the box's minimum time is over, and the last tap ends the step.
 */
using System.Numerics;

namespace Sortie.Game.Battle;

/// <summary>Step 2: the HUD, four boxes each opened by the click on the one before.</summary>
public sealed class CoachBattlePanel : CoachBase
{
    public override void StartCoach()
    {
        Show(Word("CoachBattlePanel.desc1"));
        Timers.AddOnce(2f, () =>
        {
            Screens.OpenHud();
            Screens.HudShowSkill(false);
            Timers.AddOnce(1f, () =>
            {
                Dim();
                Timers.AddOnce(0.5f, Box1);
            });
        });
    }

    private void Box1() => Panel?.ShowMaskCollider(2f, Word("CoachBattlePanel.desc2"), Anchor(1), new Vector3(110, 10, 0), new Vector3(45, 0, 0), Box2, new Vector3(120, 40, 0));

    private void Box2() => Panel?.ShowMaskCollider(2f, Word("CoachBattlePanel.desc4"), Anchor(2), new Vector3(110, 10, 0), new Vector3(45, 0, 0), Box3, new Vector3(120, 40, 0));

    private void Box3() => Panel?.ShowMaskCollider(3f, Word("CoachBattlePanel.desc8"), Anchor(3), new Vector3(130, 10, 0), new Vector3(55, 0, 0), Box4, new Vector3(140, 40, 0));

    /// <summary>
    /// The zero box offset centres the hole on the wave label itself.
    /// </summary>
    private void Box4() => Panel?.ShowMaskCollider(2f, Word("CoachBattlePanel.desc5"), Place(CoachHud.Current.GetWaveLabel()), new Vector3(-270, 10, 0), Vector3.Zero, CoachComplete, new Vector3(120, 40, 0));

    /// <summary>
    /// The scene waits 1 s after the event before starting the next step, so HideMask's delayed
    /// close, due after 0.5 s, comes first.
    /// </summary>
    public override void CoachComplete()
    {
        base.CoachComplete();
        Panel?.HideMask();
        BattleContext.Current.Model.SetCanProtect(true);
        Hero?.EnableControl(true);
    }
}
