/*
 * Checks the damage multiplier between element colours against a hand-written 7 by 7 table, and
 * the neutral value 1 for indexes outside it. GetRatio depends on the two elements alone, while
 * GetHeroRatio also depends on whether SetCurrentFighter has been called, which the last test
 * shows.
 */
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class DamageUtilTests
{
    // Attacker's element by row, target's element by column, WHITE..BLACK.
    private static readonly float[][] Table =
    [
        [1, 1, 1, 1, 1, 1, 1],
        [1, 1, 1.3f, 1, 1, 0.7f, 1],
        [1, 0.7f, 1, 1.3f, 1, 1, 1],
        [1, 1, 0.7f, 1, 1.3f, 1, 1],
        [1, 1, 1, 0.7f, 1, 1.3f, 1],
        [1, 1.3f, 1, 1, 0.7f, 1, 1],
        [1, 1, 1, 1, 1, 1, 1],
    ];

    /// <summary>
    /// Pairs every cell with its indexes, 49 cases in all: attacker 1 against target 2 expects 1.3,
    /// the reverse 0.7.
    /// </summary>
    public static TheoryData<int, int, float> AllPairs()
    {
        var data = new TheoryData<int, int, float>();
        for (int a = 0; a < 7; a++)
            for (int t = 0; t < 7; t++)
                data.Add(a, t, Table[a][t]);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPairs))]
    public void Ratio_follows_the_element_table(int attacker, int target, float expected) =>
        Assert.Equal(expected, DamageUtil.GetRatio(attacker, target));

    [Theory]
    [InlineData((int)ColorType.NONE, (int)ColorType.RED)]
    [InlineData((int)ColorType.RED, (int)ColorType.NONE)]
    [InlineData(-1, 2)]
    [InlineData(3, 99)]
    public void An_element_outside_the_table_is_neutral(int attacker, int target)
    {
        Assert.Equal(1f, DamageUtil.GetRatio(attacker, target));
        Assert.Equal(1f, DamageUtil.GetHeroRatio(attacker, target));
    }

    [Fact]
    public void After_a_fighter_takes_the_field_the_hero_deals_neutral_damage()
    {
        using var f = new GameFixture(startTimers: false);
        // A ratio above 1 before the call is what gives the loop of ones below its meaning.
        Assert.True(DamageUtil.GetHeroRatio((int)ColorType.YELLOW, (int)ColorType.GREEN) > 1f);
        DamageUtil.SetCurrentFighter(null);
        for (int a = 0; a < 7; a++)
            for (int t = 0; t < 7; t++)
                Assert.Equal(1f, DamageUtil.GetHeroRatio(a, t));
        // The plain ratio must keep the table's value after the call.
        Assert.Equal(1.3f, DamageUtil.GetRatio((int)ColorType.YELLOW, (int)ColorType.GREEN));
    }
}
