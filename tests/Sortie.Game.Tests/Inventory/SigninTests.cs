/*
 * Runs the sign-in calendar from the server's state reply to the closed panel. Open delivers that
 * reply, which itself opens the panel, and the tests then press the button and deliver the sign-in
 * reply by hand. A successful reply marks the next day and may show a reward popup; a refused one
 * only frees the button. Between request and reply the button is locked, and the lock test walks
 * through what releases it.
 */
using System.Numerics;
using Sortie.Game.Net;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The sign-in calendar opened by the 13_5 reply, its marks, its button and its lock.</summary>
public sealed class SigninTests
{
    /// <summary>
    /// The panel is not opened directly: the reply does it, so a broken reply handler fails here
    /// first.
    /// </summary>
    private static SigninPanel Open(ShopFixture f, bool signed, uint date)
    {
        f.Deliver(new CollectSignInfo_S2C_13_5 { hassign = signed, signDate = date });
        var panel = f.panels.FindView<SigninPanel>()!;
        Assert.True(panel.isOpen);
        return panel;
    }

    /// <summary>
    /// The last two digits of a row's id are its day counted from 0, so an id ending in 03 is day
    /// 4. A day counts as taken when its unactive mark is shown.
    /// </summary>
    private static int[] TakenDays(SigninPanel panel) =>
        [.. panel.items.Where(i => i.unactive!.gameObject.activeSelf).Select(i => (int)(i.data!.id % 100) + 1)];

