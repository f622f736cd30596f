/*
 * Walks a new player through the first three tutorial steps and measures where each hint is drawn.
 * Step 1 is completed with a scripted mouse drag; the four boxes of step 2 and the one of step 3
 * are then checked and tapped away in turn. For each box the hint's rectangle is compared with the
 * screen, with the hole it explains and with the visible labels of the battle HUD. Both window
 * sizes have the same 9:16 shape, so they differ in scale only.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.EndToEnd.Tests;

/// <summary>The tutorial's hints beside what they explain: on the screen, and off the hole they point into.</summary>
public sealed class CoachHintTests
{
    [Theory]
    [InlineData(576, 1024)]
    [InlineData(432, 768)]
    public void Each_hint_of_the_hud_and_the_hit_point_lies_on_screen_and_off_its_box(int width, int height)
    {
        using var game = new GameRun(width: width, height: height);
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        game.Until(() => Scenes.active.name == "battle", "the battle scene", maxFrames: 3000);
        var coach = SceneChangeManager.Instance.GetMapChange<CoachScene>()!;
        var host = game.host;
        void UntilStep(uint id) => game.Until(() => coach.coachID == id && coach._currentCoach is not null, $"tutorial step {id}", state: () => $"at step {coach.coachID}");

        UntilStep(1);
        // The first lesson's drag takes the mecha to the right edge, where the hit point's hint is shown later.
        var hero = API.CurrentMecha!;
        var start = Camera.main!.WorldToScreenPoint(hero.transform.position);
        // The press lands on the mecha's own screen position and gets a frame to itself, so the
        // movement that follows counts as a drag from there.
        host.input.PressMouse(new Vector2(start.X, start.Y));
        host.Step();
        // Moves right by a thirtieth of the width per frame, 19.2 pixels at width 576, and stops
        // early once the lesson is over. The button stays down until the wait below has succeeded.
        for (int i = 1; i <= 30 && coach._currentCoach is CoachMove; i++)
        {
            host.input.SetMousePosition(new Vector2(start.X + width * i / 30f, start.Y));
            host.Step();
        }
        game.Until(() => coach._currentCoach is not CoachMove, "the mecha moved far enough");
        host.input.ReleaseMouse();

        var hints = new List<string>();
        void CheckAndTap(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // A box accepts a tap only once canNext is set, so measuring waits for that as
                // well.
                game.Until(() => UIManager.Instance.FindView<CoachPanel>() is { canNext: true }, $"box {i + 1} of step {coach.coachID}");
                var panel = UIManager.Instance.FindView<CoachPanel>()!;
                var label = panel.content2!;
                var hint = panel.HintRect();
                var hole = panel.HoleRect();
                string what = $"\"{label.text}\" (step {coach.coachID}, box {i + 1}) at {hint}, its box at {hole}, on {width}x{height}";
                hints.Add(label.text);
                // Touching the screen's border is allowed; only a hint reaching past it fails.
                Assert.True(hint.xMin >= 0 && hint.yMin >= 0 && hint.xMax <= width && hint.yMax <= height, what + " runs off the screen");
                Assert.False(Overlaps(hint, hole), what + " covers its box");
                // Nor does it hide a value of the HUD (its numbers and words).
                foreach (var value in UIManager.Instance.FindView<BattleInfoPanel>()!.GetComponentsInChildren<UILabel>())
                    if (value.gameObject.activeInHierarchy && value.finalAlpha > 0.05f && value.text.Length > 0)
                        Assert.False(Overlaps(hint, value.screenRect), $"{what} covers the HUD's \"{value.text}\" at {value.screenRect}");
                host.Tap(new Vector2(width / 2f, height * 0.68f));
            }
        }
        UntilStep(2);
        CheckAndTap(4);
        UntilStep(3);
        CheckAndTap(1);
        // Four boxes plus one give five texts; a box measured twice, or one that kept the previous
        // text, would lower the distinct count.
        Assert.Equal(5, hints.Distinct().Count());
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with
    /// a.xMax and b.xMin both 100, 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
