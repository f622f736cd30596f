/*
 * Exercises the confirm dialog, the mask, the loading screen, the rule dialog and the timed
 * warning. Each test builds a UiFixture, takes its view from f.ui with GetView, calls the view or
 * its buttons' handlers, and reads the state of the view and its children. Closing and fading take
 * time, so tests move the game clock with RunSeconds between a call and its check; isOpen and the
 * object's activeSelf need not change together. Children are found by their path in the view's
 * tree, so these paths must match the layout.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class DialogTests
{
    private static UILabel Label(PanelBase p, string path) => p.FindInChild<UILabel>(path)!;

    [Fact]
    public void Confirm_with_cancel_shows_both_buttons_and_their_captions()
    {
        using var f = new UiFixture();
        var dialog = f.ui.GetView<ConfirmPanel>()!;
        // The question and the title are shown as given, while the two button captions are word
        // keys that LanguageManager turns into text.
        dialog.Show("Spend 5?", true, null, null, "ConfirmPanel.go", "ConfirmPanel.no", 18, "Store");
        Assert.True(dialog.FindChild("okAndCancel")!.activeSelf);
        Assert.False(dialog.FindChild("ok")!.activeSelf);
        Assert.Equal("Spend 5?", Label(dialog, "content/YOU WILL LOSE YOUR SHIP!").text);
        Assert.Equal("Store", Label(dialog, "title").text);
        Assert.Equal(LanguageManager.GetWord("ConfirmPanel.go"), Label(dialog, "okAndCancel/bt_OK/OK").text);
        Assert.Equal(LanguageManager.GetWord("ConfirmPanel.no"), Label(dialog, "okAndCancel/bt_CANCEL/CANCEL").text);
    }

    [Fact]
    public void Confirm_without_cancel_captions_only_the_single_button()
    {
        using var f = new UiFixture();
        var dialog = f.ui.GetView<ConfirmPanel>()!;
        dialog.Show("x", false, null, null, "ConfirmPanel.try");
        Assert.False(dialog.FindChild("okAndCancel")!.activeSelf);
        Assert.True(dialog.FindChild("ok")!.activeSelf);
        Assert.Equal(LanguageManager.GetWord("ConfirmPanel.try"), Label(dialog, "ok/bt_OK/OK").text);
        // No caption was passed for cancel, so its label reads the ConfirmPanel.cancel word even
        // though its group is hidden.
        Assert.Equal(LanguageManager.GetWord("ConfirmPanel.cancel"), Label(dialog, "okAndCancel/bt_CANCEL/CANCEL").text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_closes_the_dialog_first_then_runs_its_action(bool ok)
    {
        using var f = new UiFixture();
        var dialog = f.ui.GetView<ConfirmPanel>()!;
        var trace = new List<string>();
        // Each action records isOpen at the moment it runs, so "open=False" shows that the close
        // came first. A trace of one entry also shows that the other button's action did not run.
        dialog.Show("q", true, () => trace.Add("ok open=" + dialog.isOpen), () => trace.Add("cancel open=" + dialog.isOpen));
        if (ok) dialog.OKHandle(); else dialog.CancelHandle();
        Assert.Equal([(ok ? "ok" : "cancel") + " open=False"], trace);
        Assert.True(dialog.isClosing);
    }

    [Fact]
    public void A_second_tap_during_the_close_animation_runs_nothing_more()
    {
        using var f = new UiFixture();
        var dialog = f.ui.GetView<ConfirmPanel>()!;
        f.host.RunSeconds(0.3f);
        int oks = 0, cancels = 0;
        dialog.Show("q", true, () => oks++, () => cancels++);
        var button = dialog.FindChild("okAndCancel/bt_OK")!;
        UIEventListener.Get(button).onClick!(button);
        Assert.True(dialog.gameObject.activeSelf); // still closing
        // The handler is called directly, so this tap arrives while the dialog is still closing.
        // The first OK has used up both actions: this tap, the cancel after it and the OK after
        // the animation must leave the counts at 1 and 0.
        UIEventListener.Get(button).onClick!(button);
        dialog.CancelHandle();
        f.host.RunSeconds(0.5f);
        dialog.OKHandle();
        Assert.Equal((1, 0), (oks, cancels));
    }

    [Fact]
    public void A_second_confirm_replaces_the_first_and_an_action_may_reopen_the_dialog()
    {
        using var f = new UiFixture();
        var dialog = f.ui.GetView<ConfirmPanel>()!;
        var trace = new List<string>();
        dialog.Show("first", true, () => trace.Add("first"));
        // This Show replaces the first one's text and its action, so "first" never enters the
        // trace. Its own action calls Show from within OKHandle, when the close has already begun.
        dialog.Show("second", false, () => dialog.Show("third", false, () => trace.Add("third")));
        Assert.Equal("second", Label(dialog, "content/YOU WILL LOSE YOUR SHIP!").text);
        dialog.OKHandle();
        Assert.True(dialog.isOpen); // reopened by the action: the pending close is abandoned
        // A full second is longer than the close animation, so an abandoned close that still ran
        // would have hidden the object by now.
        f.host.RunSeconds(1f);
        Assert.True(dialog.gameObject.activeSelf);
        dialog.OKHandle();
        Assert.Equal(["third"], trace);
    }

    /// <summary>
    /// The action runs after any close, so it sees isOpen as the opposite of needClose: true for
    /// the mask that stays, false for the one that closes.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, 0f)]
    public void The_mask_fades_then_runs_its_action_once(bool show, bool needClose, float alpha)
    {
        using var f = new UiFixture();
        var mask = f.ui.GetView<MaskPanel>()!;
        var trace = new List<bool>();
        if (show) mask.TweenToShow(0.3f, needClose, () => trace.Add(mask.isOpen));
        else mask.TweenToHide(0.3f, needClose, () => trace.Add(mask.isOpen));
        // After 0.1 s the 0.3 s fade is still under way and nothing may have run; 0.6 s in total
        // is well past its end.
        f.host.RunSeconds(0.1f);
        Assert.Empty(trace);
        f.host.RunSeconds(0.5f);
        Assert.Equal([!needClose], trace);
        Assert.Equal(alpha, mask.GetComponent<TweenAlpha>()!.value, 3);
        // The stored action is cleared once it has run, which leaves nothing to run a second time.
        Assert.Null(mask.complete);
    }

    /// <summary>
    /// A type 1 scene draws from its own list without the first picture, unless that is the only
    /// one. A type 0 scene after a type 1 scene takes the first picture of that earlier scene's
    /// list; with no scene before it, it draws from its own list like type 1. An empty list gives
    /// an empty name.
    /// </summary>
    public static TheoryData<uint, string[], uint?, string[], string[]> Pictures => new()
    {
        // type, loading list, previous type (null: none), previous list, possible pictures
        { 1u, ["a", "b", "c"], null, [], ["b", "c"] },
        { 0u, ["m1", "m2"], 1u, ["a", "b"], ["a"] },
        { 0u, ["m1", "m2"], null, [], ["m2"] },
        { 1u, ["only"], null, [], ["only"] },
        { 1u, [], null, [], [""] },
        { 0u, ["m1"], 1u, [], [""] },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_loading_picture(uint type, string[] list, uint? previousType, string[] previousList, string[] possible)
    {
        using var f = new UiFixture();
        var loading = f.ui.GetView<LoadingPanel>()!;
        if (previousType is { } pt) loading.EnterMap(new SysSceneData { type = pt, loading = [.. previousList] });
        // Draws repeat; a first menu entry without a previous scene happens once.
        int draws = type == 0 && previousType is null ? 1 : 10;
        for (int i = 0; i < draws; i++)
        {
            var row = new SysSceneData { type = type, loading = [.. list], loading_content = "LoadingPanel.battle" };
            // EnterMap treats the scene entered last as the previous one, so the earlier scene is
            // entered again before each repeat. Otherwise the second draw would follow the row
            // under test.
            if (i > 0 && previousType is { } again) loading.EnterMap(new SysSceneData { type = again, loading = [.. previousList] });
            loading.EnterMap(row);
            Assert.Contains(loading.pictureName, possible);
        }
        Assert.Equal(LanguageManager.GetWord("LoadingPanel.battle"), Label(loading, "go/Loading/label1").text);
    }

    [Theory]
    [InlineData(0u, true, true)]
    [InlineData(1u, true, false)]
    [InlineData(2u, false, false)]
    public void The_loading_screen_shows_tips_and_the_animated_group_by_scene_type(uint type, bool tips, bool animated)
    {
        using var f = new UiFixture();
        var loading = f.ui.GetView<LoadingPanel>()!;
        loading.EnterMap(new SysSceneData { type = type, loading = ["loading_01", "loading_02"] });
        Assert.Equal(tips, loading.FindChild("go/label2")!.activeSelf);
        Assert.Equal(animated, loading.FindChild("go/LoadingAnimat")!.activeSelf);
        Assert.NotNull(loading.FindInChild<UITexture>("go/Loading/Loading")!.mainTexture);
    }

    [Fact]
    public void The_loading_screen_counts_as_open_until_its_fade_ends()
    {
        using var f = new UiFixture();
        var loading = f.ui.GetView<LoadingPanel>()!;
        f.ui.CloseView<LoadingPanel>(true, null);
        // Right after CloseView the loading screen still reports itself open, whereas the confirm
        // dialog reports closed as soon as a button is handled. Code that waits on isOpen
        // therefore waits for the whole fade.
        Assert.True(loading.isOpen);
        f.host.RunSeconds(0.5f);
        Assert.False(loading.isOpen);
        Assert.False(loading.gameObject.activeSelf);
    }

    [Fact]
    public void The_loading_background_is_opaque_black_after_its_fade_and_on_the_next_open()
    {
        using var f = new UiFixture();
        var loading = f.ui.GetView<LoadingPanel>()!;
        var bg = loading.FindInChild<UISprite>("beijing_0")!;
        Assert.Equal(Color.black, bg.color);
        // Just after opening, the content group stands at alpha 0.2 while the background behind it
        // is already opaque.
        Assert.Equal(0.2f, loading.FindChild("go")!.GetComponent<TweenAlpha>()!.value, 3);
        f.host.RunSeconds(0.5f);
        f.ui.CloseView<LoadingPanel>(true, null);
        f.host.RunSeconds(0.15f);
        // 0.15 s falls in the middle of the closing fade; the wide range avoids depending on the
        // exact curve.
        Assert.InRange(bg.alpha, 0.1f, 0.9f);
        f.host.RunSeconds(0.5f);
        Assert.False(loading.gameObject.activeSelf);
        Assert.Equal(Color.black, bg.color);
        // The tween must be off and the colour full again before the next open. One left running
        // could write a faded alpha in the first frames, which the five 2 ms steps below would
        // catch.
        Assert.False(bg.GetComponent<TweenAlpha>()!.enabled);
        f.ui.OpenView<LoadingPanel>(true);
        for (int i = 0; i < 5; i++)
        {
            f.Step(0.002f);
            Assert.Equal(1f, bg.alpha);
        }
    }

    [Fact]
    public void The_rule_dialog_shows_the_words_of_its_type_and_closes_on_OK()
    {
        using var f = new UiFixture();
        var rule = f.ui.GetView<RulePanel>()!;
        // The number selects the word key: type 2 shows RulePanel.content2.
        rule.SetContent(2);
        Assert.Equal(LanguageManager.GetWord("RulePanel.content2"), Label(rule, "content/content1").text);
        // The text must hold a real line break character, not a backslash followed by an n.
        Assert.Contains('\n', Label(rule, "content/content1").text);
        var ok = rule.FindChild("ok/bt_OK")!;
        UIEventListener.Get(ok).onClick!(ok);
        Assert.False(rule.isOpen);
    }

    [Fact]
    public void The_warning_shows_its_content_after_half_a_second_and_closes_3_seconds_later()
    {
        using var f = new UiFixture();
        var warning = f.ui.GetView<WarningPanel>()!;
        var content = warning.FindChild("content")!;
        Assert.False(content.activeSelf);
        // The content is due at 0.5 s and the close 3 s after that, at 3.5 s. The checks fall at
        // 0.6 s (shown), 3.4 s (still open) and 3.8 s (closed and inactive).
        f.host.RunSeconds(0.6f);
        Assert.True(content.activeSelf);
        f.host.RunSeconds(2.8f);
        Assert.True(warning.isOpen);
        f.host.RunSeconds(0.4f);
        Assert.False(warning.isOpen);
        Assert.False(warning.gameObject.activeSelf);
    }
}