    /// <summary>
    /// The date is the number of days already signed, without today. Unsigned with date 3 gives
    /// three taken days and day 4 as today.
    /// </summary>
    [Fact]
    public void Day_three_marks_days_one_to_three_and_signing_marks_day_four_and_shows_its_reward()
    {
        using var f = new ShopFixture();
        var panel = Open(f, signed: false, date: 3);
        Assert.Equal(7, panel.items.Count);
        Assert.Equal([1, 2, 3], TakenDays(panel));
        Assert.Equal([4], panel.items.Where(i => i.today!.activeSelf).Select(i => (int)(i.data!.id % 100) + 1));
        Assert.True(panel.button!.isEnabled);
        Assert.True(panel.FindChild("btn_default/ok")!.activeSelf);
        Assert.False(panel.FindChild("btn_default/notok")!.activeSelf);
        Assert.Equal("第5天", panel.items[4].title!.text);
        // Each table numbers the days in its own words.
        LanguageManager.SetUp("EN");
        // Changing the language does not rewrite labels already drawn, so the panel is refreshed
        // by hand before the new wording is read.
        panel.UpdateInfo(null);
        Assert.Equal("Day 5", panel.items[4].title!.text);
        Assert.Equal(new Vector3(-200, -18, 0), panel.items[4].gameObject!.transform.localPosition);
        Assert.Equal(new Vector3(190, 107, 0), panel.items[3].gameObject!.transform.localPosition);
        Assert.Equal("400", panel.items[3].award!.num!.text); // money shows its count
        Assert.Equal("", panel.items[6].award!.num!.text); // a skin does not

        panel.AwardsHandle(null);
        Assert.Single(f.Sent<CollectSignHandle_C2S_13_4>());
        f.Deliver(new CollectSignHandle_S2C_13_4 { code = 0 });

        Assert.Equal([1, 2, 3, 4], TakenDays(panel));
        Assert.DoesNotContain(panel.items, i => i.today!.activeSelf);
        Assert.False(panel.button!.isEnabled);
        Assert.False(panel.FindChild("btn_default/ok")!.activeSelf);
        Assert.True(panel.FindChild("btn_default/notok")!.activeSelf);
        // The popup shows the reward of the day just signed, the same 400 that day 4 displays in
        // the calendar.
        var popup = f.panels.FindView<AwardsPanel>()!;
        Assert.True(popup.isOpen);
        Assert.Equal("400", popup.awards[0].num!.text);
        // A later state reply while open redraws from the new state.
        f.Deliver(new CollectSignInfo_S2C_13_5 { hassign = true, signDate = 3 });
        Assert.Equal([1, 2, 3, 4], TakenDays(panel));
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// With date 6 the sign-in takes day 7, whose award is a skin. The missing popup must not hold
    /// back the redraw, so the marks and the button are checked too.
    /// </summary>
    [Fact]
    public void A_skin_day_shows_no_popup_and_the_panel_still_redraws()
    {
        using var f = new ShopFixture();
        var panel = Open(f, signed: false, date: 6);
        panel.AwardsHandle(null);
        f.Deliver(new CollectSignHandle_S2C_13_4 { code = 0 });
        Assert.Null(f.panels.FindView<AwardsPanel>());
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], TakenDays(panel));
        Assert.False(panel.button!.isEnabled);
    }

    /// <summary>
    /// Any non-zero code is a refusal. The second tap must produce a second request, which shows
    /// that the lock was released as well as the button left enabled.
    /// </summary>
    [Fact]
    public void A_refused_sign_in_changes_nothing_and_frees_the_button()
    {
        using var f = new ShopFixture();
        var panel = Open(f, signed: false, date: 1);
        panel.AwardsHandle(null);
        f.Deliver(new CollectSignHandle_S2C_13_4 { code = 405 });
        Assert.Equal([1], TakenDays(panel));
        Assert.True(panel.button!.isEnabled);
        Assert.Null(f.panels.FindView<AwardsPanel>());
        panel.AwardsHandle(null);
        Assert.Equal(2, f.Sent<CollectSignHandle_C2S_13_4>().Count());
    }

    /// <summary>
    /// The lock is tested against its three ways out in turn. Each count includes the requests sent
    /// before it.
    /// </summary>
    [Fact]
    public void A_second_tap_before_the_reply_sends_nothing_until_the_reply_a_disconnect_or_the_time_out()
    {
        using var f = new ShopFixture();
        var panel = Open(f, signed: false, date: 0);
        int Sent() => f.Sent<CollectSignHandle_C2S_13_4>().Count();

        panel.AwardsHandle(null);
        panel.AwardsHandle(null);
        Assert.Equal(1, Sent());

        // The connection dropped: no reply will come, so the tap goes to the sender (which keeps
        // nothing and asks to reconnect), and once the connection is back the next tap sends.
        f.link.isConnect = false;
        panel.AwardsHandle(null);
        Assert.Equal(1, Sent());
        Assert.Equal(1, f.link.NetworkDialogs);
        f.link.isConnect = true;
        panel.AwardsHandle(null);
        Assert.Equal(2, Sent());

        // The time-out runs from the second request. One second short of it the tap is still held
        // back; another 1.5 s passes the limit by half a second and the third request goes out.
        f.Run(ReplyLock.DefaultTimeout - 1f);
        panel.AwardsHandle(null);
        Assert.Equal(2, Sent());
        f.Run(1.5f);
        panel.AwardsHandle(null);
        Assert.Equal(3, Sent());
    }

    /// <summary>
    /// The day items switch to their close state at once, while the panel object stays active until
    /// its own clip has ended.
    /// </summary>
    [Fact]
    public void Closing_plays_the_close_state_on_each_day_and_the_panel_after_its_clip()
    {
        using var f = new ShopFixture();
        var panel = Open(f, signed: false, date: 2);
        f.Run(0.5f);
        panel.BackHandle();
        foreach (var item in panel.items)
            Assert.True(item.gameObject!.GetComponent<Sortie.Framework.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(SigninItem.CloseState));
        Assert.True(panel.gameObject.activeSelf);
        f.Run(0.5f);
        Assert.False(panel.gameObject.activeSelf);
        // No longer listening: a sign-in reply after closing does not redraw it.
        f.net.Player.signindate = 2;
        f.Deliver(new CollectSignHandle_S2C_13_4 { code = 0 });
        Assert.Equal([1, 2], TakenDays(panel));
    }
}
