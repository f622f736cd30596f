using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;

namespace Sortie.EndToEnd.Tests;

/// <summary>A new player's first battle on the shipped content, from the login to the second wave.</summary>
public sealed class BattleTests
{
    [Fact]
    public void A_new_players_first_battle_loads_its_scene_flies_in_and_plays_its_waves()
    {
        using var game = new GameRun();
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        game.Until(() => Scenes.active.name == "battle", "the battle scene", maxFrames: 3000);
        var director = SceneControl.Instance;
        Assert.Equal(2101u, director.sceneData!.id);
        Assert.NotNull(GameCamera.Instance);
        Assert.True(GameCamera.Instance!.Playing());
        game.Until(() => !UIManager.Instance.IsOpen<LoadingPanel>(), "the loading screen closing", maxFrames: 600);
        game.Until(() => director.currentWave == 1, "the first wave after the approach", maxFrames: 600);
        Assert.False(GameCamera.Instance.Playing());
        // The player's own mecha, set up from the new player's first fighter.
        var hero = Assert.IsType<MechaHero>(API.CurrentMecha);
        Assert.Same(hero, FighterManager.Instance.CurrentHero!.actor);
        Assert.Equal(NetContext.Current.Player.fighters[0].fighterID, hero.mechaVo!.fighterVo!.fighterID);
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
        Assert.Equal(1u, NetContext.Current.Model.SelectMode);
    }
}
