/*
 * Drives ReplaykitManager from one panel with a record tab and a broadcast tab. Awake looks up the
 * widgets, wires tabs and buttons and selects the record tab. The chosen tab is held in _type: the
 * tab callbacks set it, Refresh reads it to pick the texts, and RecordHandle reads it to choose
 * its branch. The gate owns the recording state; the panel only remembers the last availability in
 * _status, which Update compares with the gate so that SetBtnStatus runs on a change.
 */
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Platform;

namespace Sortie.Game.Inventory;

/// <summary>
/// The recording panel: a record tab (microphone, share and discard of the last clip) and a
/// broadcast tab, a description and the start button. Every query goes to the recording gate,
/// so where the gate says no, sharing and discarding stay grey and the start button says why.
/// </summary>
public sealed class ReplayKitPanel : PanelBase
{
    public const uint RECORD = 1;
    public const uint BROADCAST = 2;
    public const int LongLanguageFontSize = 25;
    public const int FontSize = 32;
    private static readonly Color Grey = Color.FromBytes(0x8F, 0xA0, 0xC0);

    /// <summary>
    /// Holds RECORD or BROADCAST. Refresh and RecordHandle test only for BROADCAST, so any other
    /// value would behave as RECORD.
    /// </summary>
    public uint _type = RECORD;
    public GameObject? _recordGo;
    public UIToggle? microphone;
    public UIToggle? _recordTab;
    public UIToggle? _broadcastTab;
    public UIButton? _shareBtn;
    public UIButton? _dropBtn;
    public UILabel? _shareLabel;
    public UILabel? _dropLabel;
    public GameObject? _shareMark;
    public GameObject? _dropMark;
    public UILabel? _desc;
    public UILabel? _startLabel;
    /// <summary>
    /// Availability as Update last saw it. It starts false, so if a clip already exists when the
    /// panel is built, the first Update runs SetBtnStatus once more and sets the same values again.
    /// </summary>
    private bool _status;

    public override int GetLayer() => LayerManager.TopUILayer;

