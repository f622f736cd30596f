/*
 * Plays three menu screens through taps and waits, each test in a GameRun of its own that is
 * disposed at its end. FirstSectorPassed is set in the run's configuration, before ToHub logs in
 * and waits for the menu scene. A panel is then asked for by a tap on the hub or by
 * MenuScreens.Open, and Open<T> waits until it shows, so its rows are read only after that.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Menus;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The records screens against the in-process local server with the first sector passed: the
/// achievements opened by the hub and a claim, the ranking with a rival's card, and gathering.
/// </summary>
public sealed class RecordsTests
{
    /// <summary>
    /// Opens nothing itself: the caller must already have tapped or asked for the panel, or the
    /// wait has nothing to end it.
    /// </summary>
    private static T Open<T>(GameRun game, string what) where T : PanelBase
    {
        game.Until(() => UIManager.Instance.FindView<T>() is { isOpen: true }, what, realTime: true);
        return UIManager.Instance.FindView<T>()!;
    }

    /// <summary>
    /// A path that matches no widget throws with the panel's type and the path, such as
    /// "AchievePanel has no widget tabs/tab2".
    /// </summary>
    private static void Press(GameRun game, PanelBase panel, string path) =>
        LoginTests.Tap(game, panel.FindInChild<UIWidget>(path) ?? throw new InvalidOperationException($"{panel.GetType().Name} has no widget {path}"), $"{panel.GetType().Name}/{path}");

    private static MainUIPanel ToHub(GameRun game)
    {
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        game.Until(() => SceneControl.Instance._currentSceneID == 1000, "the main menu scene", realTime: true);
        return Open<MainUIPanel>(game, "the main menu");
    }

    [Fact]
    public void The_hub_opens_the_achievements_and_a_claim_moves_its_row_behind_with_the_reward_popup()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        var hub = ToHub(game);
        Press(game, hub, "bottom/bt_achieve");
        var panel = Open<AchievePanel>(game, "the achievements after 2_11");
        Press(game, panel, "tabs/tab2");
        // Pages count from 0, so tab2 is page 2, the third tab. A val of 1 marks a row ready to
        // claim.
        game.Until(() => panel._page == 2 && panel.items.Count > 0 && panel.items[0].taskVo is { val: 1 }, "a claimable row in the third tab", realTime: true);
        game.Until(() => panel.items[0].gameObject!.activeSelf, "the row's entry", realTime: true);
        // The key is kept because the claim reorders the rows: afterwards the row is looked up by
        // key, not by index.
        uint claimed = panel.items[0].taskVo!.key;
        Press(game, panel, "Scroll/taskItem/bt");
        // The checks below read the row at once, so this wait is what lets the claim take effect
        // first.
        Open<AwardsPanel>(game, "the reward popup");
        var row = panel.items.First(i => i.taskVo?.key == claimed);
        Assert.Equal(3, row.taskVo!.val);
        Assert.Equal(LanguageManager.GetWord("RewardPanel.hasget"), row.buttonLabel!.text);
        // In a list of ten the claimed key must sit at index 9.
        Assert.Equal(panel.taskDiamondList.Count - 1, panel.taskDiamondList.FindIndex(p => p.key == claimed));
    }

    [Fact]
    public void The_ranking_lists_the_rivals_and_a_row_opens_that_players_card()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        ToHub(game);
        // The top bar shows its ranking button once the first difficulty is cleared; a new player opens the screen directly.
        MenuScreens.Open("RankPanel");
        var panel = Open<RankPanel>(game, "the ranking");
        game.Until(() => panel.list1.Count > 3 && panel.list1[2].gameObject!.activeSelf, "the ranked rows", realTime: true);
        string name = panel.list1[0].value!.name;
        LoginTests.Tap(game, panel.list1[0].gameObject!.GetComponent<UIWidget>()!, "the first row");
        var card = Open<PlayerInfoPanel>(game, "the card of the first row");
        Assert.Equal(LanguageManager.GetWord("PlayerInfoPanel.name", name), card.title!.text);
        Assert.True(card.blocks[5].gameObject.activeSelf);
    }

    [Fact]
    public void Gathering_shows_the_gold_popup_and_marks_every_cell()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        ToHub(game);
        MenuScreens.Open("CollectPanel");
        var panel = Open<CollectPanel>(game, "the gathering");
        // Without a cell still to gather, the final checks could hold with nothing gathered.
        Assert.Contains(panel.items, i => i.info is { isCollect: false });
        Press(game, panel, "bt_collect");
        Open<AwardsPanel>(game, "the gold popup");
        // Cells without info are skipped, since they have nothing to mark.
        game.Until(() => panel.items.Where(i => i.info is not null).All(i => i.doneMarker!.activeSelf), "every cell gathered", realTime: true);
        Assert.False(CollectController.Instance.CanCollect());
    }
}
