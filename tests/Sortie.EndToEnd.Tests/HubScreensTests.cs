using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.MechaScreens;
using Sortie.Game.Menus;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// The hub's own buttons as a player with the first sector passed (and the first difficulty not
/// yet cleared) taps them, against the in-process local server.
/// </summary>
public sealed class HubScreensTests
{
    private static T Open<T>(GameRun game, string what) where T : PanelBase
    {
        game.Until(() => UIManager.Instance.FindView<T>() is { isOpen: true }, what, realTime: true);
        return UIManager.Instance.FindView<T>()!;
    }

    private static MainUIPanel ToHub(GameRun game)
    {
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        game.Until(() => SceneControl.Instance._currentSceneID == 1000, "the main menu scene", realTime: true);
        return Open<MainUIPanel>(game, "the main menu");
    }

    /// <summary>The active label under the UI root that shows the text, if any.</summary>
    private static UILabel? LabelShowing(string text)
    {
        foreach (var label in API.UIRoot!.GetComponentsInChildren<UILabel>())
            if (label.text == text && label.gameObject.activeInHierarchy) return label;
        return null;
    }

    [Fact]
    public void The_affix_button_tells_a_player_who_has_not_cleared_the_first_difficulty_when_it_opens()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        var hub = ToHub(game);
        string word = LanguageManager.GetWord("MainUIPanel.pass");
        MenuRoadTests.Press(game, hub, "bottom/bt_affix");
        game.Until(() => LabelShowing(word) is { finalAlpha: > 0.9f }, "the tip " + word, realTime: true);
        var tip = LabelShowing(word)!;
        var screen = new System.Numerics.Vector2(Screen.width, Screen.height);
        Assert.InRange(tip.screenRect.center.X, 0, screen.X);
        Assert.InRange(tip.screenRect.center.Y, 0, screen.Y);
        // It floats over the middle of the hub, where the cube's bright faces turn: its own dark
        // plate lies under the whole text, drawn before it and fading with it.
        var plate = tip.transform.Find("bg")?.GetComponent<UISprite>();
        Assert.NotNull(plate);
        Assert.True(plate.gameObject.activeInHierarchy && plate.depth < tip.depth, "the plate is shown under the text");
        Assert.True(plate.width >= tip.printedSize.X && plate.height >= tip.printedSize.Y,
            $"the plate {plate.width}x{plate.height} covers the text {tip.printedSize}");
        Assert.InRange(plate.finalAlpha, 0.5f, 1f);
        Assert.True(hub.isOpen, "nothing else opens");
        Assert.False(UIManager.Instance.IsOpen<AffixPanel>());
    }

    [Fact]
    public void The_roster_offers_the_bag_on_the_top_bars_left_button_and_gives_it_back_when_the_bag_closes()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        var hub = ToHub(game);
        MenuRoadTests.Press(game, hub, "bottom/bt_mecha");
        Open<MechaPanel>(game, "the roster");
        var bar = Open<MenuPanel>(game, "the top bar");
        string word = LanguageManager.GetWord("BagPanel.bag");
        game.Until(() => bar._leftLabel is { text: var t } && t == word, "the left button labelled " + word, realTime: true);
        MenuRoadTests.Press(game, bar, "top/left/bt_left");
        var bag = Open<BagPanel>(game, "the bag");
        Assert.True(UIManager.Instance.IsOpen<MechaPanel>(), "the bag opens over the roster");
        // The bag's own return closes it; the roster has its left button back.
        MenuRoadTests.Press(game, bar, "top/right/bt_back");
        game.Until(() => !bag.isOpen, "the bag closed", realTime: true);
        MenuRoadTests.Press(game, bar, "top/left/bt_left");
        Open<BagPanel>(game, "the bag a second time");
    }
}
