/*
 * Feeds hand-built server messages to a connection double and checks what the controllers make of
 * them. Each test sets up config rows or a roster, delivers its messages in server order, then
 * reads the player's state and the recorded seam calls. Delivery is synchronous, so the asserts
 * can follow at once.
 */
using System.Text.Json;
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;
using Xunit;
using static Sortie.Game.Tests.Net.Seam;

namespace Sortie.Game.Tests.Net;

/// <summary>Task rewards, the daily sign-in and the next day's gathering.</summary>
public sealed class DailyRewardTests
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so rows, player state and recorded calls
    /// start afresh.
    /// </summary>
    private readonly NetTestRun _run = new();

    [Fact]
    public void ATaskRewardMarksTheTaskTakenSortsAndShowsItsAward()
    {
        _run.Shell.AddRow(4u, new SysTaskData { unikey = 4, id = 4, award = [10000, 20] });
        _run.Link.Deliver(new TaskTaskInfo_S2C_6_1 { nextTime = 77, list = [new PTask { task_id = 4, status = 1 }, new PTask { task_id = 2, status = 2 }] });
        Assert.Equal([4u, 2u], _run.Context.Player.taskList.Select(t => t.task_id));
        _run.Link.Deliver(new TaskAwardDaily_S2C_6_2 { id = 4 });
        // Delivered as (4, 1), (2, 2); taking task 4 sets its status to 3 and moves it behind task
        // 2.
        Assert.Equal([(2u, 2u), (4u, 3u)], _run.Context.Player.taskList.Select(t => (t.task_id, t.status)));
        Assert.Equal([10000u, 20u], Assert.Single(_run.Seams.Of<ShowAwardsPanel>()).Award);
        Assert.Equal(77, _run.Context.Player.nextTask);
    }

    [Fact]
    public void ASignInShowsTheGoodsOfTheDayItWasFor()
    {
        _run.Shell.AddRow(1003u, new SysSigninData { unikey = 1003, id = 1003, goods = [10000, 100] });
        // The day has to arrive first: the sign-in reply that follows carries none. Day 3 leads to
        // row 1003.
        _run.Link.Deliver(new CollectSignInfo_S2C_13_5 { hassign = false, signDate = 3 });
        _run.Link.Deliver(new CollectSignHandle_S2C_13_4());
        Assert.True(_run.Context.Player.signin);
        // The sign-in state opens the sign-in screen; the sign-in shows the goods of that day.
        Assert.Equal(new Open(Panel.SigninPanel), _run.Seams.Calls[^2]);
        Assert.Equal([10000u, 100u], Assert.IsType<ShowAward>(_run.Seams.Calls[^1]).Award);
    }

    [Fact]
    public void TheNextDayMakesEveryOwnedSkinOfAnOwnedMechaGatherableAgain()
    {
        var owned = _run.GiveRoster();
        // This unowned mecha, index 2 after the roster's two, must keep its collected mark
        // although its skin is owned.
        _run.Context.Player.fighters.Add(new PFighter { fighterID = 3, status = 3, skinList = [new PSkin { fighterID = 3, skin = 1, isOwn = true, isCollect = true }] });
        _run.Context.Collect.SetCollect(true);
        Assert.False(_run.Context.Collect.CanCollect());
        _run.Link.Deliver(new LoginNextDay_S2C_1_40());
        Assert.Equal(1, _run.Context.Collect.CanCollectNum());
        Assert.False(owned.skinList[0].isCollect);
        Assert.True(_run.Context.Player.fighters[2].skinList[0].isCollect);
    }
}
