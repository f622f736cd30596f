using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Seams;
using Sortie.Game.Platform;

namespace Sortie.Game.Inventory;

/// <summary>
/// The floating record button over the menus: a tap opens the recording panel, a drag moves it
/// along the screen's edges, and its icon follows the recording state when that changes.
/// </summary>
public sealed class ReplayKitBtnPanel : PanelBase
{
    /// <summary>
    /// A developer setting (default off): 1 shows the record button on the desktop as on an
    /// iPhone, so that its screens can be looked at; the recording gate still answers no.
    /// </summary>
    public const string DesktopSetting = "ShowRecordOnDesktop";

    public GameObject? btn;

    /// <summary>The button's hit area: its widget's rectangle, which the toolkit hit-tests.</summary>
    public UIWidget? _collider;

    public GameObject? _icon1;
    public GameObject? _icon2;
    public DropReplayBtn? drop;
    private bool _status;

    protected override void Awake()
    {
        base.Awake();
        btn = FindChild("btn");
        if (btn is null)
        {
            DebugLog.Error("ReplayKitBtnPanel: the template has no \"btn\"");
            return;
        }
        _collider = btn.GetComponent<UIWidget>();
        drop = btn.GetComponent<DropReplayBtn>() ?? btn.AddComponent<DropReplayBtn>();
        var listener = UIEventListener.Get(btn);
        listener.onClick = RECHandle;
        listener.onDragStart = _ => drop.OnDragStart();
        // The toolkit hands drags in UI units; the drag takes screen pixels.
        listener.onDrag = (_, delta) => drop.OnDrag(delta * PixelScale());
        listener.onDragEnd = _ => drop.OnDragEnd();
        _icon1 = FindChild("btn/icon1");
        _icon2 = FindChild("btn/icon2");
    }

    private static float PixelScale() => API.UIRoot?.GetComponent<UIRoot>() is { } root ? root.pixelScale : 1f;

    protected override void Update()
    {
        base.Update();
        bool recording = ReplaykitManager.Instance.isRecording;
        if (recording == _status) return;
        _status = recording;
        SetRecording(_status);
    }

    public void RECHandle(GameObject? go) => UIManager.Instance.OpenView<ReplayKitPanel>(true);

    public void SetRecording(bool value)
    {
        _icon1?.SetActive(!value);
        _icon2?.SetActive(value);
    }

    public void SetBtnEnable(bool value) { }

    /// <summary>Whether this device shows the record button: an iPhone, or the desktop under the developer setting.</summary>
    public static bool DeviceShows() => API.IsiOS() || (DeveloperMode.IsOn && Settings.GetInt(DesktopSetting, 0) == 1);

    /// <summary>The player's "showRecord" switch (on unless turned off).</summary>
    public static bool RecordOn() => Settings.GetInt(SettingController.SHOWRECORD, 1) == 1;

    /// <summary>The record button as the menu scene and the settings reach it.</summary>
    public sealed class Handle : IInventorySeam.IReplayKitBtnPanel
    {
        public bool DeviceShows() => ReplayKitBtnPanel.DeviceShows();

        public void Open()
        {
            if (RecordOn() && DeviceShows()) UIManager.Instance.OpenView<ReplayKitBtnPanel>(false);
        }

        public void Close() => UIManager.Instance.CloseView<ReplayKitBtnPanel>(false, null);
    }
}
