/*
 * Lists the open sectors as markers over the galaxy and starts whatever the selected one offers.
 * Awake builds the markers once; OpenView refreshes them, picks a selection and subscribes to
 * server replies, and CloseView unsubscribes. A selection made by tap or by code passes through
 * ClickLevelButton, which marks the item, has ShowInfo fill the details and turns the galaxy rig.
 * StartHandle then acts on selectIndex: a normal sector closes this panel and opens the sector
 * view, while the black hole sends an exploration request. The guided steps attach pointer
 * effects, which are recycled when their step ends.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.UI;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Menus;

/// <summary>
/// The sector list over the galaxy: a marker over each open sector's planet, the selected sector's
/// name, lock and start button (detail, or an exploration of the black hole), and gathering.
/// </summary>
public sealed class SelectSectorPanel : PanelBase
{
    /// <summary>
    /// Longest gap in seconds between two selections of the same marker that counts as a quick
    /// second tap.
    /// </summary>
    public const float QuickTapTime = 0.3f;
    public const uint ExplorePrice = 200;
    public const uint FirstBattleSector = 21;

    public readonly List<SelectSectorItem> list = new();
    /// <summary>
    /// Time of the last selection; negative means there was none yet, so the first can't count as a
    /// second tap.
    /// </summary>
    public float preClickTime = -1f;
    public readonly List<SysSectorData> sectorInfo = new();
    /// <summary>
    /// Position in list, not a sector id and not a position in sectorInfo, which also holds rows
    /// that get no marker.
    /// </summary>
    public int selectIndex;
    public readonly List<UIToggle> toggles = new();
    public UIFollowTarget? ship;
    /// <summary>
    /// Starts at a value meant to match no sector, so the first SetUAV call places the drone object
    /// even for sector 0.
    /// </summary>
    public uint preCollectID = uint.MaxValue;
    public bool isFirst = true;
    public GameObject? blackPointer, startPointer, collectPointer, sectorPointer;
    public bool initUAVPos;
    public UIButton? _start;
    public static RequestLock exploreLock => RequestLock.Explore;
    private CollectController? _collect; // listened to while open

    protected override void Awake()
    {
        base.Awake();
        _isAnimatOpen = true;
        InitAnimat();
        if (DataCenter.Instance.getDicByType<SysSectorData>() is { } rows)
            sectorInfo.AddRange(rows.Values);
        _start = MenuScreens.Bind(this, "info/bt_start", _ => StartHandle())?.GetComponent<UIButton>();
        MenuScreens.Bind(this, "bt_collect", _ => CollectHandle());
        ship = FindInChild<UIFollowTarget>("ship");
        FindChild("desc")?.SetActive(false);
        var template = FindChild("marker");
        foreach (var row in sectorInfo)
        {
            // Skipped rows leave no gap in list, so an index there can differ from the row's place
            // in sectorInfo.
            if (!row.isOpen || row.id == FirstBattleSector) continue;
            GameObject go;
            // The first marker uses the template object itself and later ones are copies, so no
            // unused template is left on screen.
            if (list.Count == 0 && template is not null) go = template;
            else if (template is not null)
            {
                go = Objects.Instantiate(template, transform);
                go.name = "marker_" + row.id;
            }
            else break;
            var item = new SelectSectorItem(go, row);
            list.Add(item);
            if (item.toggle is { } toggle)
            {
                // ClickLevelButton indexes toggles with a position from list, so the two line up
                // only while each marker has a toggle.
                toggles.Add(toggle);
                var bound = toggle;
                // Switching one toggle on may switch another off; only the toggle that is current
                // and now on counts as a click.
                toggle.onChange = on => { if (on && UIToggle.current == bound) ClickLevelButton(bound.gameObject, true); };
            }
            if (item.startButton is not null) UIEventListener.Get(item.startButton).onClick = _ => StartHandle();
        }
        // With no marker made, the template would otherwise stay visible as an empty one.
        if (template is not null && list.Count == 0) template.SetActive(false);
        RefreshLanguage();
        if (toggles.Count > 0) toggles[0].Set(true, false);
    }

    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        MenuScreens.SetText(this, "info/lock/title", LanguageManager.GetWord("SelectSectorPanel.comdition"));
        MenuScreens.SetText(this, "bt_collect/label", LanguageManager.GetWord("MainUIPanel.collect"));
    }

    private static MenuPanel? Bar => UIManager.Instance.FindView<MenuPanel>();

    public override void OpenView(bool playAnimat)
    {
        base.OpenView(playAnimat);
        RefreshInfo(null);
        var coach = CoachController.Instance;
        var model = GameInfoModel.Instance;
        var sector = SectorController.Instance;
        // The first matching case decides the opening selection: the black hole guide, the sector
        // guide, a kept or random selection, then the last sector reached.
        if (coach.coachBlackhold) CoachBlackhold();
        else if (coach.coachSector && sectorPointer is null)
        {
            if (model.SelectSectoring == 0 && list.Count > 0) ClickLevelButton(list[0].toggle?.gameObject, false);
            if (list.Count > 1)
            {
                sectorPointer = MenuEffects.Current.GetEffect("Effect/UI/ui_new_xingqiu", true);
                MenuScreens.Attach(sectorPointer, list[1].toggle?.transform, Vector3.Zero);
            }
        }
        else if (sector.IsPassSector() || model.SelectSectoring != 0)
        {
            // Only the first such opening picks at random, from at most the first five markers;
            // with three markers the bound is 3. Later openings return to selectIndex.
            if (isFirst && sector.IsPassSector() && list.Count > 0)
            {
                isFirst = false;
                SelectByCode(EngineRandom.Range(0, Math.Min(5, list.Count)));
            }
            else SelectByCode(selectIndex);
        }
        else
        {
            int last = sector.GetLastSectorIndex();
            if (last != -1) SelectByCode(last);
        }
        // Once the sector guide is over, its pointer goes back to the effect pool and the field is
        // cleared so it isn't recycled twice.
        if (!coach.coachSector)
        {
            MenuEffects.Current.Cycle(sectorPointer);
            sectorPointer = null;
        }
        if (coach.coachCollect && collectPointer is null)
        {
            collectPointer = MenuEffects.Current.GetEffect("Effect/UI/ui_square_tishi2", true);
            MenuScreens.Attach(collectPointer, FindChild("bt_collect")?.transform, new Vector3(-8, -77, 0));
        }
        Bar?.ShowReturn(true, BackHandle, true);
        // Dropping old subscriptions first keeps a second OpenView without a close from handling
        // each reply twice.
        Unlisten();
        _collect = CollectController.Instance;
        _collect.CollectReceived += OnCollect;
        _collect.ExploreReceived += OnExplore;
        _collect.ExploreNumReceived += OnExploreNum;
    }

    private void Unlisten()
    {
        // The controller subscribed to is kept in the field, so the handlers are removed from that
        // same object.
        if (_collect is not null)
        {
            _collect.CollectReceived -= OnCollect;
            _collect.ExploreReceived -= OnExplore;
            _collect.ExploreNumReceived -= OnExploreNum;
        }
        _collect = null;
    }

    private void OnCollect(CollectCollect_S2C_13_1 reply)
    {
        // Only code 0 changes what is shown; other codes leave the panel as it is.
        if (reply.code == 0) RefreshInfo(null);
    }

    private void OnExplore(CollectExplore_S2C_13_2 reply)
    {
        // Redraws the details so the start button shows the current number of free explorations,
        // or the price when none are left.
        if (reply.code == 0) ShowInfo(selectIndex);
    }

    private void OnExploreNum(CollectExploreNum_S2C_13_3 reply) => ShowInfo(selectIndex);

    public override void CloseView(bool playAnimat, Action? animatclose)
    {
        base.CloseView(playAnimat, animatclose);
        Bar?.ShowInfo(MenuPanel.SHOW_TYPE_NONE);
        Unlisten();
    }

    private void SelectByCode(int index)
    {
        if (index < 0 || index >= list.Count) return;
        ClickLevelButton(list[index].toggle?.gameObject, false);
    }

    // ---- refresh ----

    public void RefreshInfo(MyEvent? e)
    {
        foreach (var item in list) item.RefreshInfo();
        var model = GameInfoModel.Instance;
        var galaxy = SelectSector.instance;
        if (ship is not null)
        {
            Transform? target = null;
            // Zero means no sector is chosen, and the ship is then shown at the earth object.
            if (model.SelectSectoring != 0)
            {
                int slot = MenuRows.Slot(model.SelectSectoring, "SelectSectorPanel ship");
                if (galaxy is not null) target = MenuRows.At(galaxy.followTransforms, slot, "SelectSectorPanel ship");
            }
            else target = galaxy?.earthGo?.transform;
            ship.target = target;
            ship.gameCamera = null;
            ship.AutoSetCamera();
        }
        SetUAV(model.SelectSector);
        FindChild("bt_collect/badge")?.SetActive(CollectController.Instance.CanCollect());
    }

    public void SetUAV(uint sector)
    {
        var galaxy = SelectSector.instance;
        if (sector != preCollectID)
        {
            // A sector without a marker gives -1, which SetUAVPos takes as the earth object.
            int index = list.FindIndex(i => i.sectorData.id == sector);
            galaxy?.SetUAVPos(index, initUAVPos);
            initUAVPos = true;
            preCollectID = sector;
        }
        // Runs even when the sector is unchanged, since the number of owned mechas can change on
        // its own.
        galaxy?.UpdateUavNum();
    }

    // ---- selection ----

    public void ClickLevelButton(GameObject? clickGo, bool value)
    {
        // When no marker matches the clicked object, all are deselected but the details of the
        // first one are shown.
        int index = 0;
        for (int i = 0; i < list.Count; i++)
        {
            // A marker without a toggle yields null, which would equal a null clickGo, so null is
            // ruled out separately.
            bool selected = list[i].toggle?.gameObject == clickGo && clickGo is not null;
            if (selected) index = i;
            list[i].SetSelected(selected);
        }
        ShowInfo(index);
        // True comes from a player's tap, where the toggle is already on and only the sound is
        // needed. A selection by code has to switch the toggle on itself.
        if (value) MenuScreens.Sound("Music/Effect/dianji_beixuan_2");
        else if (index < toggles.Count)
        {
            toggles[index].startsActive = true;
            toggles[index].Set(true, false);
        }
        SelectSector.instance?.FaceToSector(index);
    }

    public void ShowInfo(int index)
    {
        float now = Time.time;
        if (index < 0 || index >= list.Count) return;
        var row = list[index].sectorData;
        // Two taps on one marker at 10.0 and 10.2 seconds act like the start button; at 10.0 and
        // 10.4 they only select. This must be tested before selectIndex and preClickTime are
        // overwritten. The black hole is left out, so a quick second tap there never sends or pays
        // for an exploration.
        if (preClickTime >= 0 && now - preClickTime < QuickTapTime && index == selectIndex && (_start?.isEnabled ?? false) &&
            row.id != SectorController.BLACK_HOLE)
        {
            selectIndex = index;
            StartHandle();
            preClickTime = now;
            return;
        }
        selectIndex = index;
        preClickTime = now;
        var player = PlayerVo.Instance;
        if (row.id == SectorController.BLACK_HOLE)
        {
            // With free explorations left, the label carries their number and the price is hidden;
            // at zero it is the other way round.
            bool free = player.exploreNum > 0;
            MenuScreens.SetText(this, "info/bt_start/label", free
                ? LanguageManager.GetWord("SelectSectorPanel.explore", player.exploreNum)
                : LanguageManager.GetWord("SelectSectorPanel.explore2"));
            FindChild("info/bt_start/free")?.SetActive(free);
            FindChild("info/bt_start/price")?.SetActive(!free);
            Bar?.ShowInfo(MenuPanel.SHOW_TYPE_CHIPS);
        }
        else
        {
            MenuScreens.SetText(this, "info/bt_start/label", LanguageManager.GetWord("SelectSectorPanel.info"));
            FindChild("info/bt_start/free")?.SetActive(false);
            FindChild("info/bt_start/price")?.SetActive(false);
            Bar?.ShowInfo(MenuPanel.SHOW_TYPE_NONE);
        }
        bool canOpen = SectorController.Instance.CanOpen(row.id);
        if (!canOpen) MenuScreens.SetText(this, "info/lock/text", GetLockInfoText(index));
        FindChild("info/lock/title")?.SetActive(!canOpen);
        FindChild("info/lock/text")?.SetActive(!canOpen);
        // Gathering is offered from three owned fighters on.
        FindChild("bt_collect")?.SetActive(NetContext.Current.Fighter.OwnFightNum > 2);
        MenuScreens.SetText(this, "info/name", LanguageManager.GetWord(row.name));
        var vo = list[index].sectorVo;
        // This parent object also needs an inactive player record, so the title and text switched
        // on above may still be hidden by it.
        FindChild("info/lock")?.SetActive(vo is { isActive: false } && row.isOpen);
        FindChild("desc")?.SetActive(false);
    }

    public string GetLockInfoText(int index)
    {
        // The text names the sector one place earlier in list: index 2 names list[1]. The first
        // marker has none before it and gets an empty text.
        if (index <= 0 || index > list.Count) return "";
        return LanguageManager.GetWord("SelectSectorPanel.wave", LanguageManager.GetWord(list[index - 1].sectorData.name));
    }

    // ---- actions ----

    public void StartHandle()
    {
        // A tap can arrive while the panel is closed or has no markers; both are ignored.
        if (!isOpen || selectIndex < 0 || selectIndex >= list.Count) return;
        var row = list[selectIndex].sectorData;
        var coach = CoachController.Instance;
        if (row.id != SectorController.BLACK_HOLE)
        {
            UIManager.Instance.CloseView<SelectSectorPanel>(true, null);
            // The guide's pointer sits on the second marker, so only starting that one completes
            // the step.
            if (coach.coachSector && selectIndex == 1) coach.CoachSectorComplete();
            GameInfoModel.Instance.SelectSectoring = row.id;
            // The sector view opens from the callback handed to Hide, not directly here.
            SelectSector.instance?.Hide(ShowSectorInfo);
            MenuScreens.Sound("Music/Effect/dianji_beixuan_3");
            return;
        }
        // One exploration at a time: returning here also leaves the guide step open, so an ignored
        // tap doesn't complete it.
        if (exploreLock.isLocked)
        {
            DebugLog.Info("SelectSectorPanel: an exploration is waiting for its reply; the tap is ignored");
            return;
        }
        // A free exploration is sent at once. Otherwise the request is handed to the money helper
        // as a callback, together with the gold price of 200.
        if (PlayerVo.Instance.exploreNum > 0) SendExplore();
        else MoneyUtil.OkFunc(GameInfoModel.MONEY_TYPE_GOLD, ExplorePrice, SendExplore);
        if (coach.coachBlackhold)
        {
            coach.CoachBlackHoldComplete();
            MenuEffects.Current.Cycle(blackPointer);
            MenuEffects.Current.Cycle(startPointer);
            blackPointer = startPointer = null;
        }
    }

    /// <summary>
    /// Requests go through the shared lock, the same one StartHandle checks before acting.
    /// </summary>
    private static void SendExplore() => exploreLock.TrySend(() => Module_13.Send_C2S_13_2(NetContext.Current.Requests));

    public void ShowSectorInfo()
    {
        SectorInfo.instance?.ShowAndActiveCamera();
        UIManager.Instance.OpenView<SectorInfoPanel>(true);
    }

    public void CollectHandle()
    {
        MenuScreens.Open("CollectPanel");
        var coach = CoachController.Instance;
        // Outside the guide, opening the gathering panel is all the button does.
        if (!coach.coachCollect) return;
        coach.CoachCollectComplete();
        MenuEffects.Current.Cycle(collectPointer);
        collectPointer = null;
    }

    public void BackHandle()
    {
        // Ignoring taps on a closed panel keeps a repeated back tap from hiding the galaxy twice.
        if (!isOpen) return;
        UIManager.Instance.CloseView<SelectSectorPanel>(true, null);
        SelectSector.instance?.Hide(() => Capsule.instance?.SetIdle());
        Bar?.ShowReturn(false, null, true);
    }

    /// <summary>Guides to the black hole: selects sector 16's marker and points at it and at the start button.</summary>
    public void CoachBlackhold()
    {
        // An existing pointer means the guide is already showing, so reopening adds no second
        // effect.
        if (blackPointer is not null) return;
        int index = list.FindIndex(i => i.sectorData.id == SectorController.BLACK_HOLE);
        if (index < 0) return;
        ClickLevelButton(list[index].toggle?.gameObject, false);
        blackPointer = MenuEffects.Current.GetEffect("Effect/UI/ui_new_xingqiu", true);
        MenuScreens.Attach(blackPointer, list[index].toggle?.transform, Vector3.Zero);
        startPointer = MenuEffects.Current.GetEffect("Effect/UI/ui_square_tishi2", true);
        if (startPointer is not null)
        {
            MenuScreens.Attach(startPointer, FindChild("info/bt_start")?.transform, new Vector3(-20, -72, 0));
            // The negative X scale mirrors the effect horizontally.
            startPointer.transform.localScale = new Vector3(-1, 1, 1);
        }
    }
}
