using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Player;

namespace Sortie.EndToEnd.Tests;

/// <summary>What lies over a battle of sector 11, departed from the menu on the local server: its own screens, nothing of the menu's.</summary>
public sealed class BattleLayerTests
{
    [Fact]
    public void The_menus_top_bar_stays_hidden_in_the_battle_its_pause_and_its_guide()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        MenuRoadTests.DepartForSector11(game);
        game.Until(() => SceneControl.Instance.currentWave == 1 && UIManager.Instance.IsOpen<BattleInfoPanel>(), "the first wave", maxFrames: 1800);
        AssertNoTopBar("the battle");

        var hud = UIManager.Instance.FindView<BattleInfoPanel>()!;
        MenuRoadTests.Press(game, hud, "info/bt_pause");
        game.Until(() => UIManager.Instance.IsOpen<GamePausePanel>(), "the pause menu", maxFrames: 60);
        for (int i = 0; i < 30; i++) game.host.Step();
        AssertNoTopBar("the pause menu");
        var pause = UIManager.Instance.FindView<GamePausePanel>()!;
        MenuRoadTests.Press(game, pause, "pause/guide");
        game.Until(() => UIManager.Instance.IsOpen<GuidancePanel>(), "the guide", maxFrames: 60);
        for (int i = 0; i < 30; i++) game.host.Step();
        AssertNoTopBar("the guide over the pause menu");
    }

    private static void AssertNoTopBar(string where)
    {
        Assert.False(UIManager.Instance.IsOpen<MenuPanel>(), $"the menu's top bar is open over {where}");
        // Nothing of it is drawn either: its gold, mail and settings buttons.
        if (UIManager.Instance.FindView<MenuPanel>() is { } bar)
            Assert.DoesNotContain(bar.GetComponentsInChildren<UIWidget>(), w => w.gameObject.activeInHierarchy && w.finalAlpha > 0.01f);
    }
}
