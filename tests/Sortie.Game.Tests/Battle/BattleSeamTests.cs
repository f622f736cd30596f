/*
 * Checks that a decrease made through the client seam lands in the player's shared battle model,
 * so a count of 2 becomes 1.
 */
using Sortie.Game.Foundation;
using Sortie.Game.Tests.Foundation;

namespace Sortie.Game.Tests.Battle;

public sealed class BattleSeamTests
{
    [Fact]
    public void The_connection_s_revive_count_reaches_the_player_s_battle_model()
    {
        using var f = new GameFixture(startTimers: false);
        var model = Sortie.Game.Player.BattleModel.Instance;
        model.aliveNum = 2;
        ClientSeams.Current.Battle.BattleModel.DecreaseAliveNum();
        Assert.Equal(1, model.aliveNum);
    }
}
