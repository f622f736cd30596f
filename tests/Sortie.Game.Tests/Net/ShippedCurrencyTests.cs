/*
 * Checks the edge of GoodsController.IsEnough for five currencies: holding 250 pays a price of
 * 250, and holding 249 does not. Hold writes the balance to the player, and the controller finds
 * the matching field through the shipped goods table.
 */
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Tests.Foundation;
using Xunit;

namespace Sortie.Game.Tests.Net;

/// <summary>Prices in every currency are payable with the goods table the client ships.</summary>
public sealed class ShippedCurrencyTests
{
    /// <summary>
    /// Attribute arguments must be constants, so each row names its balance as text and this switch
    /// maps it. An unknown name throws, so a typo cannot pass as a zero balance.
    /// </summary>
    private static void Hold(PlayerVo player, string field, uint amount)
    {
        switch (field)
        {
            case "gold": player.gold = amount; break;
            case "diamond": player.diamond = amount; break;
            case "rune": player.rune = amount; break;
            case "magiccube": player.magiccube = (int)amount; break;
            case "chips": player.chips = amount; break;
            default: throw new ArgumentException("no currency field " + field, nameof(field));
        }
    }

    [Theory]
    [InlineData(GoodsController.GOLD, "gold")]
    [InlineData(GoodsController.DIAMOND, "diamond")]
    [InlineData(GoodsController.RUNE, "rune")]
    [InlineData(GoodsController.MAGIC_CUBE, "magiccube")]
    [InlineData(GoodsController.CHIPS, "chips")]
    public void A_price_is_payable_with_exactly_enough_and_not_with_one_less(uint currency, string field)
    {
        using var f = new GameFixture(startTimers: false);
        var net = NetContext.Init(new FakeLink(), GameShell.Current);
        const uint price = 250;

        Hold(net.Player, field, price);
        Assert.True(net.Goods.IsEnough(currency, price));
        // One less than the price on the same player, so only the balance differs between the two
        // answers.
        Hold(net.Player, field, price - 1);
        Assert.False(net.Goods.IsEnough(currency, price));
        // The row came from the shipped table, not from a missing-row path.
        Assert.DoesNotContain(f.host.log.Entries, e => e.Level == Sortie.Framework.LogLevel.Error);
    }
}