    private static ReplaykitManager Gate => ReplaykitManager.Instance;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _recordTab = FindInChild<UIToggle>("tab_record");
        _broadcastTab = FindInChild<UIToggle>("tab_broadcast");
        // Acts only on a tab turning on. A change to off is dropped, so the tab being left cannot
        // put _type back to itself.
        if (_recordTab is not null) _recordTab.onChange = on => { if (on) RecordType(null, on); };
        if (_broadcastTab is not null) _broadcastTab.onChange = on => { if (on) BroadcastType(null, on); };
        _recordGo = FindChild("record");
        microphone = FindInChild<UIToggle>("record/microphone");
        _shareBtn = FindInChild<UIButton>("record/share");
        _dropBtn = FindInChild<UIButton>("record/drop");
        _shareLabel = FindInChild<UILabel>("record/share/label");
        _dropLabel = FindInChild<UILabel>("record/drop/label");
        _shareMark = FindChild("record/share/active");
        _dropMark = FindChild("record/drop/active");
        _desc = FindInChild<UILabel>("desc");
        _startLabel = FindInChild<UILabel>("bt_start/label");
        BindClick("record/share", ShareHandle);
        BindClick("record/drop", DropHandle);
        BindClick("bt_start", RecordHandle);
        BindClick("bt_close", CloseHandle);
        // Set by hand beside the toggle so that both agree before the first Refresh, which
        // RefreshLanguage calls. The lookups above must come first: a label not yet found is null
        // and would be skipped without any message.
        _type = RECORD;
        _recordTab?.Set(true, false);
        RefreshLanguage();
        SetBtnStatus();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetLabel("title", LanguageManager.GetWord("ReplayKitPanel.title"));
        SetLabel("tab_record/label", LanguageManager.GetWord("ReplayKitPanel.record"));
        SetLabel("tab_broadcast/label", LanguageManager.GetWord("ReplayKitPanel.broadcast"));
        SetLabel("record/microphone/label", LanguageManager.GetWord("ReplayKitPanel.microphone"));
        SetLabel("desc", LanguageManager.GetWord("ReplayKitPanel.desc"));
        SetLabel("record/share/label", LanguageManager.GetWord("ReplayKitPanel.share"));
        SetLabel("record/drop/label", LanguageManager.GetWord("ReplayKitPanel.drop"));
        SetLabel("record/note", LanguageManager.GetWord("ReplayKitPanel.desc2"));
        SetLabel("bt_close/label", LanguageManager.GetWord("ReplayKitPanel.close"));
        // Has to follow the labels: "desc" has just been given the record text, and on the
        // broadcast tab Refresh replaces it with the broadcast text.
        Refresh();
        if (_startLabel is not null) _startLabel.fontSize = API.IsLongLan() ? LongLanguageFontSize : FontSize;
    }

    /// <summary>The tab's group, description and start label.</summary>
    public void Refresh()
    {
        if (_type == BROADCAST)
        {
            _recordGo?.SetActive(false);
            if (_desc is not null) _desc.text = LanguageManager.GetWord("ReplayKitPanel.broadcastdesc");
            if (_startLabel is not null) _startLabel.text = LanguageManager.GetWord("ReplayKitPanel.startbroad");
            return;
        }
        _recordGo?.SetActive(true);
        if (_desc is not null) _desc.text = LanguageManager.GetWord("ReplayKitPanel.desc");
        if (_startLabel is not null)
            _startLabel.text = Gate.isRecording ? LanguageManager.GetWord("ReplayKitPanel.stoprecord") : LanguageManager.GetWord("ReplayKitPanel.startrecord");
    }

    /// <summary>Share and discard are usable exactly while the gate says a recording is available.</summary>
    public void SetBtnStatus()
    {
        bool r = Gate.recordingAvailable;
        if (_shareBtn is not null) _shareBtn.isEnabled = r;
        if (_dropBtn is not null) _dropBtn.isEnabled = r;
        _shareMark?.SetActive(r);
        _dropMark?.SetActive(r);
        if (_shareLabel is not null) _shareLabel.color = r ? Color.white : Grey;
        if (_dropLabel is not null) _dropLabel.color = r ? Color.white : Grey;
        Refresh();
    }

    protected override void Update()
    {
        base.Update();
        bool available = Gate.recordingAvailable;
        // The gate is polled, but the widgets are touched only on a change: when a clip appears
        // while _status is false, one call enables the buttons and later frames return here.
        if (available == _status) return;
        _status = available;
        SetBtnStatus();
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        Refresh();
    }

    public void RecordType(GameObject? go, bool state)
    {
        _type = RECORD;
        Refresh();
    }

    public void BroadcastType(GameObject? go, bool state)
    {
        _type = BROADCAST;
        Refresh();
    }

    /// <summary>The start button: says why when the gate cannot, else stops what runs or starts a recording and closes.</summary>
    public void RecordHandle(GameObject? go)
    {
        var gate = Gate;
        var ecode = NetContext.Current.Ecode;
        if (_type == BROADCAST)
        {
            if (!gate.broadcastingAPIAvailable) ecode.ShowErrorMsg(LanguageManager.GetWord("ReplayKitPanel.cannotbroadcast"));
            else if (gate.isBroadcasting) gate.StopBroadcasting();
            return;
        }
        // Availability is tested before the running state, so neither stop nor start reaches a
        // gate without the API. The running state then decides which of the two the same button
        // does.
        if (!gate.APIAvailable)
        {
            ecode.ShowErrorMsg(LanguageManager.GetWord("ReplayKitPanel.cannotrecord"));
            return;
        }
        if (gate.isRecording)
        {
            gate.StopRecording();
            return;
        }
        // A template without the microphone toggle records with the value false. The panel closes
        // only on this path; after a stop it stays open, with share and discard in reach.
        gate.StartRecording(microphone?.value ?? false);
        CloseHandle(null);
    }

    public void ShareHandle(GameObject? go) => Gate.Preview();

    /// <summary>
    /// No refresh is needed here: once the gate stops reporting a clip, Update notices the change
    /// and greys both buttons.
    /// </summary>
    public void DropHandle(GameObject? go) => Gate.Discard();

    public void CloseHandle(GameObject? go) => UIManager.Instance.CloseView<ReplayKitPanel>(true, null);

    public void StatusChange(bool hasstarted, string errormessage) { }
}
