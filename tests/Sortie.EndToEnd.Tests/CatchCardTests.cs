using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.MechaScreens;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Player;

namespace Sortie.EndToEnd.Tests;

/// <summary>A catch in a new player's first battle against the in-process server: the card over the frozen battle, OK, and a second catch's replace.</summary>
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
        var director = SceneControl.Instance;
        game.Until(() => director.currentWave == 1, "the first wave", maxFrames: 1500);
        var hero = Assert.IsType<MechaHero>(API.CurrentMecha);
        // The server keeps a battle record from the first wave report on; the hero is kept alive meanwhile.
        game.Until(() => director.currentWave == 2, "the second wave", maxFrames: 6000, eachFrame: () => hero.curHP = hero.maxHP);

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
        var wave = director.currentWave;
        game.host.RunFrames(60);
        Assert.Equal(wave, director.currentWave);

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
