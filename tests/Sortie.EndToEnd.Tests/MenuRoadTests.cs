using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;

namespace Sortie.EndToEnd.Tests;

/// <summary>
/// From the login to a departure, pressing the real widgets: the main menu's cube, the galaxy's
/// marker and its start, the sector detail's start and the fight button, against the in-process
/// local server with the first sector passed.
/// </summary>
public sealed class MenuRoadTests
{
    private static T Open<T>(GameRun game, string what) where T : PanelBase
    {
        game.Until(() => UIManager.Instance.FindView<T>() is { isOpen: true }, what, realTime: true,
            state: () => $"scene {SceneControl.Instance._currentSceneID}");
        return UIManager.Instance.FindView<T>()!;
    }

    /// <summary>The departures the server read (its record keeps module requests by key).</summary>
    private static int Departures(GameRun game) => game.server.Received.All.Count(r => r.Key == SectorChallengeSector_C2S_2_2.Key);

    internal static void Press(GameRun game, PanelBase panel, string path) =>
        LoginTests.Tap(game, panel.FindInChild<UIWidget>(path) ?? throw new InvalidOperationException($"{panel.GetType().Name} has no widget {path}"), $"{panel.GetType().Name}/{path}");

    /// <summary>Logs in and walks the menu up to the fight button, which it returns the panel of.</summary>
    internal static MainUIPanel ToFightButton(GameRun game)
    {
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        return MenuToFightButton(game);
    }

    /// <summary>From the main menu scene, wherever it came from, to the fight button for sector 11.</summary>
    internal static MainUIPanel MenuToFightButton(GameRun game)
    {
        game.Until(() => SceneControl.Instance._currentSceneID == 1000, "the main menu scene", realTime: true);
        var hub = Open<MainUIPanel>(game, "the main menu");
        Press(game, hub, "bt_square");

        var galaxy = Open<SelectSectorPanel>(game, "the galaxy after the cube");
        int index = galaxy.list.FindIndex(item => item.sectorData.id == 11);
        Assert.True(index >= 0, "the galaxy lists sector 11");
        // it opens on the first sector not passed, read by position in the player's list
        Assert.Equal(index, galaxy.selectIndex);
        LoginTests.Tap(game, galaxy.list[index].toggle!.GetComponent<UIWidget>()!, "the marker of sector 11");
        game.Until(() => galaxy.selectIndex == index, "sector 11 selected", realTime: true);
        Press(game, galaxy, "info/bt_start");

        var detail = Open<SectorInfoPanel>(game, "the sector detail");
        Assert.Equal(11u, GameInfoModel.Instance.SelectSectoring);
        Press(game, detail, "bt_start");

        hub = Open<MainUIPanel>(game, "the main menu again with the chosen sector");
        Assert.Equal(11u, GameInfoModel.Instance.SelectSector);
        game.Until(() => hub.FindChild("bt_fight") is { activeInHierarchy: true }, "the fight button", realTime: true);
        return hub;
    }

    /// <summary>A player with the first sector passed departs from the menu for the battle of sector 11 (scene 1101).</summary>
    /// <summary>
    /// Departs for sector 11, waits for its first wave and makes the mecha too strong to fall, since
    /// nobody steers in these runs; the caller tops its hit points up while the battle plays.
    /// </summary>
    internal static FightActorBase DepartWithAStrongMecha(GameRun game)
    {
        DepartForSector11(game);
        game.Until(() => SceneControl.Instance.currentWave == 1, "the first wave", maxFrames: 1200);
        var hero = Assert.IsAssignableFrom<FightActorBase>(API.CurrentMecha);
        hero.maxHP = hero.curHP = 1e9f;
        return hero;
    }

    internal static void DepartForSector11(GameRun game)
    {
        var hub = ToFightButton(game);
        Press(game, hub, "bt_fight");
        game.Until(() => SceneControl.Instance._currentSceneID == 1101 && Scenes.active.name == "battle", "the battle scene of sector 11", realTime: true);
    }

    [Fact]
    public void The_fight_button_departs_for_the_chosen_sector_once_the_server_accepts()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        var hub = ToFightButton(game);
        Press(game, hub, "bt_fight");
        game.Until(() => Departures(game) >= 1, "the departure request", realTime: true);
        game.Until(() => SceneControl.Instance._currentSceneID == 1101, "the battle scene of sector 11", realTime: true);
        Assert.Equal(1, Departures(game));
        Assert.Equal(11u, GameInfoModel.Instance.SelectSector);
    }

    [Fact]
    public void A_refused_departure_leaves_the_player_in_the_menu()
    {
        using var game = new GameRun(configure: o => o.Game.FirstSectorPassed = true);
        var hub = ToFightButton(game);
        game.server.Switches.SetCode(SectorChallengeSector_S2C_2_2.Key, 202);
        Press(game, hub, "bt_fight");
        game.Until(() => Departures(game) >= 1, "the departure request", realTime: true);
        // the departure takes 3.3 s when accepted: wait past it
        var until = Time.realtimeSinceStartup + 5f;
        game.Until(() => Time.realtimeSinceStartup > until, "five seconds after the refusal", realTime: true);
        Assert.Equal(1000u, SceneControl.Instance._currentSceneID);
        Assert.True(UIManager.Instance.FindView<MainUIPanel>() is { isOpen: true });
    }
}
