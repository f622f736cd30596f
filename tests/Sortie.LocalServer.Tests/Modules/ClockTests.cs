/*
 * Checks rules that depend on time by replacing the server's game clock with a function that
 * returns a fixed moment, then replacing it again with a later one. One test moves a day ahead to
 * reopen daily actions; the other moves some minutes ahead before a dropped client tries to
 * continue its session.
 */
using Sortie.LocalServer.Game;
using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.LocalServer.Tests.Modules;

public sealed class ClockTests
{
    [Fact]
    public void ANewDayOpensTheSignInAndTheExploresAgainAndTellsTheClient()
    {
        using var server = new ServerFixture();
        var now = DateTime.UtcNow;
        server.Host.SetGameClock(() => now);
        var client = server.Connect();
        client.Login("daily");
        Module_13.Send_C2S_13_4(client);
        Assert.Equal(0, client.Expect<CollectSignHandle_S2C_13_4>().code);
        Module_13.Send_C2S_13_1(client);
        Assert.Equal(0, client.Expect<CollectCollect_S2C_13_1>().code);

        var tomorrow = now.AddDays(1);
        server.Host.SetGameClock(() => tomorrow);
        // This is the first request after the clock moved, and the single next-day message must
        // have arrived by its reply. The signDate of 1 counts yesterday's sign-in.
        Module_13.Send_C2S_13_5(client);
        var info = client.Expect<CollectSignInfo_S2C_13_5>();
        Assert.False(info.hassign);
        Assert.Equal(1u, info.signDate);
        Assert.Single(client.Received.OfType<LoginNextDay_S2C_1_40>());
        Module_13.Send_C2S_13_1(client);
        Assert.Equal(0, client.Expect<CollectCollect_S2C_13_1>().code);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(10, false)]
    public void ADroppedSessionMayComeBackOnlyWithinTheWindow(int minutesLater, bool accepted)
    {
        using var server = new ServerFixture();
        var now = DateTime.UtcNow;
        server.Host.SetGameClock(() => now);
        var first = server.Connect();
        first.Login("late", "dev-L");
        first.Settle();
        first.Dispose();
        // The wait uses real time, as the game clock stands still. The disconnect has to be logged
        // before the clock jumps, so that the drop belongs to the earlier moment.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!Logged(server, "disconnected") && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
        }

        var later = now.AddMinutes(minutesLater);
        server.Host.SetGameClock(() => later);
        var second = server.Connect();
        Module_1.Send_C2S_1_3(second, 1, "dev-L", "late");
        Assert.Equal(accepted ? ResultCodes.Success : ResultCodes.NoPlayer, second.Expect<LoginContinueLogin_S2C_1_3>().code);
    }

    private static bool Logged(ServerFixture server, string text)
    {
        return server.LogLines().Any(line => line.Contains(text));
    }
}
