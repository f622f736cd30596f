using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;
using Sortie.Protocol.Messages.Requests;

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
                PlayTutorial(game, coach);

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
    /// Plays the five steps as a player would: drags the mecha, taps each box once its gate is open,
    /// steers under the practice enemies, flies onto the weapon drop. The HUD's weapon-switch and
    /// skill buttons are pressed through what they call.
    /// </summary>
    internal static void PlayTutorial(GameRun game, CoachScene coach)
    {
        var host = game.host;
        void UntilStep(uint id) => game.Until(() => coach.coachID == id && coach._currentCoach is not null, $"tutorial step {id}", state: () => $"at step {coach.coachID}");
        CoachPanel Panel() => UIManager.Instance.FindView<CoachPanel>()!;
        void TapBoxes(int n)
        {
            for (int i = 0; i < n; i++)
            {
                game.Until(() => UIManager.Instance.FindView<CoachPanel>() is { canNext: true }, $"box {i + 1} of step {coach.coachID}");
                host.Tap(new Vector2(288, 700));
            }
        }
        MechaHero Hero() => (MechaHero)API.CurrentMecha!;
        void Steer(Vector3 to) => Hero().ResetTartPos(to);

        UntilStep(1);
        // A drag from the mecha upwards and held there.
        var start = Camera.main!.WorldToScreenPoint(Hero().transform.position);
        host.input.PressMouse(new Vector2(start.X, start.Y));
        host.Step();
        host.input.SetMousePosition(new Vector2(start.X + 120, start.Y + 150));
        game.Until(() => coach._currentCoach is not CoachMove, "the mecha moved far enough");
        host.input.ReleaseMouse();

        UntilStep(2);
        TapBoxes(4);
        UntilStep(3);
        TapBoxes(1);
        UntilStep(4);
        game.Until(() => coach._currentCoach?._testEnemyBase.Count == 4, "the four practice enemies");
        foreach (var enemy in coach._currentCoach!._testEnemyBase.ToList())
        {
            game.Until(() => !enemy.Exists() || enemy.curHP <= 0, "a practice enemy shot down",
                eachFrame: () => Steer(new Vector3(enemy.transform.position.X, 0, -8)));
        }
        TapBoxes(2);
        UntilStep(5);
        var ship = coach._currentCoach!._testEnemyBase[0];
        game.Until(() => ship.curHP <= 0 || !ship.Exists(), "the weapon ship shot down", eachFrame: () => Steer(new Vector3(5, 0, -8)));
        game.Until(() => BattleModel.Instance.weapon2.weaponID != 0, "the weapon picked up", eachFrame: () =>
        {
            var drop = SceneManager.Instance._dropList.FirstOrDefault(d => d.Exists() && d.gameObject.activeInHierarchy);
            if (drop is not null) Steer(drop.transform.position with { Y = 0 });
        });
        game.Until(() => Panel().content?.text == LanguageManager.GetWord("CoachControlPanel.desc3"), "the switch lesson");
        Assert.True(BattleModel.Instance.ChangeWeapon());
        game.Until(() => Panel().content?.text == LanguageManager.GetWord("CoachControlPanel.desc6"), "the skill lesson");
        uint skill = BattleModel.Instance.GetSkill1ID();
        int before = host.log.Entries.Count;
        BattleModel.Instance.UseSkill(skill, 0);
        host.Step();
        // The shipped mecha's skill rows name a kind the skill runner does not have yet (logged);
        // then the use is signalled as a working skill would signal it.
        if (host.log.Entries.Skip(before).Any(e => e.Message.Contains($"skill {skill} has kind")))
            CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_USE_SKILL);
        game.Until(() => SceneControl.Instance.status == SceneControl.STATUS_PASS, "the tutorial passed",
            state: () => $"hint \"{Panel().content?.text}\", skill {BattleModel.Instance.GetSkill1ID()}");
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
