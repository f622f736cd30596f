using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;
using Sortie.Protocol.Messages.Requests;
using Sortie.Tests.Shared;
using Sortie.Framework.UI;

namespace Sortie.EndToEnd.Tests;

/// <summary>A new player's first battle, the tutorial, on the shipped content; and a sector's battle with its waves.</summary>
public sealed class BattleTests
{
    private static void UntilTutorial(GameRun game)
    {
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        game.Until(() => Scenes.active.name == "battle", "the battle scene", maxFrames: 3000);
    }

    [Fact]
    public void A_new_player_plays_the_tutorial_by_hand_passes_it_on_the_server_and_later_logins_reach_the_menu()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sortie-e2e-tutorial-" + Guid.NewGuid().ToString("N"));
        try
        {
            uint player;
            using (var game = new GameRun(dataPath: folder))
            {
                UntilTutorial(game);
                var director = SceneControl.Instance;
                Assert.Equal((2101u, 2u), (director.sceneData!.id, director.sceneData.type));
                var coach = SceneChangeManager.Instance.GetMapChange<CoachScene>()!;
                player = NetContext.Current.Player.id;
                var pilot = new Pilot(game.host.input) { steering = false };
                game.host.run.AddFrameService(pilot);
                PlayTutorial(game, coach, pilot);

                // The pass goes out 3 s later in the pass order, with this battle's own record, and the client goes to the menu.
                game.Until(() => director._currentSceneID == SceneChangeBase.MAIN_UI, "the main menu after the tutorial", realTime: true);
                var received = game.server.Received;
                string Keys() => string.Join(" ", received.All.Where(r => r.Service == "game" && r.Key >> 8 == 2).Select(r => $"{r.Key >> 8}_{r.Key & 0xFF}"));
                game.Until(() => Keys().Contains("2_17"), "the reports at the server", realTime: true, state: Keys);
                // The pass order; then the menu's exit from the battle (and the leave's last wave report, refused by then).
                Assert.StartsWith("2_4 2_6 2_3 2_13 2_17", Keys());
                game.Until(() => NetContext.Current.Player.sectors.Exists(s => s.sectorID == 21 && s.isActive), "sector 21 passed in the client's record", realTime: true);
            }
            using (var again = new GameRun(dataPath: folder))
            {
                LoginTests.StartToPanel(again);
                LoginTests.PressLogin(again);
                LoginTests.UntilInGame(again);
                Assert.Equal(player, NetContext.Current.Player.id);
                Assert.Equal(SceneChangeBase.MAIN_UI, SceneControl.Instance._currentSceneID);
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Plays the five steps as a player would, with the pilot's finger and taps alone: it steers while
    /// a step wants the mecha moved or enemies shot, lifts its finger and taps each box once its gate
    /// is open, flies after the weapon ship and its drop, and taps the weapon-switch and skill buttons
    /// the lessons lift above the dimming. The test reads the scene to know where it is, as a player
    /// reads the screen; it sets nothing and raises nothing.
    /// </summary>
    internal static void PlayTutorial(GameRun game, CoachScene coach, Pilot pilot, int weaponsLetFall = 0)
    {
        string State() => $"step {coach.coachID} ({coach._currentCoach?.GetType().Name}), hint \"{Panel()?.content?.text}\", hero {(API.CurrentMecha as FightActorBase)?.transform.position}, "
            + $"practice [{string.Join(" ", coach._currentCoach?._testEnemyBase.Select(e => $"{e.transform.position} {e.curHP:0}") ?? [])}], weapon2 {BattleModel.Instance.weapon2.weaponID}, pilot {pilot.steering} {pilot.steeredFrames} touches {Input.touchCount} camera playing {GameCamera.Instance?.Playing()} mecha {API.CurrentMecha?.GetType().Name} active {(API.CurrentMecha as FightActorBase)?.gameObject.activeInHierarchy}";
        void UntilStep(uint id) => game.Until(() => coach.coachID == id && coach._currentCoach is not null, $"tutorial step {id}", state: State);
        CoachPanel? Panel() => UIManager.Instance.FindView<CoachPanel>();
        // A tap needs the steering finger off the glass first: the player lifts it, then taps.
        void LiftFinger()
        {
            pilot.steering = false;
            pilot.Lift();
            game.host.Step();
        }
        void TapBoxes(int n)
        {
            LiftFinger();
            for (int i = 0; i < n; i++)
            {
                game.Until(() => Panel() is { canNext: true }, $"box {i + 1} of step {coach.coachID}", state: State);
                // The blocker over the dimming is clear: a tap anywhere on it goes on.
                var mask = Panel()!.FindInChild<UIWidget>("mask/mask")!;
                game.Until(() => UICamera.Raycast(mask.screenRect.center) == mask.gameObject, $"the blocker of box {i + 1} on top", state: State);
                game.host.Tap(mask.screenRect.center);
            }
        }
        void TapHud(int anchor, string what)
        {
            LiftFinger();
            var go = CoachHud.Current.GetCoachGo(anchor);
            Assert.True(go is not null, $"the HUD shows {what}");
            var widget = go!.GetComponent<UIWidget>() ?? go.GetComponentInChildren<UIWidget>();
            Assert.True(widget is not null, $"{what} is a widget");
            // Where the button is drawn, the tap must reach the button (or a part of it) above the dimming.
            bool OnTop() => UICamera.Raycast(widget!.screenRect.center) is { } hit && (hit == go || hit.transform.IsChildOf(go.transform));
            game.Until(OnTop, $"{what} lifted above the dimming", state: () => State() + $"; found {UICamera.Raycast(widget!.screenRect.center)?.name ?? "nothing"} at {widget.screenRect.center}");
            game.host.Tap(widget!.screenRect.center);
        }
        // Flying is the pilot's: under the enemies it sees, after the drops in reach.
        void Fly(Func<bool> until, string what)
        {
            pilot.steering = true;
            game.Until(until, what, state: State);
        }

        UntilStep(1);
        // The first lesson asks for the mecha to be dragged about: whatever its way of flying, the
        // pilot sweeps it from side to side until the lesson is done.
        var mode = pilot.mode;
        pilot.mode = PilotMode.Sweeper;
        Fly(() => coach._currentCoach is not CoachMove, "the mecha moved far enough");
        pilot.mode = mode;
        UntilStep(2);
        TapBoxes(4);
        UntilStep(3);
        TapBoxes(1);
        UntilStep(4);
        game.Until(() => coach._currentCoach?._testEnemyBase.Count == 4, "the four practice enemies", state: State);
        Fly(() => coach._currentCoach?._testEnemyBase.Count == 0, "the practice enemies shot down");
        TapBoxes(2);
        UntilStep(5);
        Fly(() => Panel()?.content?.text != LanguageManager.GetWord("CoachWeapon.desc1"), "the weapon ship shot down");
        // The player lets that many weapons fall by: each leaves the field, and a new ship brings another.
        bool Dropped() => SceneManager.Instance._dropList.Any(d => d.Exists() && d.gameObject.activeInHierarchy);
        bool Ship() => SceneManager.Instance._enemyList.Any(e => e is EnemyBase { monsterVo.id: CoachWeapon.WeaponShip } ship && ship.gameObject.activeInHierarchy && ship.curHP > 0);
        pilot.shunDrops = weaponsLetFall > 0;
        for (int missed = 1; missed <= weaponsLetFall; missed++)
        {
            Fly(Dropped, $"weapon {missed} dropped");
            Fly(() => !Dropped(), $"weapon {missed} fallen off the field");
            Assert.Equal(0u, BattleModel.Instance.weapon2.weaponID);
            Fly(Ship, $"weapon ship {missed + 1}");
            // The hint points at the new ship, then at its weapon once it is shot down.
            Assert.Equal(LanguageManager.GetWord("CoachWeapon.desc1"), Panel()?.content?.text);
            Fly(() => !Ship(), $"weapon ship {missed + 1} shot down");
            Fly(() => Panel()?.content?.text == LanguageManager.GetWord("CoachWeapon.desc2"), $"the pickup hint for weapon {missed + 1}");
        }
        pilot.shunDrops = false;
        // The hint now says to fly to the weapon: whatever its way of flying, the pilot goes for the drop.
        pilot.mode = PilotMode.Dodger;
        Fly(() => Panel()?.content?.text == LanguageManager.GetWord("CoachControlPanel.desc3"), "the weapon picked up and the switch lesson");
        pilot.mode = mode;
        TapHud(6, "the weapon-switch button");
        game.Until(() => Panel()?.content?.text == LanguageManager.GetWord("CoachControlPanel.desc6"), "the skill lesson", state: State);
        TapHud(5, "the first skill button");
        game.Until(() => SceneControl.Instance.status == SceneControl.STATUS_PASS, "the tutorial passed", state: State);
    }

    [Fact]
    public void A_sector_battle_loads_its_scene_flies_in_and_plays_its_waves()
    {
        using var game = new GameRun();
        UntilTutorial(game);
        game.Until(() => !UIManager.Instance.IsOpen<LoadingPanel>(), "the tutorial loaded", maxFrames: 600);
        // As the menu's departure does: the battle of sector 11 (scene 1101) in mode 1.
        // (leaving the tutorial clears the selected sector, so the selection follows the switch).
        var net = NetContext.Current;
        var director = SceneControl.Instance;
        director.SceneChange(1101);
        net.Model.SelectSector = 11;
        net.Model.SelectMode = 1;
        game.Until(() => director.sceneData?.id == 1101 && Scenes.active.name == "battle" && GameCamera.Instance is not null, "the battle of sector 11", maxFrames: 3000);
        Assert.True(GameCamera.Instance!.Playing());
        game.Until(() => !UIManager.Instance.IsOpen<LoadingPanel>(), "the loading screen closing", maxFrames: 600);
        game.Until(() => director.currentWave == 1, "the first wave after the approach", maxFrames: 600);
        Assert.False(GameCamera.Instance.Playing());
        // The player's own mecha, set up from the new player's first fighter.
        var hero = Assert.IsType<MechaHero>(API.CurrentMecha);
        hero.maxHP = hero.curHP = 100000; // nobody steers: the mecha must outlive the hits of two waves
        Assert.Same(hero, FighterManager.Instance.CurrentHero!.actor);
        Assert.Equal(net.Player.fighters[0].fighterID, hero.mechaVo!.fighterVo!.fighterID);
        Assert.True(hero.maxHP > 1f);
        game.Until(() => SceneManager.Instance._enemyList.Count > 0, "the first formation", maxFrames: 1200);
        Assert.All(SceneManager.Instance._enemyList, e => Assert.Same(GameObject.Find("scene")!.transform, e.transform.parent));
        // Real enemies of their monster rows, made by the factory.
        Assert.All(SceneManager.Instance._enemyList, e =>
        {
            var enemy = Assert.IsAssignableFrom<EnemyBase>(e);
            Assert.NotNull(enemy.monsterVo?.sysMonsterData);
            Assert.Equal(enemy.monsterVo!.id, enemy.monsterVo.sysMonsterData!.id);
        });
        Assert.True(EnemyFactory.Instance.createdCount > 0);
        // Nobody steers in this run, so the mecha is kept alive to see the waves go on.
        float lowest = hero.maxHP;
        game.Until(() => director.currentWave == 2, "the second wave", maxFrames: 6000, eachFrame: () =>
        {
            lowest = Math.Min(lowest, hero.curHP);
            hero.curHP = hero.maxHP;
        });
        Assert.Same(hero, API.CurrentMecha);
        Assert.True(lowest < hero.maxHP, "the enemies' fire reached the mecha");
        Assert.Equal(SceneControl.STATUS_PLAYING, director.status);
    }
}
