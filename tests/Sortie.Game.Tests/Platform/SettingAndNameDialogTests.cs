/*
 * Checks the settings, gift-code and nickname dialogs through their widgets: what a control writes
 * to the player's record, to the stored settings and to the service behind it, and what a dialog
 * sends and does on the reply. A fake link collects outgoing messages and delivers replies, and a
 * fake shell collects tips. Time passes when a test steps frames, so Open and Close run half a
 * second to let a dialog finish its change of state. A dialog instance is kept between openings,
 * and several tests hold on to it across a close.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Platform;
using Sortie.Game.Tests.Foundation;
using Sortie.Game.Tests.Net;
using Sortie.Protocol.Messages;
using Sortie.Protocol.Messages.Requests;
using Sortie.Protocol.Records;

namespace Sortie.Game.Tests.Platform;

/// <summary>The settings, gift-code and nickname dialogs with the shipped templates, on a manual clock.</summary>
public sealed class SettingAndNameDialogTests : IDisposable
{
    private readonly UiFixture _f = new();
    private readonly FakeLink _link = new();
    private readonly FakeShell _shell = new();
    private readonly NetContext _net;

    public SettingAndNameDialogTests()
    {
        _net = NetContext.Init(_link, _shell);
        _net.Player.id = 5;
        // A starting point with both volumes full and the switches named here on. Fields left out,
        // such as relativeNum and lan, keep their defaults, and tests change what they need before
        // opening the dialog.
        _net.Player.settingVo = new PSetting
        {
            BMGValue = 100, BMGEnable = true, ETGValue = 100, ETGEnable = true, relativeCTL = true, quality = 1,
            showRecord = true, showMecha = true, singleLeft = true, pandola = true,
        };
    }

    public void Dispose() => _f.Dispose();

    private PSetting Record => _net.Player.settingVo!;

    /// <summary>
    /// Many steps of 0.05 seconds, not one long one, so that opening and closing pass through their
    /// states frame by frame; half a second is about ten frames.
    /// </summary>
    private void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.05f) _f.Step(0.05f);
    }

    /// <summary>
    /// Whatever the dialog should show must be set in the record before this call. The check on
    /// isOpen stops a test early if the dialog has not finished opening.
    /// </summary>
    private T Open<T>() where T : PanelBase
    {
        _f.ui.OpenView<T>(true);
        Run(0.5f);
        var panel = _f.ui.FindView<T>()!;
        Assert.True(panel.isOpen);
        return panel;
    }

    private void Close<T>() where T : PanelBase
    {
        _f.ui.CloseView<T>(true, null);
        Run(0.5f);
    }

    /// <summary>
    /// A percent turned into a slider position and cut back to a whole number can lose one: in
    /// double arithmetic 0.29 * 100 is just under 29 and truncates to 28. Ten openings would let
    /// such a loss add up.
    /// </summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(29u)]
    [InlineData(53u)]
    [InlineData(57u)]
    [InlineData(99u)]
    [InlineData(100u)]
    public void Stored_percents_survive_any_number_of_openings(uint percent)
    {
        Record.BMGValue = Record.ETGValue = Record.relativeNum = percent;
        for (int i = 0; i < 10; i++)
        {
            Open<SettingPanel>();
            Close<SettingPanel>();
        }
        Assert.Equal((percent, percent, percent), (Record.BMGValue, Record.ETGValue, Record.relativeNum));
        // a stored value is written again only when its widget moved; it never changes
        int p = (int)percent;
        // GetInt returns its second argument when the key is absent, so an unwritten key passes
        // and a wrong stored value fails.
        Assert.Equal((p, p, p), (Settings.GetInt(SettingController.BMGVALUE, p), Settings.GetInt(SettingController.ETGVALUE, p), Settings.GetInt(SettingController.RELATIVEVALUE, p)));
    }

    [Fact]
    public void Each_control_writes_the_record_the_stored_setting_and_its_service()
    {
        var panel = Open<SettingPanel>();
        // The record takes whole percents cut down, not rounded: 0.555 becomes 55. The sound
        // manager gets the slider's exact position.
        panel._bmgSlider!.value = 0.555f;
        Assert.Equal(55u, Record.BMGValue);
        Assert.Equal(55, Settings.GetInt(SettingController.BMGVALUE, -1));
        Assert.Equal(0.555f, SoundManager.Instance.SceneVolumn, 3);
        panel._etgToggle!.value = false;
        // The toggle means enabled and the sound manager holds mute, so the value is inverted on
        // the way. The fallback of -1 proves that the 0 was really written.
        Assert.Equal((false, 0, true), (Record.ETGEnable, Settings.GetInt(SettingController.ETGENABLE, -1), SoundManager.Instance.EffectMute));

        panel._relativeSlider!.value = 0.5f;
        // The slider's position and the steering value have different scales: 0.5 is stored as 50
        // but shown and applied as 2, and position 0 shows 1.
        Assert.Equal("2", panel._relativeNum!.text);
        Assert.Equal((50u, 50), (Record.relativeNum, Settings.GetInt(SettingController.RELATIVEVALUE, -1)));
        Assert.Equal(2f, HeroSteeringValue(), 3);

        // steering off hides the sensitivity row; on shows it again with the old value
        panel._relativeCTLOff!.value = true;
        Assert.False(Record.relativeCTL);
        Assert.False(panel._relativeValue!.activeSelf);
        panel._relativeCTLOn!.value = true;
        Assert.True(panel._relativeValue.activeSelf);
        Assert.Equal(0.5f, panel._relativeSlider.value, 3);

        int sideChanges = 0;
        // Added right before the switch, so earlier events are not counted. The number raised is
        // left open; one or more will do.
        CommonDispatcher.Instance.addEventListener(CommonEnum.SINGLE_STATUS_CHANGE, _ => sideChanges++);
        panel._singleRight!.value = true;
        Assert.Equal((false, 0), (Record.singleLeft, Settings.GetInt(SettingController.SINGLELEFT, -1)));
        Assert.True(sideChanges > 0);

        // Quality is stored counting from 1 and the toggles from 0, so the toggle at index 2
        // stores 3.
        panel._quality[2].value = true;
        Assert.Equal((3, 3), (Record.quality, Settings.GetInt(SettingController.QUALITY, -1)));
        panel._pandolaOff!.value = true;
        Assert.Equal((false, 0), (Record.pandola, Settings.GetInt(SettingController.PANDOLA, -1)));
    }

    private static float HeroSteeringValue() => Sortie.Game.Player.HeroSteering.Current.controlValue;

    [Fact]
    public void The_defaults_button_stores_the_start_up_defaults_with_high_quality()
    {
        // Values away from the defaults, so that the button has something to put back.
        Record.BMGValue = 20; Record.BMGEnable = false; Record.relativeNum = 80; Record.relativeCTL = false;
        Record.quality = 3; Record.single = true; Record.singleLeft = false; Record.showMecha = false; Record.pandola = false; Record.lan = 2;
        var panel = Open<SettingPanel>();
        panel.ClickDefault();
        // stored, or left at the start-up default where the widget already stood there
        var expected = new Dictionary<string, int>
        {
            [SettingController.BMGVALUE] = 100, [SettingController.BMGENABLE] = 1, [SettingController.ETGVALUE] = 100, [SettingController.ETGENABLE] = 1,
            [SettingController.RELATIVECTL] = 1, [SettingController.RELATIVEVALUE] = 0, [SettingController.QUALITY] = 1, [SettingController.LANGUAGE] = 0,
            [SettingController.SHOWRECORD] = 1, [SettingController.SHAKE] = 1, [SettingController.SMART_SKILL] = 0, [SettingController.SINGLELEFT] = 1,
            [SettingController.PANDOLA] = 1,
        };
        // The expected value doubles as the fallback, so a key that was not written counts as
        // being at its default.
        foreach (var (key, value) in expected) Assert.True(Settings.GetInt(key, value) == value, $"{key}: {Settings.GetInt(key, value)}, expected {value}");
        Assert.Equal(100u, Record.BMGValue);
        Assert.Equal("1", panel._relativeNum!.text);
        Assert.Equal(0, Record.lan);
    }

    [Fact]
    public void A_record_out_of_range_opens_at_the_nearest_limit_and_is_stored_so()
    {
        // Both lie past the last choice. Quality 7 falls back to the third toggle and is stored as
        // 3; language counts from 0, so 9 becomes index 4 and is stored as 4.
        Record.quality = 7;
        Record.lan = 9;
        var panel = Open<SettingPanel>();
        Assert.True(panel._quality[2].value);
        Assert.True(panel._lan[4].value);
        // Nothing was clicked: opening the dialog was enough to store the corrected values, as the
        // fallback of -1 shows.
        Assert.Equal((3, 4), (Settings.GetInt(SettingController.QUALITY, -1), Settings.GetInt(SettingController.LANGUAGE, -1)));
        Assert.Contains(_f.host.log.Entries, e => e.ToString().Contains("quality 7"));
    }

    [Fact]
    public void Row_captions_take_27_outside_English_and_the_gift_button_follows_the_server_flag()
    {
        GameInfoModel.Instance.showGift = false;
        var panel = Open<SettingPanel>();
        Assert.All(panel.GetComponentsInChildren<UILabel>(true).Where(l => l.gameObject.name == "name"), l => Assert.Equal(27, l.fontSize));
        Assert.False(panel.FindChild("bt_gift")!.activeSelf);
        Close<SettingPanel>();
        // The flag is read when the dialog opens, so a change takes a close and a new opening to
        // show.
        GameInfoModel.Instance.showGift = true;
        Open<SettingPanel>();
        Assert.True(panel.FindChild("bt_gift")!.activeSelf);
    }

    /// <summary>
    /// Taps the screen at the widget's centre instead of calling its handler. The raycast comes
    /// first so that a covered widget fails with the name of what lies on top, and the run
    /// afterwards lets the tap take effect.
    /// </summary>
    private void Tap(PanelBase panel, string path)
    {
        _f.Step();
        var widget = panel.FindInChild<UIWidget>(path) ?? throw new InvalidOperationException($"{panel.GetType().Name} has no widget {path}");
        var point = widget.screenRect.center;
        Assert.True(UICamera.Raycast(point) == widget.gameObject, $"{path} is not on top at its centre (found {UICamera.Raycast(point)?.name ?? "nothing"})");
        _f.host.Tap(point);
        Run(0.3f);
    }

    // One line at the template's size: neither wrapped nor shrunk to fit its box.
    private static void AssertWordFits(PanelBase panel, string path, string key)
    {
        var label = panel.FindInChild<UILabel>(path)!;
        string word = LanguageManager.GetWord(key);
        // A missing word would match an empty label and fit any box, so it is ruled out before the
        // comparison.
        Assert.False(string.IsNullOrEmpty(word), key);
        Assert.Equal(word, label.text);
        Assert.True(label.lineCount == 1 && label.finalFontSize == label.fontSize && label.printedSize.X <= label.width,
            $"{path} \"{word}\" ({label.printedSize.X} at {label.finalFontSize}) does not fit {label.width} at {label.fontSize}");
    }

    public static TheoryData<int> Languages => new() { 0, 1, 2, 3, 4 };

    /// <summary>Every caption and switch of the dialog in the language picked there, and the gift code's hint.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_row_and_the_gift_hint_speak_the_picked_language_and_fit(int index)
    {
        // The entry script the client always runs holds the language; inactive here, so its start-up stays out.
        var entry = new GameObject("entry");
        entry.SetActive(false);
        API.main = entry.AddComponent<Main>();
        // Must be set before the dialog opens, or the gift button tapped further down would be
        // hidden.
        GameInfoModel.Instance.showGift = true;
        var panel = Open<SettingPanel>();
        // The buttons are named from 1 while languages count from 0, so index 4 taps rows/lan/5.
        Tap(panel, "rows/lan/" + (index + 1));
        Assert.Equal(index, (int)API.main.LanguageType);

        (string Path, string Key)[] rows =
        [
            ("rows/smart/name", "SettingPanel.smart"), ("rows/side/name", "SettingPanel.side"), ("rows/pandola/name", "SettingPanel.pandola"),
            ("rows/mecha/name", "SettingPanel.showmecha"),
            ("rows/steer/on/label", "SettingPanel.open"), ("rows/steer/off/label", "SettingPanel.close"),
            ("rows/smart/on/label", "SettingPanel.open"), ("rows/smart/off/label", "SettingPanel.close"),
            ("rows/pandola/on/label", "SettingPanel.open"), ("rows/pandola/off/label", "SettingPanel.close"),
            ("rows/mecha/on/label", "SettingPanel.open"), ("rows/mecha/off/label", "SettingPanel.close"),
            ("rows/side/left/label", "SettingPanel.left"), ("rows/side/right/label", "SettingPanel.right"),
        ];
        foreach (var (path, key) in rows) AssertWordFits(panel, path, key);

        Tap(panel, "bt_gift");
        var gift = _f.ui.FindView<GiftPanel>()!;
        Assert.True(gift.isOpen);
        // The hint is checked twice: as the input's default text, which shows while the field is
        // empty, and as the label actually drawn.
        Assert.Equal(LanguageManager.GetWord("GiftPanel.input"), gift._uiInput!.defaultText);
        AssertWordFits(gift, "input/label", "GiftPanel.input");
    }

    [Fact]
    public void A_gift_code_is_sent_as_typed_once_until_its_reply_and_an_empty_field_sends_nothing()
    {
        var panel = Open<GiftPanel>();
        panel.BindHandle();
        Assert.Empty(_link.Sent);
        panel._uiInput!.value = "  WELCOME ";
        panel.BindHandle();
        // The first request is still waiting for its reply, so this second call must send nothing.
        panel.BindHandle();
        // The spaces around the code are kept; nothing trims what was typed.
        Assert.Equal("  WELCOME ", Assert.IsType<CommentGift_C2S_9_4>(Assert.Single(_link.Sent)).cdkey);
        // a refusal keeps the dialog and the text; the next tap sends again
        _link.Deliver(new CommentGift_S2C_9_4 { code = 404 });
        Assert.True(panel.isOpen);
        panel.BindHandle();
        // The refusal ended the wait, so the same text goes out again and two messages have been
        // sent in all.
        Assert.Equal(2, _link.Sent.Count);
        _link.Deliver(new CommentGift_S2C_9_4 { code = 0 });
        Run(0.5f);
        Assert.False(panel.isOpen);
        Open<GiftPanel>();
        // An accepted code is not offered again: the same dialog opens with an empty field.
        Assert.Equal("", panel._uiInput.value);
    }

    [Theory]
    [InlineData("", "SetNamePanel.noinputtips")]
    [InlineData("ace坏蛋pilot", "SetNamePanel.noright")]
    public void A_name_failing_a_check_shows_its_tip_and_sends_nothing(string name, string tipKey)
    {
        // Two words parted by the Chinese comma. The second case has the first word in the middle
        // of the name, so a match inside a longer text must count.
        FilterManager.Instance.SetWords("坏蛋、傻");
        var panel = Open<SetNamePanel>();
        panel.content!.value = name;
        panel.SendComment();
        Assert.Empty(_link.Sent);
        // Single also checks that one failed name gives one tip.
        Assert.Equal(LanguageManager.GetWord(tipKey), Assert.Single(_shell.Tips));
    }

    [Fact]
    public void An_accepted_name_runs_the_success_action_once_after_the_close_and_only_for_the_same_login()
    {
        FilterManager.Instance.SetWords("坏蛋");
        var panel = Open<SetNamePanel>();
        int success = 0, back = 0;
        // The first action is for going back, the second for success; the counters show which ran
        // and how often.
        panel.Show(() => back++, () => success++);
        panel.content!.value = "Ace";
        panel.SendComment();
        // Sent while the first request is unanswered, so it must not add a second message.
        panel.SendComment();
        Assert.Equal("Ace", Assert.IsType<LoginRegisterName_C2S_1_10>(Assert.Single(_link.Sent)).name);
        _link.Deliver(new LoginRegisterName_S2C_1_10 { code = 0, name = "Ace" });
        // The name is set as soon as the reply arrives, while the success action waits for the
        // close to end.
        Assert.Equal("Ace", _net.Player.name);
        Assert.False(panel.isOpen);
        Assert.Equal(0, success); // not before the close state has ended
        Run(0.5f);
        Assert.Equal((1, 0), (success, back));
        Assert.Equal("Ace", _net.Player.name);

        // actions stored for one login do not run for the next player
        Open<SetNamePanel>();
        // The player changes from 5 to 6 while the dialog is open, so the actions stored under the
        // first login must not run on BackHandle.
        _net.Player.id = 6;
        panel.BackHandle();
        Run(0.5f);
        Assert.Equal((1, 0), (success, back));
        // the name stays typed between openings
        Open<SetNamePanel>();
        // Unlike the gift code, the name is still there when the dialog opens again.
        Assert.Equal("Ace", panel.content.value);
    }
}
