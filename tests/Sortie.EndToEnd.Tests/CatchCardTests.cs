using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;

namespace Sortie.EndToEnd.Tests;

/// <summary>A catch in a new player's first battle (the tutorial) against the in-process server: the card over the frozen battle, OK, and a second catch's replace.</summary>
public sealed class CatchCardTests
{
    [Fact]
    public void A_catch_opens_the_card_over_the_frozen_battle_and_a_second_catch_replaces_the_values()
    {
        using var game = new GameRun();
        LoginTests.StartToPanel(game);
        LoginTests.PressLogin(game);
        LoginTests.UntilInGame(game);
        game.Until(() => Scenes.active.name == "battle", "the battle scene", maxFrames: 3000);
        game.Until(() => !UIManager.Instance.IsOpen<LoadingPanel>(), "the tutorial loaded", maxFrames: 600);
        // The server keeps a record of the first battle from its first wave report on, as the wave flow sends it.
        var net = NetContext.Current;
        Sortie.Protocol.Messages.Module_2.Send_C2S_2_4(net.Requests, 1, 21, 1, net.Link.GetMD5Value(1));
        game.Until(() => game.server.Received.All.Any(r => r.Service == "game" && r.Key == Sortie.Protocol.Messages.SectorWaveInfo_S2C_2_4.Key), "the wave report at the server", realTime: true);
        // A battle proper (the tutorial is no fight for the card), as the sector battle test reaches it.
        var director = SceneControl.Instance;
        director.SceneChange(1101);
        net.Model.SelectSector = 11;
        net.Model.SelectMode = 1;
        game.Until(() => director.sceneData?.id == 1101 && Scenes.active.name == "battle" && GameCamera.Instance is not null, "the battle of sector 11", maxFrames: 3000);
        game.Until(() => !UIManager.Instance.IsOpen<LoadingPanel>(), "the loading screen closing", maxFrames: 600);
        game.Until(() => director.currentWave == 1, "the first wave", maxFrames: 600);
        var hero = Assert.IsType<MechaHero>(API.CurrentMecha);
        hero.maxHP = hero.curHP = 100000;
        Assert.True(ClientSeams.Current.SceneChange.SceneChangeManager.IsFight());

        // What the HUD's completed catch circle sends: mecha 1 in its catchable skin 2.
        FighterController.Instance.ShowCatchMecha(1, 2);
        game.Until(() => UIManager.Instance.FindView<CatchMechaPanel>() is { isOpen: true }, "the card", realTime: true);
        var card = UIManager.Instance.FindView<CatchMechaPanel>()!;
        Assert.Equal(0f, Time.timeScale);
        Assert.NotNull(card.mecha);
        Assert.True(card.okBtn!.activeSelf); // the first catch's skin held no values: nothing to replace
        var skin = NetContext.Current.Model.GetPSkin(1, 2)!;
        Assert.True(skin.isOwn);
        Assert.NotEmpty(skin.other_value); // the server stored the draw at once
        float clock = Sortie.Game.Battle.MechaFightTime.Instance.fightTime;
        game.host.RunFrames(60);
        Assert.Equal(clock, Sortie.Game.Battle.MechaFightTime.Instance.fightTime);

        card.OKHandle(null);
        Assert.Equal(0.1f, Time.timeScale, 3);
        game.Until(() => !card.gameObject.activeSelf, "the card's close", maxFrames: 120);

        // The same skin caught again: the card offers the new draw.
        FighterController.Instance.ShowCatchMecha(1, 2);
        game.Until(() => card.isOpen, "the second card", realTime: true);
        Assert.True(card.replaceGroup!.activeSelf);
        var drawn = card.newOtherValue!.Select(v => (v.key, v.val)).ToArray();
        card.ReplaceHandle(null);
        game.Until(() => !card.isOpen, "the card closing on the replace's success", realTime: true);
        Assert.Equal(0.1f, Time.timeScale, 3);
        Assert.Equal(drawn, NetContext.Current.Model.GetPSkin(1, 2)!.other_value.Select(v => (v.key, v.val)));
    }
}
