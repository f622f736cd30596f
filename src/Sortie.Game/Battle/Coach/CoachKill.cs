/*
 * Counts down a row of practice enemies through the global ENEMY_DEAD event, then explains two
 * parts of the HUD. The listener lives from StartCoach until the row is empty or the scene is
 * left. From there timers and overlay taps lead from SkillBox to RageBox to CoachComplete.
 */
using System.Numerics;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

/// <summary>Step 4: kill a row of four, then the skill block and the rage button.</summary>
public sealed class CoachKill : CoachBase
{
    public const string SkillText = "这里显示技能";
    public const string RageText = "这里显示爆能";
    public const uint Monster = 906;

    private readonly MyEventDispatcher.CallBack _onDead;

    public CoachKill() => _onDead = EnemyDead;

    public override void StartCoach()
    {
        Show(Word("CoachKill.desc1"));
        _testEnemyBase = new List<FightActorBase>();
        Bus.addEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        NextWave(ColorType.BLUE);
        // The four start at x = -6, -2, 2 and 6, and each one made joins _testEnemyBase, which
        // EnemyDead empties.
        Timers.AddOnce(3f, () => CreateEnemy(-6, 4, 4, Monster));
    }

    private void EnemyDead(MyEvent e)
    {
        if (e.data is FightActorBase enemy) _testEnemyBase.Remove(enemy);
        if (_testEnemyBase.Count > 0) return;
        NextWave(ColorType.YELLOW);
        Bus.removeEventListener(CommonEnum.ENEMY_DEAD, _onDead);
        ClosePanel();
        Timers.AddOnce(2f, () => Screens.HudShowSkill(true));
        Timers.AddOnce(5f, () =>
        {
            Dim();
            Timers.AddOnce(0.5f, SkillBox);
        });
    }

    public override void Leave() => Bus.removeEventListener(CommonEnum.ENEMY_DEAD, _onDead);

    private void SkillBox() =>
        Panel?.ShowMaskCollider(2f, SkillText, Anchor(4), new Vector3(70, 60, 0), new Vector3(0, 50, 0), SkillClicked, new Vector3(105, 235, 0));

    private void SkillClicked()
    {
        Undim();
        // Undim closes the panel 0.5 s after the tap; with a shorter wait that close would hit the
        // overlay RageBox has just dimmed.
        Timers.AddOnce(1f, RageBox);
    }

    private void RageBox()
    {
        Dim();
        Panel?.ShowMaskCollider(2f, RageText, Anchor(8), new Vector3(70, 0, 0), Vector3.Zero, RageClicked, new Vector3(105, 100, 0));
    }

    private void RageClicked()
    {
        Undim();
        Timers.AddOnce(1f, CoachComplete);
    }

    public override void CoachComplete()
    {
        base.CoachComplete();
        ClosePanel();
    }
}
