using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Tests.Shared;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// A new player's tutorial in the desktop window (this test assembly started again with "--child
/// tutorial-transport FOLDER" under the virtual screen): the guest login, the lessons played with the
/// pilot's finger and taps on the dimming, up to the weapon ship of the last lesson; a PNG of the
/// frame once the ship has flown in is kept beside its screen rectangle.
/// </summary>
internal static class TutorialTransport
{
    public const string Mode = "tutorial-transport";

    public const string ShipShot = "weapon-ship";

    /// <summary>"KIND XMIN YMIN XMAX YMAX" a line, screen pixels from the bottom left.</summary>
    public const string RectsFile = "rects.txt";

    private const int Seed = 20264;

    internal static int Run(string folder) =>
        WindowChild.Run("tutorial transport", ["--fixed-step"], Seed, folder, w => new Lessons(w).Play());

    private sealed class Lessons(WindowChild w)
    {
        private readonly Pilot _pilot = new(w.input) { steering = false, mode = PilotMode.Sweeper };

        private static CoachScene Coach => SceneChangeManager.Instance.GetMapChange<CoachScene>()!;

        public void Play()
        {
            w.host.run.AddFrameService(_pilot);
            Until(() => Pilot.CanTap("LoginPanel/loginBtn"), "the login button");
            _pilot.Tap("LoginPanel/loginBtn", Step);
            Until(() => Scenes.active.name == "battle" && Coach.coachID == 1 && Coach._currentCoach is not null, "the first lesson");
            _pilot.steering = true;
            Until(() => Coach._currentCoach is not CoachMove, "the mecha moved");
            TapBoxes(5);
            Until(() => Coach.coachID == 4 && Coach._currentCoach?._testEnemyBase.Count == 4, "the practice enemies");
            _pilot.mode = PilotMode.Dodger;
            _pilot.steering = true;
            Until(() => Coach._currentCoach?._testEnemyBase.Count == 0, "the practice enemies shot down");
            TapBoxes(2);
            Until(() => Coach.coachID == 5 && Coach._currentCoach?._testEnemyBase.Count > 0, "the weapon ship");
            // The ship flies in for a second; a moment later it holds still where the player shoots at it.
            var ship = Coach._currentCoach!._testEnemyBase[0];
            for (int i = 0; i < 90; i++) Step();
            var cam = Camera.main ?? throw new InvalidOperationException("no battle camera");
            var rect = BattleLayers.ScreenBounds(cam, ship.gameObject) ?? throw new InvalidOperationException("the weapon ship draws nothing");
            File.WriteAllLines(Path.Combine(w.folder, RectsFile),
                [string.Create(CultureInfo.InvariantCulture, $"ship {rect.xMin:0} {rect.yMin:0} {rect.xMax:0} {rect.yMax:0}"),
                 string.Create(CultureInfo.InvariantCulture, $"screen 0 0 {Screen.width} {Screen.height}")]);
            w.Shot(ShipShot);
        }

        /// <summary>The finger lifted, then each box's dimming tapped once its gate opens.</summary>
        private void TapBoxes(int n)
        {
            _pilot.steering = false;
            _pilot.Lift();
            Step();
            for (int i = 0; i < n; i++)
            {
                Until(() => UIManager.Instance.FindView<CoachPanel>() is { canNext: true }, $"box {i + 1}");
                var mask = UIManager.Instance.FindView<CoachPanel>()!.FindInChild<UIWidget>("mask/mask")!;
                Until(() => UICamera.Raycast(mask.screenRect.center) == mask.gameObject, "the dimming on top");
                w.input.PressMouse(mask.screenRect.center);
                Step();
                w.input.ReleaseMouse();
                Step();
            }
        }

        private void Step() => w.Step();

        private void Until(Func<bool> condition, string what) =>
            w.Until(condition, $"{what} (lesson {Coach?.coachID})");
    }
}
