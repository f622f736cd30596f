using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Battle;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Net.Seams;

namespace Sortie.Game.Player;

/// <summary>
/// The results screen: outcome, battle time, title and up to four reward rows that count up one
/// after another on real time. Opened with time stopped by the battle's finish, whose report
/// follows the opening; its exit button leaves to the main menu.
/// </summary>
public sealed class BattleDetailsPanel : PanelBase, IPlayerSeam.IBattleDetailsPanel
{
    private GameObject? _bt_EXIT;
    private GameObject? _bt_RESUME;
    private GameObject? _bt_setting;
    private readonly List<BattleDetailInfo> _taskInfoItems = new();
    private UILabel? _waveLabel;
    private UILabel? _time;
    private UILabel? _zhuangtai;
    private GameObject? _max;
    private GameObject? _passEffect;
    private readonly List<int> _rowTimers = new();

    public IReadOnlyList<BattleDetailInfo> rows => _taskInfoItems;
    public UILabel? title => _waveLabel;
    public UILabel? outcome => _zhuangtai;
    public GameObject? exitButton => _bt_EXIT;
    public GameObject? capMarker => _max;

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        _bt_EXIT = FindChild("left/bt_EXIT");
        _bt_RESUME = FindChild("right/bt_RESUME");
        _bt_setting = FindChild("right/bt_setting");
        for (int i = 1; i <= 4; i++)
        {
            if (FindChild("Scroll/taskList" + i.ToString(CultureInfo.InvariantCulture)) is { } row) _taskInfoItems.Add(new BattleDetailInfo(row, i));
            else DebugLog.Error($"BattleDetailsPanel: the template has no row \"Scroll/taskList{i}\"");
        }
        _waveLabel = FindInChild<UILabel>("Setor/sector/sector");
        _time = FindInChild<UILabel>("Setor/sector/time");
        _zhuangtai = FindInChild<UILabel>("zhuangtai");
        _max = FindChild("max/max");
        _passEffect = FindChild("effect_victory");
        if (_bt_EXIT is not null) UIEventListener.Get(_bt_EXIT).onClick = Exit;
        if (_bt_setting is not null) UIEventListener.Get(_bt_setting).onClick = OpenSetting;
        RefreshLanguage();
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        SetWord("right/bt_RESUME/label", "BattleDetailsPanel.RESUME");
        SetWord("left/bt_EXIT/label", "BattleDetailsPanel.EXIT");
    }

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        MechaFightTime.Instance.Pause(true);
        if (_time is not null) _time.text = TimeUtil.GetTimeHhmmss(BattleDataManager.Instance.GetFightTime());
        if (_waveLabel is not null) _waveLabel.text = Title();
        var login = NetContext.Current.Login;
        login.removeEventListener(LoginController.ALIVE, Recover);
        login.addEventListener(LoginController.ALIVE, Recover);
        foreach (var row in _taskInfoItems) row.gameObject.SetActive(false);
        bool pass = BattleContext.Current.Director.status == SceneControl.STATUS_PASS;
        if (_zhuangtai is not null) _zhuangtai.text = LanguageManager.GetWord(pass ? "BattleDetailsPanel.success" : "BattleDetailsPanel.gameover");
        _passEffect?.SetActive(pass);
        _bt_RESUME?.SetActive(false);
        _bt_EXIT?.SetActive(!SceneChangeManager.Instance.IsCoach());
        CancelRowTimers();
        int n = GetInfoLength();
        for (int i = 0; i < n && i < _taskInfoItems.Count; i++)
        {
            var row = _taskInfoItems[i];
            _rowTimers.Add(TimerManager.Instance.AddOnce(0.4f + 0.15f * i, row.ShowOpenAnimat, true));
        }
        _max?.SetActive(IsMax());
        // The battle's finish sends the report right after this opening.
    }

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        MechaFightTime.Instance.Pause(false);
        NetContext.Current.Login.removeEventListener(LoginController.ALIVE, Recover);
        CancelRowTimers();
        foreach (var row in _taskInfoItems) row.ShowCloseAnimat();
    }

    private void CancelRowTimers()
    {
        foreach (int id in _rowTimers) TimerManager.Instance.RemoveEvent(id);
        _rowTimers.Clear();
    }

    /// <summary>The title: the difficulty in the modes with difficulties, else the sector's name.</summary>
    public static string Title()
    {
        var model = GameInfoModel.Instance;
        if (model.SelectMode != 0)
        {
            string diff = model.SelectDiff.ToString(CultureInfo.InvariantCulture);
            return LanguageManager.GetWord("SectorInfoPanel.diff" + (model.SelectMode == 1 ? "1" + diff : diff));
        }
        // Without a battle's scene there is no sector to name; a sector without a row is said once here.
        if (BattleContext.Current.Director.sceneData is not { } scene) return "";
        var row = DataCenter.Instance.getSysVoByID<SysSectorData>(scene.sectorID);
        if (row is null)
        {
            DebugLog.Warning($"BattleDetailsPanel: sector {scene.sectorID} has no row; the results go untitled");
            return "";
        }
        return LanguageManager.GetWord(row.name);
    }

    /// <summary>Whether the first row kind (record, or first pass) applies; read from the values the battle began with.</summary>
    public static bool FirstKindApplies()
    {
        var director = BattleContext.Current.Director;
        if (GameInfoModel.Instance.SelectMode != 0) return director.currentWave > director.maxfloor;
        return director.status == SceneControl.STATUS_PASS && !director.sectorActive;
    }

    /// <summary>The number of reward rows: 2 to 4.</summary>
    public static int GetInfoLength()
    {
        int n = 2;
        if (FirstKindApplies()) n++;
        if (BattleDataManager.Instance.GetGold() != 0) n++;
        return n;
    }

    /// <summary>The wave row's gold: five a wave from the start floor on.</summary>
    public static uint WaveGold()
    {
        uint wave = BattleContext.Current.Director.currentWave, start = GameInfoModel.Instance.StartFloor;
        return wave >= start ? (wave - start) * 5 : 0;
    }

    /// <summary>The day's gold cap is reached with this battle's waves and bosses.</summary>
    public static bool IsMax()
    {
        ulong sum = (ulong)WaveGold() + (ulong)BattleModel.Instance.kill_boss * 25 + PlayerVo.Instance.today_gold;
        return sum >= NetContext.Current.Comment.GetGoldMax();
    }

    public void Exit(GameObject? go) => NetContext.Current.Sector.ExitHandle();

    public void OpenSetting(GameObject? go) => BattleScreenHooks.Current.OpenSetting();

    /// <summary>A revive arrived while the results were up: the battle goes on.</summary>
    public void Recover(MyEvent? e)
    {
        UIManager.Instance.CloseView<BattleDetailsPanel>(true, null);
        Time.timeScale = 1;
        UIManager.Instance.OpenView<BattleInfoPanel>(true);
        SoundManager.Instance.ResumeBMG();
    }

    void IPlayerSeam.IBattleDetailsPanel.Close()
    {
        if (isOpen) CloseView(true, null);
    }
}
