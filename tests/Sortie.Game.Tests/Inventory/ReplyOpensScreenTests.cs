/*
 * Checks that a server reply alone is enough to bring up the matching screen. Each case pairs an
 * action that delivers the reply with a lookup for the panel it should open. The test sees the
 * panel closed, delivers the reply, then expects it open with no problems logged by the fixture.
 */
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Game.Menus;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Inventory;

/// <summary>A reply that opens a screen reaches the real screen through its family's seam.</summary>
public sealed class ReplyOpensScreenTests
{
    private sealed record Case(Action<ShopFixture> Reply, Func<UIManager, PanelBase?> Screen);

    /// <summary>
    /// Keyed by a readable name because the theory passes just the string, and the test looks the
    /// delegates up again.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["the day's gold opens the achievements"] = new(f => f.Deliver(new SectorTodayGold_S2C_2_11 { today_gold = 40 }), ui => ui.FindView<AchievePanel>()),
        ["the sign-in state opens the sign-in"] = new(f => f.Deliver(new CollectSignInfo_S2C_13_5 { hassign = false, signDate = 2 }), ui => ui.FindView<SigninPanel>()),
        ["a player's record opens the player card"] = new(f => f.Deliver(new CommentPlayerRankInfo_S2C_9_11
        {
            playerID = 7, name = "Ace",
            progress = [.. Enumerable.Range(0, 6).Select(d => new PDiffProgress { diff = d })],
            pass_fighter = [.. Enumerable.Range(0, 6).Select(d => new PPassFighter { diff = d })],
        }), ui => ui.FindView<PlayerInfoPanel>()),
        ["a task reward opens the reward popup"] = new(f =>
        {
            // The reply carries an id and no rewards, so the task must exist in the shipped table
            // and in the player's list before it arrives.
            var task = DataCenter.Instance.getDicByType<SysTaskData>()!.Values.First(t => t.award.Count >= 2);
            f.net.Player.taskList.Add(new PTask { task_id = task.id, status = 2 });
            f.Deliver(new TaskAwardDaily_S2C_6_2 { code = 0, id = task.id });
        }, ui => ui.FindView<AwardsPanel>()),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void the_reply_opens_its_screen(string name)
    {
        using var f = new ShopFixture();
        RuneWorld.Menu(f);
        var c = Cases[name];
        // A panel that has not been created counts as closed here, whereas after the reply a null
        // fails the check.
        Assert.False(c.Screen(f.panels)?.isOpen ?? false);

        c.Reply(f);

        Assert.True(c.Screen(f.panels)?.isOpen, name);
        Assert.Empty(f.Problems);
    }
}
