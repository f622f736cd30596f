/*
 * Checks the invitation screen by opening its panel, pushing share information or pressing its
 * handlers, and reading labels, requests, tips and the clipboard. Open draws from the values held
 * by the player at that moment, while Push delivers a server message that an open panel follows.
 * The counters animate, so tests step or run the clock before they compare final texts. The
 * English words come from the shared Social fixture.
 */
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Inventory;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using static Sortie.Game.Tests.Inventory.Social;

namespace Sortie.Game.Tests.Inventory;

/// <summary>The invitation screen: the counts, the claim's checks, the group number and the way back to the hub.</summary>
public sealed class ShareTests
{
    private static SharePanel Open(ShopFixture f)
    {
        f.panels.OpenView<SharePanel>(true);
        return f.panels.FindView<SharePanel>()!;
    }

    /// <summary>
    /// The friend name defaults to empty, so a push that omits it describes a player who has not
    /// claimed yet.
    /// </summary>
    private static void Push(ShopFixture f, uint today, uint total, string friend = "") =>
        f.Deliver(new CommentShareInfo_S2C_9_20 { hasShare = true, friend = friend, today_rewards = today, total_rewards = total });

    [Fact]
    public void Counts_run_from_the_value_last_shown_in_half_a_second_of_real_time_and_a_same_push_changes_nothing()
    {
        using var f = Fixture();
        // With game time stopped, the counter can move only if it runs on unscaled time.
        Time.timeScale = 0f;
        f.net.Player.today_rewards = 30;
        f.net.Player.total_rewards = 400;
        var panel = Open(f);
        var shown = new List<(float At, string Text)>();
        for (int frame = 0; frame < 40; frame++)
        {
            // A sample is stored only when the text changes. Entry 0 is the text before any step
            // and entry 1 the first animated value. Forty frames cover about 0.67 s, enough for
            // the 0.5 s run to finish.
            if (shown.Count == 0 || shown[^1].Text != panel._today_reward!.text) shown.Add((Time.unscaledTime, panel._today_reward!.text));
            f.ui.Step(1f / 60f);
        }
        // From −1 on the first showing: the first step's value is −1 + 31 × ease(step ÷ 0.5 s).
        float first = Sortie.Framework.Tweening.Eases.Value(-1f, 30f, (1f / 60f) / 0.5f, Sortie.Framework.Tweening.Ease.OutExpo);
        Assert.Equal(first.ToString("F0", System.Globalization.CultureInfo.InvariantCulture), shown[1].Text);
        Assert.Equal("30", shown[^1].Text);
        Assert.InRange(shown[^1].At - shown[1].At, 0.2f, 0.52f); // out-expo: the last units come late in the 0.5 s
        // The initial text is skipped, and the rest must already be in ascending order: the count
        // never runs backwards.
        var values = shown.Skip(1).Select(s => int.Parse(s.Text, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(values.Order(), values);
        Assert.Equal("400", panel._total_reward!.text);

        // Any write to the label would replace the marker, so its survival shows that equal
        // numbers start no new count. The later push of 45 proves the label still follows changes.
        panel._today_reward!.text = "marker";
        Push(f, 30, 400);
        f.Run(0.6f);
        Assert.Equal("marker", panel._today_reward.text);
        Push(f, 45, 400);
        f.Run(0.6f);
        Assert.Equal(("45", 45), (panel._today_reward.text, panel._today_reward_value));
    }

    /// <summary>
    /// The first row breaks both rules and expects the friend tip, which fixes the order of the
    /// checks. The last row carries spaces and a colour tag, and both must reach the request
    /// untouched.
    /// </summary>
    public static TheoryData<string, string, string?> Claims => new()
    {
        // friend already set, typed name → tip word, or null when 9_22 goes out with the name as typed
        { "Nova", "", "SharePanel.hasget" },
        { "Nova", "Kestrel", "SharePanel.hasget" },
        { "", "", "SharePanel.inputname" },
        { "", "Kestrel", null },
        { "", "  [FF0000]Vanta ", null },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void The_claim_checks_the_friend_then_the_input_and_sends_the_name_as_typed(string friend, string typed, string? tip)
    {
        using var f = Fixture();
        f.net.Player.friend = friend;
        var panel = Open(f);
        panel._uiInput!.value = typed;
        panel.RewardHandle(null);
        if (tip is null)
        {
            Assert.Equal(typed, Assert.Single(f.Sent<CommentInvite_C2S_9_22>()).name);
            Assert.Empty(Tips(f));
        }
        else
        {
            // A refused claim sends nothing at all and shows exactly one tip.
            Assert.Empty(f.link.Sent);
            Assert.Equal([Word(tip)], Tips(f));
        }
    }

    [Fact]
    public void The_group_button_puts_the_group_number_on_the_clipboard_and_says_so()
    {
        using var f = Fixture();
        Sortie.Game.Platform.PlatformManager.Instance.Init(isDebug: true, isTolvarin: false); // the desktop's test platform
        var panel = Open(f);
        Clipboard.SetText("before");
        panel.QQlinkHandle(null);
        Assert.Equal(SharePanel.DefaultGroupNumber, Clipboard.GetText());
        Assert.Equal([Word("SharePanel.copy")], Tips(f));
        // The setting changes while the same panel stays open, so the number must be read at each
        // press and not kept from opening.
        Settings.SetString(SharePanel.GroupSetting, "123 456");
        panel.QQlinkHandle(null);
        Assert.Equal("123 456", Clipboard.GetText());
    }

    /// <summary>
    /// BackHandle and Close both end in a hidden panel, and only the first asks for the hub. The
    /// hub call has to wait for the close to finish, so it is checked before and after the clock
    /// runs.
    /// </summary>
    [Fact]
    public void Back_opens_the_hub_once_the_close_has_ended_and_close_alone_does_not()
    {
        using var f = Fixture();
        var menu = new FakeMenu();
        InventoryHooks.Current.Menu = menu;
        var panel = Open(f);
        f.Run(0.5f);
        panel.BackHandle();
        Assert.True(panel.isClosing);
        Assert.DoesNotContain("OpenHub", menu.calls);
        f.Run(1f);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(["OpenHub"], menu.calls.Where(c => c == "OpenHub"));
        Open(f);
        f.Run(0.5f);
        panel.Close(null);
        f.Run(1f);
        // The count is still the one call from the earlier BackHandle, so Close added none.
        Assert.Single(menu.calls, c => c == "OpenHub");
        // Closed, it no longer follows the pushes.
        Push(f, 99, 99);
        f.Run(0.6f);
        Assert.NotEqual("99", panel._today_reward!.text);
    }
}
