/*
 * Plays one long scripted session and leaves screenshots and screen points for a test to judge.
 * Run parses the options, builds the host and the built-in server, and gives both the host and the
 * scripted input to Player, whose Play goes from stop to stop in a fixed order. Nothing moves
 * between frames: Until, Frames, Tap and Shot advance the game by stepping the host, and the
 * pilot, added as a frame service, acts within those steps. A stop that fails throws, and Run
 * turns the exception into exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using Sortie.Desktop;
using Sortie.Framework;
using Sortie.Framework.Raylib;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Platform;
using Sortie.Game.Player;
using Sortie.Tests.Shared;

namespace Sortie.EndToEnd.Tests.Window;

/// <summary>
/// The loop played in the desktop window, in a process of its own under the virtual screen (this
/// test assembly started again with "--child window-loop FOLDER"): the program's own window and
/// launch on the built-in server with the game clock at 1/60 s a frame, the scripted pilot on the
/// run's input, a PNG of the window kept at each stop. A player who has passed the tutorial logs
/// in, looks into the hangar, opens sector 11's detail, departs, flies to the boss and kills it,
/// falls, declines the revive, sees the results and returns to the menu.
/// </summary>
internal static class WindowLoop
{
    public const string Mode = "window-loop";

    /// <summary>The screenshots, in the order they are taken.</summary>
    public static readonly string[] Shots =
        ["1-login", "2-hangar", "3-sector-detail", "4-battle-bullets", "5-boss", "6-results", "7-menu-after"];

    /// <summary>The file beside the shots with the screen points the test looks at: "SHOT KIND X Y" a line.</summary>
    public const string PointsFile = "points.txt";

    /// <summary>
    /// Goes to the built-in server's game options alone; the RunOptions built in Run carry no seed.
    /// </summary>
    private const int Seed = 20262;

    /// <summary>The child's side: plays the loop, writes the shots; 0 when every stop was reached.</summary>
    internal static int Run(string folder)
    {
        var launch = LaunchOptions.Parse(["--fixed-step", "--first-sector-passed"], out string? error);
        // The window options are parsed only when the launch options were good, so error still
        // holds the message of whichever parse failed.
        var window = launch is null ? null : DesktopOptions.Parse(launch.windowArgs, out error);
        if (launch is null || window is null)
        {
            Console.Error.WriteLine("window loop: " + error);
            return 2;
        }
        ComponentTypes.Register(typeof(DesktopHost).Assembly);
        var input = new ScriptedInput();
        var given = launch.RunOptions();
        using var host = new DesktopHost(window, new RunOptions { Clock = given.Clock, EchoLogToConsole = true, Version = given.Version, InputSource = input });
        // Declared after host, so it is disposed first: the game ends while the run it was started
        // on still exists.
        using var game = GameLaunch.Start(launch, host.run, o =>
        {
            o.ListenIPv6 = false;
            o.AccountPort = 0;
            o.HeartbeatInterval = TimeSpan.FromHours(1);
            o.Game.RandomSeed = Seed;
        });
        if (!host.LoadScene(LaunchOptions.GameScene))
        {
            Console.Error.WriteLine("window loop: the first scene did not open");
            return 1;
        }
        var loop = new Player(host, input, folder);
        try
        {
            loop.Play();
            Console.WriteLine("window loop: every stop reached");
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("window loop: " + e.Message);
            Console.Error.WriteLine(e.StackTrace);
            return 1;
        }
    }

    private sealed class Player(DesktopHost host, ScriptedInput input, string folder)
    {
        /// <summary>
        /// Wall time, not game time, and counted anew for each call of Until.
        /// </summary>
        private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(300);
        /// <summary>
        /// Steering stays off in the menus, where the pilot is used only for taps; Play turns it on
        /// for the battle.
        /// </summary>
        private readonly Pilot _pilot = new(input) { steering = false };
        private readonly List<string> _points = new();

        public void Play()
        {
            host.run.AddFrameService(_pilot);
            Until(() => UIManager.Instance.IsOpen<LoginPanel>() && Pilot.CanTap("LoginPanel/loginBtn"), "the login panel");
            // The panel's own fade-in and the server's name settle before the shot.
            Frames(30);
            var button = Pilot.Find("LoginPanel/loginBtn")!;
            // Noted before Shot steps the frame it captures, so the point fits the picture only if
            // the button no longer moves.
            Point("1-login", "button", button.screenRect.center);
            Shot("1-login");
            Tap("LoginPanel/loginBtn");

            Until(() => SceneControl.Instance._currentSceneID == 1000 && UIManager.Instance.IsOpen<MainUIPanel>() && Pilot.CanTap("bottom/bt_mecha"), "the main menu");
            Tap("bottom/bt_mecha");
            // The detail is worked out only if the wait times out; it then tells what hides the
            // back button.
            Until(() => UIManager.Instance.IsOpen<Sortie.Game.MechaScreens.MechaPanel>() && Pilot.CanTap("top/right/bt_back"), "the hangar", detail: () => Why("top/right/bt_back"));
            Frames(40);
            Shot("2-hangar");
            Tap("top/right/bt_back");

            Until(() => UIManager.Instance.IsOpen<MainUIPanel>() && Pilot.CanTap("bt_square"), "the main menu after the hangar");
            Tap("bt_square");
            // The list must be filled before the wait ends, because the check below indexes it
            // with selectIndex.
            Until(() => UIManager.Instance.FindView<SelectSectorPanel>() is { isOpen: true } g && g.list.Count > 0 && Pilot.CanTap("info/bt_start"), "the galaxy");
            var galaxy = UIManager.Instance.FindView<SelectSectorPanel>()!;
            Check(galaxy.list[galaxy.selectIndex].sectorData.id == 11, "the galaxy opens on sector 11");
            Tap("info/bt_start");
            Until(() => UIManager.Instance.FindView<SectorInfoPanel>() is { isOpen: true } && Pilot.CanTap("SectorInfoPanel/bt_start"), "the sector detail");
            Frames(40);
            Shot("3-sector-detail");
            Tap("SectorInfoPanel/bt_start");
            Until(() => UIManager.Instance.IsOpen<MainUIPanel>() && Pilot.CanTap("bt_fight"), "the fight button");
            Tap("bt_fight");

            // While sceneData is still null the comparison is false, so the wait goes on instead
            // of throwing.
            Until(() => Scenes.active.name == "battle" && SceneControl.Instance.sceneData?.id == 1101 && SceneControl.Instance.currentWave >= 1, "the battle's first wave");
            _pilot.steering = true;
            var hero = (MechaHero)API.CurrentMecha!;
            // As in the headless loop: the mecha is kept in the fight up to the boss.
            hero.maxHP = hero.curHP = 1000;
            // Refills the hero's health after each stepped frame, so damage does not add up from
            // one frame to the next. It looks the mecha up each time and does nothing while there
            // is no MechaHero. The waits and pauses up to the talent pass it along; Shot does not.
            void Keep()
            {
                if (API.CurrentMecha is MechaHero h) h.curHP = h.maxHP;
            }
            Until(() => EnemyBulletsOnScreen().Count >= 12 && UIManager.Instance.IsOpen<BattleInfoPanel>(), "a battle with bullets on screen", Keep);
            // Until returns without another step once its condition holds, so this second call
            // sees the same bullets, at least 12 of them; at most 40 are noted. The picture is
            // taken one frame later, so a bullet may have moved by one frame's travel.
            foreach (var p in EnemyBulletsOnScreen().Take(40)) Point("4-battle-bullets", "bullet", p);
            Shot("4-battle-bullets");

            Until(() => API.CurrentBoss.IsAlive() && API.CurrentBoss is FightActorBase b && OnScreen(b.transform.position), "the boss on screen", Keep);
            // 90 frames are 1.5 s of game time, in which the boss can come further into view
            // before its position is noted.
            Frames(90, Keep);
            var boss = (EnemyBase)API.CurrentBoss!;
            Check(boss.monsterVo?.id == 5801, $"the boss is 5801, found {boss.monsterVo?.id}");
            Point("5-boss", "boss", ScreenOf(boss.transform.position));
            Shot("5-boss");
            // Either sign counts as killed: the boss's own death flag, or its object being
            // switched off.
            Until(() => boss.IsDeadInLife || !boss.gameObject.activeInHierarchy, "the boss killed", Keep);
            Until(() => BattleModel.Instance.GetAllTalent().Count > 0, "a talent taken", Keep);

            // From here no wait passes Keep, so the health of 1 set below is not refilled and the
            // hero can fall.
            _pilot.steering = false;
            ((MechaHero)API.CurrentMecha!).curHP = 1;
            Until(() => UIManager.Instance.IsOpen<AliveConfirmPanel>() && Pilot.CanTap("okAndCancel/bt_CANCEL"), "the revive offer");
            Tap("okAndCancel/bt_CANCEL");
            Until(() => UIManager.Instance.FindView<BattleDetailsPanel>() is { isOpen: true } && Pilot.CanTap("left/bt_EXIT"), "the results");
            Frames(90);
            Shot("6-results");
            Tap("left/bt_EXIT");

            // The scene number and the open menu are not enough: the loading panel must be gone
            // too, or it could be in the last shot.
            Until(() => SceneControl.Instance._currentSceneID == 1000 && UIManager.Instance.IsOpen<MainUIPanel>() && !UIManager.Instance.IsOpen<LoadingPanel>(), "the menu after the results");
            Frames(90);
            Shot("7-menu-after");
            // Written only after the last stop, so a run that throws earlier writes no points.
            File.WriteAllLines(Path.Combine(folder, PointsFile), _points);
        }

        /// <summary>
        /// Leaves a margin of 20 pixels at both sides, 60 at low y and 120 at high y, edges
        /// excluded. In a window of 600 by 1000, x must lie between 20 and 580 and y between 60 and
        /// 880.
        /// </summary>
        private static bool OnScreen(System.Numerics.Vector3 world)
        {
            var s = ScreenOf(world);
            return s.X > 20 && s.Y > 60 && s.X < Screen.width - 20 && s.Y < Screen.height - 120;
        }

        private static System.Numerics.Vector2 ScreenOf(System.Numerics.Vector3 world)
        {
            var s = Camera.main!.WorldToScreenPoint(world);
            return new(s.X, s.Y);
        }

        private static List<System.Numerics.Vector2> EnemyBulletsOnScreen()
        {
            var list = new List<System.Numerics.Vector2>();
            // Without a camera the answer is an empty list, so a wait on the count goes on, where
            // ScreenOf would throw.
            if (Camera.main is null) return list;
            foreach (var b in BulletFactory.Instance.GetBulletList())
                if (b is not null && b.groupType == GroupType.ENEMY && b.gameObject.activeInHierarchy && OnScreen(b.transform.position))
                    list.Add(ScreenOf(b.transform.position));
            return list;
        }

        /// <summary>
        /// Rounds to whole pixels in the invariant culture: a button at (359.6, 212.2) gives
        /// "1-login button 360 212". Spaces part the fields, so shot and kind must hold none.
        /// </summary>
        private void Point(string shot, string kind, System.Numerics.Vector2 at) =>
            _points.Add(string.Create(CultureInfo.InvariantCulture, $"{shot} {kind} {at.X:0} {at.Y:0}"));

        private void Step()
        {
            // The clock moves 1/60 s a frame whatever the wall time, so the frames need no pacing:
            // the window draws as fast as the virtual screen lets it (the game asks for 60 and vertical sync).
            host.run.Service<DisplaySettings>().vSyncCount = 0;
            // Both settings are written again before each frame, so a value the game sets in
            // between does not last.
            host.run.time.targetFrameRate = 1000;
            if (!host.Step()) throw new InvalidOperationException("the window closed");
        }

        /// <summary>
        /// Calls eachFrame after each step, so it sees the state that frame left behind.
        /// </summary>
        private void Frames(int n, Action? eachFrame = null)
        {
            for (int i = 0; i < n; i++)
            {
                Step();
                eachFrame?.Invoke();
            }
        }

        /// <summary>
        /// Tests the condition before the first step, so one that already holds costs no frame. The
        /// limit is looked at only after the condition failed, so a condition met late still
        /// passes.
        /// </summary>
        private void Until(Func<bool> condition, string what, Action? eachFrame = null, Func<string>? detail = null)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed > WaitLimit)
                    throw new TimeoutException($"{what}: not reached within {WaitLimit.TotalSeconds:0} s (frame {Time.frameCount}, scene {Scenes.active.name}, wave {SceneControl.Instance?.currentWave}, panels {OpenPanels()}) {detail?.Invoke()}");
                Step();
                eachFrame?.Invoke();
            }
        }

        /// <summary>
        /// Names the object a raycast at the element's centre hits: a name other than the element's
        /// own shows what covers it.
        /// </summary>
        private static string Why(string path) => Pilot.Find(path) is not { } w ? "(no " + path + ")"
            : $"({path}: alpha {w.finalAlpha}, at {w.screenRect.center}, on top {UICamera.Raycast(w.screenRect.center)?.name})";

        private static string OpenPanels() =>
            string.Join(" ", API.UIRoot?.GetComponentsInChildren<PanelBase>().Where(p => p.isOpen).Select(p => p.GetType().Name + "@" + p.gameObject.name) ?? []);

        /// <summary>
        /// The text states what should be true, since the message puts "not so: " before it.
        /// </summary>
        private static void Check(bool condition, string what)
        {
            if (!condition) throw new InvalidOperationException("not so: " + what);
        }

        /// <summary>
        /// The pilot gets Step so that it can let frames pass during the tap; a tap it reports as
        /// failed ends the run.
        /// </summary>
        private void Tap(string path)
        {
            Until(() => Pilot.CanTap(path), path + " shown and on top", detail: () => Why(path));
            Check(_pilot.Tap(path, Step), "tapped " + path);
        }

        /// <summary>
        /// The request is met by the next frame, so the step must come between it and the check.
        /// </summary>
        private void Shot(string name)
        {
            string path = Path.Combine(folder, name + ".png");
            host.RequestScreenshot(path);
            Step();
            Check(host.screenshotWritten && File.Exists(path), "the screenshot " + path + " was written");
            Console.WriteLine($"window loop: {name} at frame {Time.frameCount}");
        }
    }
}
