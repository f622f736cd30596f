/*
 * Ties each widget of the dialog to one handler and keeps the two in step through the player's
 * settings record. Awake looks up the widgets by path and attaches the handlers; OpenView then
 * calls Refresh, which pushes the record into the widgets. From there control runs the other way:
 * a widget that changes calls its handler, which reads the widget, updates the record and stores
 * the value under a SettingController key. Refresh and ClickDefault rely on that same path, so
 * neither writes the record directly. A widget the template lacks stays null or out of its list,
 * and the other rows go on working.
 */
using System.Globalization;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Records;

namespace Sortie.Game.Platform;

/// <summary>
/// The settings dialog: every control writes the player's settings record, the stored setting and,
/// where it acts at once, the service that uses it. Nothing goes to the server.
/// </summary>
public sealed class SettingPanel : PanelBase
{
    /// <summary>
    /// Played by the steering handler only; the other handlers here make no sound of their own.
    /// </summary>
    public const string ToggleSound = "Music/Effect/ui/ui_biaoqian_anniu_1";

    /// <summary>Radio groups of the dialog's toggles; unique in the UI system.</summary>
    private const int GroupSteer = 9101, GroupRecord = 9102, GroupMecha = 9103, GroupSmart = 9104, GroupSide = 9105,
        GroupPandola = 9106, GroupQuality = 9107, GroupLanguage = 9108;

    /// <summary>
    /// Filled in Awake and null when the template has no such widget, so each use needs a null
    /// check.
    /// </summary>
    public UISlider? _bmgSlider, _etgSlider, _relativeSlider;
    public UIToggle? _bmgToggle, _etgToggle;
    public UIToggle? _relativeCTLOn, _relativeCTLOff, _recordOn, _recordOff, _mechaOn, _mechaOff;
    public UIToggle? _singleOn, _singleOff, _singleLeft, _singleRight, _pandolaOn, _pandolaOff;
    public readonly List<UIToggle> _quality = new();
    public readonly List<UIToggle> _lan = new();
    public GameObject? _relativeValue;
    public UILabel? _relativeNum;
    private GameObject? _giftButton;
    private GameObject? _recordRow;

    public override int GetLayer() => LayerManager.TopUILayer;

