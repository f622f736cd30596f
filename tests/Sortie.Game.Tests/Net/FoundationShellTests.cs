/*
 * Runs the real shell inside a GameFixture, whose steps advance the timers, and checks row lookup,
 * global events, scheduling and operations registered by target and name.
 */
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Tests.Foundation;
using Xunit;

namespace Sortie.Game.Tests.Net;

public sealed class FoundationShellTests
{
    [Fact]
    public void TheShellServesRowsTheBusTimersAndNamedOperations()
    {
        using var game = new GameFixture();
        var shell = new FoundationShell();
        Assert.Equal("revive card", shell.GetRow<SysGoodsData>(10008)!.name);
        Assert.Contains(shell.GetRows<SysSectorData>(), row => row.unikey == 21);
        Assert.Null(shell.GetRow<SysGoodsData>(4242));

        var heard = new List<string?>();
        CommonDispatcher.Instance.addEventListener("MONEY_CHANGE", e => heard.Add(e.type));
        shell.RaiseGlobal("MONEY_CHANGE");
        Assert.Equal(["MONEY_CHANGE"], heard);

        bool fired = false;
        shell.Schedule(0.2f, () => fired = true);
        game.Step(0.1f);
        Assert.False(fired);
        // The delay is 0.2 s and one 0.1 s step has passed; five more leave slack, so the test
        // does not depend on the exact step that fires.
        for (int i = 0; i < 5; i++)
        {
            game.Step(0.1f);
        }
        Assert.True(fired);

        Assert.Null(shell.Call("CatchMechaPanel", "SetCurrentMecha", 1u));
        shell.Register("CatchMechaPanel", "IsOpen", _ => true);
        Assert.Equal(true, shell.Call("CatchMechaPanel", "IsOpen"));
    }
}
