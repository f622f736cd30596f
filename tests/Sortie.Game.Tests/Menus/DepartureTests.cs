/*
 * Pins down the timing of the menu views' fades, the chain from launch through departure to the
 * scene change, and the rules for sending a fight request. Tests advance simulated time with the
 * fixture's Run and read the results from the view singletons, from the recorded scene changes and
 * from the messages sent over the link. Launched prepares the departure tests: it chooses the
 * sector and mode, brings the capsule to idle and starts the fight. Time.timeScale and the panel's
 * fightLock are static, so tests set or release them explicitly where they matter.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Menus;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;
using Xunit;

namespace Sortie.Game.Tests.Menus;

/// <summary>The fade protocol of the menu views, the launch and departure timeline and the fight lock.</summary>
public sealed class DepartureTests
{
    [Fact]
    public void A_hide_runs_its_callback_after_the_fade_and_a_second_hide_only_replaces_it()
    {
        using var f = new MenuFixture();
        var galaxy = SelectSector.instance!;
        galaxy.Show();
        var order = new List<string>();
        galaxy.Hide(() => order.Add("first"));
        // The callback logs whether the view is still active at the moment it runs. The expected
        // "second:False" thus proves both that the first callback was dropped and that the view
        // went off beforehand.
        galaxy.Hide(() => order.Add("second:" + galaxy.gameObject.activeSelf));
        f.Run(0.45f);
        Assert.Empty(order);
        f.Run(0.1f);
        // Off first, then the one callback of the latest hide; the view shows the next one once.
        Assert.Equal(["second:False"], order);
        // Another second of frames shows that the callback is used up and does not run again.
        f.Run(1f);
        Assert.Single(order);
    }

    [Fact]
    public void The_fade_stalls_while_the_time_scale_is_0()
    {
        using var f = new MenuFixture();
        var info = SectorInfo.instance!;
        info.Show();
        int done = 0;
        info.Hide(() => done++);
        // The scale drops to 0 only after the hide has begun, so this tests a fade that is already
        // under way. Two seconds would be ample for it at normal scale.
        Time.timeScale = 0f;
        f.Run(2f);
        Assert.Equal(0, done);
        Time.timeScale = 1f;
        f.Run(0.7f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_capsule_hide_runs_the_callback_before_it_closes_the_hub()
    {
        using var f = new MenuFixture();
        var capsule = Capsule.instance!;
        capsule.SetIdle();
        f.Run(0.5f);
        var hub = f.Panel<MainUIPanel>();
        Assert.True(hub.isOpen);
        bool hubOpenInCallback = false;
        // The hub's state is captured inside the callback, because after the run it is closed
        // either way and the order could no longer be seen.
        capsule.Hide(() => hubOpenInCallback = hub.isOpen);
        f.Run(0.4f);
        Assert.True(hubOpenInCallback);
        Assert.False(hub.isOpen);
    }

    /// <summary>
    /// The fixture is handed back undisposed because its frames still have to run, so each caller
    /// must take it into a using variable.
    /// </summary>
    private static (MenuFixture f, Capsule capsule) Launched(uint sector, bool cached)
    {
        var f = new MenuFixture();
        var model = GameInfoModel.Instance;
        model.SelectSector = sector;
        model.SelectMode = 1;
        var capsule = Capsule.instance!;
        capsule.SetIdle();
        if (cached)
        {
            // Closing the door builds the model and opening it hides the model again, so the
            // launch then meets one that already exists. Without this step, no model has been
            // built before the launch.
            capsule.CloseDoor(true, 0);
            capsule.CloseDoor(false, 0);
        }
        f.Run(0.5f);
        capsule.FightHandle();
        return (f, capsule);
    }

    /// <summary>
    /// Sector 11 runs with and without a prebuilt model, and sector 15 covers the last departure
    /// planet.
    /// </summary>
    [Theory]
    [InlineData(11u, true)]
    [InlineData(11u, false)]
    [InlineData(15u, false)]
    public void The_departure_changes_scene_once_after_3_3_seconds(uint sector, bool cached)
    {
        var (f, capsule) = Launched(sector, cached);
        using var _ = f;
        var depart = Depart.instance!;
        var info = SectorInfo.instance!;
        // The row's pos counts from 1 and _sectorList from 0, so pos 5 becomes index 4.
        int slot = (int)DataCenter.Instance.getSysVoByID<Sortie.Data.Records.SysSectorData>(sector)!.pos - 1;
        // Exactly one child must stand here whether or not the model existed before, so the launch
        // may not add a second copy.
        Assert.Equal(1, capsule.transform.Find("mecha/1")!.childCount);

        // The runs add up to one clock, and each pair of checks brackets an event: the capsule
        // starts to hide between 1.45 and 1.55, the departure between 2.95 and 3.05, and the scene
        // changes between 3.25 and 3.4. Changing one run shifts all later checks.
        f.Run(1.45f);
        Assert.True(capsule.gameObject.activeSelf);
        Assert.False(depart.gameObject.activeSelf);
        f.Run(0.1f); // 1.55: the capsule fades out
        Assert.True(capsule.isHiding);
        f.Run(0.3f); // 1.85: the departure shows its planet
        Assert.False(capsule.gameObject.activeSelf);
        Assert.True(depart.gameObject.activeSelf);
        Assert.False(info.gameObject.activeSelf);
        for (int i = 0; i < 5; i++) Assert.Equal(i == slot, depart._sectorList[i]!.gameObject.activeSelf);
        Assert.False(depart._sectorList[slot]!.Find("chufa/fly2")!.gameObject.activeSelf);
        f.Run(1.1f); // 2.95
        Assert.False(depart.isHiding);
        f.Run(0.1f); // 3.05
        Assert.True(depart.isHiding);
        f.Run(0.2f); // 3.25
        Assert.Empty(f.Scenes.Changes);
        // Each timer fires on the first frame at or after its time, so the last hop lands within a few frames of 3.3 s.
        f.Run(0.15f); // 3.4
        Assert.False(depart.gameObject.activeSelf);
        // The expected scene number is the sector times 100 plus 1, so sector 11 gives 1101 and
        // sector 15 gives 1501.
        Assert.Equal([sector * 100 + 1], f.Scenes.Changes);
        f.Run(2f);
        Assert.Single(f.Scenes.Changes);
    }

    [Fact]
    public void The_departure_does_not_advance_at_time_scale_0()
    {
        var (f, _) = Launched(11, false);
        using var __ = f;
        Time.timeScale = 0f;
        // Five seconds is longer than the whole departure, so any timer that ignored the time
        // scale would show up as a scene change.
        f.Run(5f);
        Assert.Empty(f.Scenes.Changes);
        Time.timeScale = 1f;
        // The full 3.4 seconds are needed after resuming, because the stopped time counted for
        // nothing.
        f.Run(3.4f);
        Assert.Single(f.Scenes.Changes);
    }

    [Fact]
    public void A_lead_without_a_fly_state_keeps_its_state_and_a_slot_above_5_shows_no_planet()
    {
        using var f = new MenuFixture();
        // The lead is swapped before SetIdle and the launch, so the model that takes part belongs
        // to the new fighter.
        f.Net.Player.fighters[0].fighterID = 2; // role 2001: fight_action_index 0
        var model = GameInfoModel.Instance;
        model.SelectSector = 16; // the black hole's slot 6 has no departure planet
        Capsule.instance!.SetIdle();
        f.Run(0.5f);
        Capsule.instance!.FightHandle();
        // At 1.9 seconds the departure is already on show, so inactive planets mean that none was
        // chosen, not that the view has yet to appear. The scene change must still follow by 3.4
        // seconds.
        f.Run(1.9f);
        Assert.All(Depart.instance!._sectorList, p => Assert.False(p!.gameObject.activeSelf));
        f.Run(1.5f);
        Assert.Equal([1601u], f.Scenes.Changes);
    }

    [Fact]
    public void The_fight_button_sends_one_start_until_a_reply_a_disconnect_or_the_time_out()
    {
        using var f = new MenuFixture();
        var model = GameInfoModel.Instance;
        model.SelectSector = 11;
        model.SelectMode = 1;
        Capsule.instance!.SetIdle();
        f.Run(0.5f);
        var hub = f.Panel<MainUIPanel>();
        // The lock is static and could still be held, which would swallow the first click and
        // spoil the counts.
        MainUIPanel.fightLock.Release();
        // Counts all start requests sent so far, so the expected numbers grow through the test and
        // each blocked click leaves the number unchanged.
        int Starts() => f.Link.Sent.OfType<Sortie.Protocol.Messages.Requests.SectorChallengeSector_C2S_2_2>().Count();
        hub.StartFight(null);
        hub.StartFight(null);
        Assert.Equal(1, Starts());
        // A refused reply unlocks the button.
        f.Link.Deliver(new SectorChallengeSector_S2C_2_2 { code = 5 });
        hub.StartFight(null);
        Assert.Equal(2, Starts());
        // A dropped connection unlocks it too.
        f.Link.isConnect = false;
        // The lock is read while the link is down, and must still be free for the next click once
        // the link is back.
        Assert.False(MainUIPanel.fightLock.isLocked);
        f.Link.isConnect = true;
        hub.StartFight(null);
        Assert.Equal(3, Starts());
        // And so does the time-out of the setting.
        Sortie.Framework.Settings.SetFloat(RequestLock.TimeoutSetting, 0.5f);
        // The third request still holds the lock, so this click sends nothing. The shorter
        // time-out was set after that lock was taken and must apply to it: 0.6 seconds of frames
        // exceed the 0.5 allowed.
        hub.StartFight(null);
        Assert.Equal(3, Starts());
        f.Run(0.6f);
        hub.StartFight(null);
        Assert.Equal(4, Starts());
    }

    /// <summary>
    /// At difficulty 6, 9 chips bring the dialog even with the right lead, while 10 chips let the
    /// request through. A wrong lead stops only mode 2 at difficulty 4; the same lead passes in
    /// mode 1 or at difficulty 3. The difficulty 5 row has the right lead and is sent.
    /// </summary>
    [Theory]
    // mode, difficulty, chips, lead is the required mecha -> what happens
    [InlineData(1u, 0u, 0u, true, "send")]
    [InlineData(2u, 6u, 9u, true, "dialog")]
    [InlineData(1u, 6u, 10u, false, "send")]
    [InlineData(2u, 4u, 0u, false, "notice")]
    [InlineData(2u, 5u, 0u, true, "send")]
    [InlineData(1u, 4u, 0u, false, "send")]
    [InlineData(2u, 3u, 0u, false, "send")]
    public void StartFight_checks_chips_for_difficulty_6_then_the_lead_for_ranked_4_and_5(uint mode, uint diff, uint chips, bool leadMatches, string expected)
    {
        using var f = new MenuFixture();
        var model = GameInfoModel.Instance;
        model.SelectSector = 12;
        model.SelectMode = mode;
        model.SelectDiff = diff;
        f.Net.Player.chips = chips;
        // The fixture's lead counts as mecha 1, so requiring 3 creates the mismatch. The notice
        // text below relies on that 3 through mechaName3.
        f.Net.Sector.modeMecha = leadMatches ? 1u : 3u;
        Capsule.instance!.SetIdle();
        f.Run(0.5f);
        MainUIPanel.fightLock.Release();
        f.Panel<MainUIPanel>().StartFight(null);
        var sent = f.Link.Sent.OfType<Sortie.Protocol.Messages.Requests.SectorChallengeSector_C2S_2_2>().ToList();
        var confirm = f.ui.FindView<ConfirmPanel>();
        switch (expected)
        {
            case "send":
                var start = Assert.Single(sent);
                Assert.Equal((mode, diff, 12u), (start.mode, start.diff, start.sector_id));
                // FindView may give null when no confirm panel exists, and this pattern accepts
                // that as well as a closed panel.
                Assert.False(confirm is { isOpen: true });
                break;
            case "dialog":
            case "notice":
                Assert.Empty(sent);
                Assert.True(confirm!.isOpen);
                // Both refusals use the same panel. The chips dialog shows the pair of buttons for
                // OK and cancel, and the notice must not.
                Assert.Equal(expected == "dialog", confirm.FindChild("okAndCancel")!.activeSelf);
                // The text is checked for the notice only. It names level4 because the one row
                // that expects a notice has difficulty 4, so another such row would need its own
                // level here.
                if (expected == "notice")
                    Assert.Equal(LanguageManager.GetWord("MainUIPanel.wrongMecha", LanguageManager.GetWord("SectorInfoPanel.level4"), ColorUtil.GetBlueStr(LanguageManager.GetWord("mechaName3"))),
                        confirm.FindInChild<Sortie.Framework.UI.UILabel>("content/YOU WILL LOSE YOUR SHIP!")!.text);
                break;
        }
    }
}