    /// <summary>
    /// Creates the record on first use and keeps it in PlayerVo, so the handlers and Refresh work
    /// on one shared object rather than a copy held by this panel.
    /// </summary>
    private static PSetting Record => PlayerVo.Instance.settingVo ??= new PSetting();

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        // Music and effect pass group 0, which leaves them as independent switches; the on/off
        // pairs below each pass a group number of their own.
        _bmgSlider = Slider("rows/music/slider", OnMusicSlider);
        _bmgToggle = Toggle("rows/music/toggle", 0, _ => OnMusicSwitch());
        _etgSlider = Slider("rows/effect/slider", OnEffectSlider);
        _etgToggle = Toggle("rows/effect/toggle", 0, _ => OnEffectSwitch());
        (_relativeCTLOn, _relativeCTLOff) = Pair("rows/steer", "on", "off", GroupSteer, OnSteer);
        _relativeValue = FindChild("rows/sensitivity");
        _relativeSlider = Slider("rows/sensitivity/slider", OnSensitivity);
        _relativeNum = FindInChild<UILabel>("rows/sensitivity/value");
        (_recordOn, _recordOff) = Pair("rows/record", "on", "off", GroupRecord, OnRecord);
        (_mechaOn, _mechaOff) = Pair("rows/mecha", "on", "off", GroupMecha, OnShowMecha);
        (_singleOn, _singleOff) = Pair("rows/smart", "on", "off", GroupSmart, OnSmartSkill);
        (_singleLeft, _singleRight) = Pair("rows/side", "left", "right", GroupSide, OnSide);
        (_pandolaOn, _pandolaOff) = Pair("rows/pandola", "on", "off", GroupPandola, OnPandola);
        // Paths count from 1 while the list counts from 0, so rows/quality/1 is _quality[0] and
        // stands for record value 1. This match between position and value needs all three toggles
        // to be found, because a missing one is not added.
        for (int i = 1; i <= 3; i++)
            if (Toggle("rows/quality/" + i.ToString(CultureInfo.InvariantCulture), GroupQuality, _ => OnQuality()) is { } t) _quality.Add(t);
        // Paths 1 to 5 become list positions 0 to 4, and here the position itself is the record's
        // lan value. The handler passes the whole list on, so LanChange has to find the chosen
        // toggle itself.
        for (int i = 1; i <= 5; i++)
            if (Toggle("rows/lan/" + i.ToString(CultureInfo.InvariantCulture), GroupLanguage, _ => LanguageSwitch.LanChange(_lan, resetFonts: true)) is { } t) _lan.Add(t);
        BindClick("bt_default", _ => ClickDefault());
        BindClick("bt_account", _ => OpenAccount());
        _giftButton = BindClick("bt_gift", _ => UIManager.Instance.OpenView<GiftPanel>(true));
        BindClick("bt_close", _ => BackHandle());
        _recordRow = FindChild("rows/record");
        // The recording button exists on iPhones (and on the desktop under its developer setting).
        _recordRow?.SetActive(ClientSeams.Current.Inventory.ReplayKitBtnPanel.DeviceShows());
        // Comes last in the set-up, when the widgets have been looked up and the rows are in
        // place.
        RefreshLanguage();
    }

    /// <summary>
    /// Finds a slider and attaches its handler. A missing one is logged and returned as null
    /// instead of stopping Awake, so the remaining rows are still bound.
    /// </summary>
    private UISlider? Slider(string path, Action<float> onChange)
    {
        var slider = FindInChild<UISlider>(path);
        if (slider is null) DebugLog.Error($"SettingPanel: the template has no slider \"{path}\"");
        else slider.onChange = onChange;
        return slider;
    }

    private UIToggle? Toggle(string path, int group, Action<bool> onChange)
    {
        var toggle = FindInChild<UIToggle>(path);
        if (toggle is null)
        {
            DebugLog.Error($"SettingPanel: the template has no toggle \"{path}\"");
            return null;
        }
        // The group is assigned before the handler is attached, so this set-up step cannot reach
        // the new handler. Group 0 means no radio group and is skipped.
        if (group != 0) toggle.group = group;
        toggle.onChange = onChange;
        return toggle;
    }

    /// <summary>An on/off pair: one handler on both toggles, which reads only the first.</summary>
    private (UIToggle?, UIToggle?) Pair(string row, string onName, string offName, int group, Action handler) =>
        (Toggle(row + "/" + onName, group, _ => handler()), Toggle(row + "/" + offName, group, _ => handler()));

    /// <summary>
    /// Looks up each caption by its path again, so it can be run repeatedly; Awake runs it once for
    /// the first captions.
    /// </summary>
    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("title", "SettingPanel.setting");
        SetWord("rows/music/name", "SettingPanel.bg");
        SetWord("rows/effect/name", "SettingPanel.effect");
        SetWord("rows/steer/name", "SettingPanel.relativectl");
        SetWord("rows/sensitivity/name", "SettingPanel.relativeNum");
        SetWord("rows/lan/name", "SettingPanel.lan");
        SetWord("rows/quality/name", "SettingPanel.quality");
        SetWord("rows/quality/1/label", "SettingPanel.high");
        SetWord("rows/quality/2/label", "SettingPanel.middle");
        SetWord("rows/quality/3/label", "SettingPanel.low");
        SetWord("rows/record/name", "SettingPanel.record");
        SetWord("rows/record/on/label", "SettingPanel.recordopen");
        SetWord("rows/record/off/label", "SettingPanel.recordclose");
        SetWord("rows/mecha/name", "SettingPanel.showmecha");
        SetWord("rows/mecha/on/label", "SettingPanel.open");
        SetWord("rows/mecha/off/label", "SettingPanel.close");
        // The template's own captions of these rows are its English draft: every on/off pair shows the
        // same words as the show-mecha pair, and the three rows speak the current language.
        SetWord("rows/steer/on/label", "SettingPanel.open");
        SetWord("rows/steer/off/label", "SettingPanel.close");
        SetWord("rows/smart/name", "SettingPanel.smart");
        SetWord("rows/smart/on/label", "SettingPanel.open");
        SetWord("rows/smart/off/label", "SettingPanel.close");
        SetWord("rows/side/name", "SettingPanel.side");
        SetWord("rows/side/left/label", "SettingPanel.left");
        SetWord("rows/side/right/label", "SettingPanel.right");
        SetWord("rows/pandola/name", "SettingPanel.pandola");
        SetWord("rows/pandola/on/label", "SettingPanel.open");
        SetWord("rows/pandola/off/label", "SettingPanel.close");
        SetWord("bt_default/label", "SettingPanel.default");
        SetWord("bt_account/label", "AccountPanel.title");
        SetWord("bt_gift/label", "GiftPanel.title");
        SetWord("bt_close/label", "ReplayKitPanel.close");
        // Follows the SetWord calls so that it works on the captions of the current language, not
        // on the previous ones.
        LanguageSwitch.SizeCaptions(gameObject);
    }

    /// <summary>
    /// Refreshes at each opening, not just in Awake, so changes made to the record while the dialog
    /// was closed are shown. The gift button likewise follows showGift as it stands at that moment.
    /// </summary>
    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        Refresh();
        _giftButton?.SetActive(GameInfoModel.Instance.showGift);
    }

    /// <summary>Shows the record: setting a widget runs its handler when its state changes, so everything is written again.</summary>
    public void Refresh()
    {
        // This is the live record, not a snapshot: a handler started by one of the assignments
        // below writes into the same object while the method is still reading from it.
        var r = Record;
        // The percent becomes a slider position, 70 giving 0.7, and Percent in the handler turns
        // it back into 70. If that round trip lost a unit, merely opening the dialog would lower
        // the stored value.
        if (_bmgSlider is not null) _bmgSlider.value = r.BMGValue / 100f;
        _bmgToggle?.Set(r.BMGEnable);
        if (_etgSlider is not null) _etgSlider.value = r.ETGValue / 100f;
        _etgToggle?.Set(r.ETGEnable);
        if (_relativeSlider is not null) _relativeSlider.value = r.relativeNum / 100f;
        SetPair(_relativeCTLOn, _relativeCTLOff, r.relativeCTL);
        SetPair(_recordOn, _recordOff, r.showRecord);
        SetPair(_mechaOn, _mechaOff, r.showMecha);
        SetPair(_singleOn, _singleOff, r.single);
        SetPair(_singleLeft, _singleRight, r.singleLeft);
        SetPair(_pandolaOn, _pandolaOff, r.pandola);
        // Quality runs from 1 to 3 but the list from 0, so a record value of 2 selects
        // _quality[1]. The count check skips the selection when the template supplied too few
        // toggles.
        int quality = Guarded("quality", r.quality, 1, 3);
        if (quality - 1 < _quality.Count) _quality[quality - 1].Set(true);
        // Languages run from 0 to 4 and index the list directly: a record value of 7 is limited to
        // 4 and selects the fifth toggle.
        int lan = Guarded("lan", r.lan, 0, 4);
        if (lan < _lan.Count) _lan[lan].Set(true);
        ShowSensitivityRow();
    }

    /// <summary>A record value outside its range (from anywhere but the start-up check) is used at its nearest limit, logged.</summary>
    private static int Guarded(string field, int value, int min, int max)
    {
        // Only the returned value is limited; the record itself changes when the selected toggle's
        // handler runs. Quality 0, for example, gives 1 and one warning.
        int used = Math.Clamp(value, min, max);
        if (used != value) DebugLog.Warning($"SettingPanel: the settings record holds {field} {value.ToString(CultureInfo.InvariantCulture)}; {used.ToString(CultureInfo.InvariantCulture)} is used");
        return used;
    }

    /// <summary>
    /// The first toggle is set before the second because the pair's handler reads only the first: a
    /// run started by the second toggle then already sees the new choice.
    /// </summary>
    private static void SetPair(UIToggle? on, UIToggle? off, bool value)
    {
        on?.Set(value);
        off?.Set(!value);
    }

    /// <summary>Slider position to a stored percent: truncated, with a hair above so a stored value reads back the same.</summary>
    public static uint Percent(float slider) => (uint)Math.Clamp((int)(slider * 100f + 0.0001f), 0, 100);

    /// <summary>
    /// Everything is stored as an integer: switches as 0 or 1, slider values as percents from 0 to
    /// 100, quality as 1 to 3.
    /// </summary>
    private static void Store(string key, int value) => Settings.SetInt(key, value);

    /// <summary>
    /// The volume takes the exact slider position while the record and the stored setting take
    /// whole percents: at 0.756 the sound plays at 0.756 and 75 is kept.
    /// </summary>
    private void OnMusicSlider(float value)
    {
        Record.BMGValue = Percent(value);
        SoundManager.Instance.SceneVolumn = value;
        Store(SettingController.BMGVALUE, (int)Record.BMGValue);
    }

    /// <summary>
    /// The sound service takes a mute flag, the opposite of the switch, so it is inverted here
    /// while the record and the setting keep the enabled state.
    /// </summary>
    private void OnMusicSwitch()
    {
        bool on = _bmgToggle?.value ?? true;
        Record.BMGEnable = on;
        SoundManager.Instance.SceneMute = !on;
        Store(SettingController.BMGENABLE, on ? 1 : 0);
    }

    /// <summary>
    /// Works as the music slider does, on the effect volume and its own key.
    /// </summary>
    private void OnEffectSlider(float value)
    {
        Record.ETGValue = Percent(value);
        SoundManager.Instance.EffectVolumn = value;
        Store(SettingController.ETGVALUE, (int)Record.ETGValue);
    }

    private void OnEffectSwitch()
    {
        bool on = _etgToggle?.value ?? true;
        Record.ETGEnable = on;
        SoundManager.Instance.EffectMute = !on;
        Store(SettingController.ETGENABLE, on ? 1 : 0);
    }

    /// <summary>
    /// Serves both toggles of the steering pair, so the choice is read from the "on" toggle and not
    /// from whichever was tapped. The record is written before ShowSensitivityRow, which decides by
    /// the record.
    /// </summary>
    private void OnSteer()
    {
        SoundManager.Instance.PlayEffectAudio(ToggleSound);
        bool on = _relativeCTLOn?.value ?? false;
        Record.relativeCTL = on;
        ShowSensitivityRow();
        ClientSeams.Current.Player.MechaHero.SetControlType(on);
        Store(SettingController.RELATIVECTL, on ? 1 : 0);
    }

    /// <summary>
    /// The sensitivity row is visible only while relative steering is on; hiding it leaves the
    /// stored sensitivity unchanged.
    /// </summary>
    private void ShowSensitivityRow() => _relativeValue?.SetActive(Record.relativeCTL);

    private void OnSensitivity(float value)
    {
        Record.relativeNum = Percent(value);
        // Maps the slider's 0 to 1 onto a control factor of 1 to 3. At 0.5 the factor is 2, which
        // is what the label shows, while the record and the setting keep 50.
        float control = 1f + 2f * value;
        ClientSeams.Current.Player.MechaHero.SetControlValue(control);
        if (_relativeNum is not null) _relativeNum.text = control.ToString(CultureInfo.InvariantCulture);
        Store(SettingController.RELATIVEVALUE, (int)Record.relativeNum);
    }

    /// <summary>
    /// Besides keeping the choice, opens or closes the separate recording button at once, so no
    /// restart or reopening is needed.
    /// </summary>
    private void OnRecord()
    {
        bool on = _recordOn?.value ?? false;
        Record.showRecord = on;
        Store(SettingController.SHOWRECORD, on ? 1 : 0);
        var button = ClientSeams.Current.Inventory.ReplayKitBtnPanel;
        if (on) button.Open();
        else button.Close();
    }

    private void OnShowMecha()
    {
        bool on = _mechaOn?.value ?? false;
        Record.showMecha = on;
        // The stored key for showing the mecha is SHAKE, so whoever looks for this value in the
        // settings must search under that name.
        Store(SettingController.SHAKE, on ? 1 : 0);
        // The main menu's capsule shows or hides its mecha model at once.
        Sortie.Game.Menus.Capsule.instance?.UpdateShowMechaStatus();
    }

    private void OnSmartSkill()
    {
        bool on = _singleOn?.value ?? false;
        Record.single = on;
        Store(SettingController.SMART_SKILL, on ? 1 : 0);
    }

    /// <summary>
    /// True means the left side. The record is written before the event goes out, so a listener
    /// that reads it finds the new side.
    /// </summary>
    private void OnSide()
    {
        bool left = _singleLeft?.value ?? false;
        Record.singleLeft = left;
        Store(SettingController.SINGLELEFT, left ? 1 : 0);
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.SINGLE_STATUS_CHANGE);
    }

    private void OnPandola()
    {
        bool on = _pandolaOn?.value ?? false;
        Record.pandola = on;
        Store(SettingController.PANDOLA, on ? 1 : 0);
    }

    private void OnQuality()
    {
        // No toggle may be on for a moment, for instance while a radio group is switching; the
        // index is then -1 and the last quality is kept.
        int index = _quality.FindIndex(t => t.value);
        if (index < 0) return;
        // List position 0 is stored as 1, the row captioned high. UpdateQualitySetting is given no
        // level, so the record is set before the call.
        Record.quality = (byte)(index + 1);
        ClientSeams.Current.Battle.QualityManager.UpdateQualitySetting();
        Store(SettingController.QUALITY, index + 1);
    }

    /// <summary>The start-up defaults, HIGH quality in place of the device check; each change stores itself.</summary>
    public void ClickDefault()
    {
        // Defaults are applied through the widgets so that their handlers update the record, the
        // services and the settings together. A row without its widget keeps its present value.
        if (_bmgSlider is not null) _bmgSlider.value = 1f;
        _bmgToggle?.Set(true);
        if (_etgSlider is not null) _etgSlider.value = 1f;
        _etgToggle?.Set(true);
        if (_relativeSlider is not null)
        {
            _relativeSlider.value = 0f;
            // The handler runs even when the slider already stood at 0.
            OnSensitivity(0f);
        }
        SetPair(_relativeCTLOn, _relativeCTLOff, true);
        // Position 0 is quality 1, the highest level; on the next line position 0 is language 0.
        if (_quality.Count > 0) _quality[0].Set(true);
        if (_lan.Count > 0) _lan[0].Set(true);
        SetPair(_recordOn, _recordOff, true);
        SetPair(_singleOn, _singleOff, false);
        SetPair(_singleLeft, _singleRight, true);
        SetPair(_mechaOn, _mechaOff, true);
        SetPair(_pandolaOn, _pandolaOff, true);
    }

    private static void OpenAccount() => UIManager.Instance.OpenView<AccountPanel>(true);

    /// <summary>
    /// Closing has nothing to save or undo, since each change was stored when it was made.
    /// </summary>
    public void BackHandle() => UIManager.Instance.CloseView<SettingPanel>(true, null);
}
