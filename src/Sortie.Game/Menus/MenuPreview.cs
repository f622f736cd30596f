using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Platform;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>
/// Developer only: the scene "menu_preview" starts the client without a login and enters the
/// main menu with a sample player, then walks to the screen named by the environment variable
/// SORTIE_MENU_PREVIEW ("hub", "galaxy", "detail", "planet", "depart", or "bench": the shooting
/// bench over the hub, as F8 opens it), so each menu screen can be
/// looked at and screenshot before logins reach the menu. Outside developer mode it does nothing.
/// </summary>
public sealed class MenuPreview : Behaviour
{
    public const string StepVariable = "SORTIE_MENU_PREVIEW";

    private bool _entered;
    private bool _walking;
    private float _inMenuSince = -1f;
    private int _stage;

    protected override void Awake()
    {
        if (!DeveloperMode.IsOn)
        {
            DebugLog.Warning("MenuPreview: developer mode is off; the menu preview does nothing");
            enabled = false;
            return;
        }
        Objects.KeepAcrossScenes(gameObject);
        Scenes.LoadAsync("main");
    }

    protected override void Update()
    {
        if (API.main is { ShowLogoScene: false } main) main.ShowLogoScene = true;
        if (!_entered && Scenes.active.name == "login" && UIManager.Instance.IsOpen<LoginPanel>())
        {
            _entered = true;
            FillPlayer();
            UIManager.Instance.CloseView<LoginPanel>(false, null);
            ClientSeams.Current.SceneChange.SceneControl.SceneChange(1000);
            return;
        }
        if (_entered && !_walking && UIManager.Instance.IsOpen<MainUIPanel>())
        {
            _walking = true;
            _inMenuSince = Time.unscaledTime;
            DebugLog.Info($"MenuPreview: the hub is open at frame {Time.frameCount}");
        }
        if (_walking) Walk();
        // No server answers the preview: the connection dialog that requests raise is put away.
        if (_entered && UIManager.Instance.IsOpen<ConfirmPanel>()) UIManager.Instance.CloseView<ConfirmPanel>(false, null);
    }

    private void Walk()
    {
        string target = Environment.GetEnvironmentVariable(StepVariable) ?? "hub";
        if (target == "bench")
        {
            // What F8 does over the hub: the shooting bench over the menu.
            if (_stage == 0 && Time.unscaledTime - _inMenuSince >= 1.5f)
            {
                _stage = 1;
                Sortie.Game.MechaScreens.BenchKeys.OpenMenuBench();
            }
            return;
        }
        string[] road = ["hub", "galaxy", "detail", "planet", "depart"];
        int goal = Math.Max(0, Array.IndexOf(road, target));
        if (_stage >= goal || Time.unscaledTime - _inMenuSince < 1.5f * (_stage + 1)) return;
        _stage++;
        DebugLog.Info($"MenuPreview: step \"{road[_stage]}\" at frame {Time.frameCount}");
        var ui = UIManager.Instance;
        switch (road[_stage])
        {
            case "galaxy":
                ui.FindView<MainUIPanel>()?.ClickSquareHandle(false);
                break;
            case "detail":
                if (ui.FindView<SelectSectorPanel>() is { } list)
                {
                    list.ClickLevelButton(list.list.FirstOrDefault()?.toggle?.gameObject, false);
                    list.StartHandle();
                }
                break;
            case "planet":
                ui.FindView<SectorInfoPanel>()?.StartHandle();
                break;
            case "depart":
                // What an accepted start reply does; no server answers in the preview.
                Capsule.instance?.FightHandle();
                ui.CloseView<MainUIPanel>(true, null);
                ui.CloseView<MenuPanel>(true, null);
                break;
        }
    }

    private static void FillPlayer()
    {
        var player = PlayerVo.Instance;
        player.id = 900001;
        player.name = "Pilot";
        player.gold = 1280;
        player.stamina = 76;
        player.magiccube = 5;
        player.chips = 12;
        player.exploreNum = 2;
        player.sectors.Clear();
        var rows = DataCenter.Instance.getDicByType<SysSectorData>();
        if (rows is not null)
            foreach (var row in rows.Values.OrderBy(r => r.id))
                player.sectors.Add(new PSector { sectorID = row.id, isActive = row.id is 21 or 11 or 12 or 13 });
        player.fighters.Clear();
        player.fighters.Add(new PFighter { fighterID = 1, skin = 1, status = FightEnum.STATUS_OWNED, fighter_index = 1, level = 5 });
        player.fighters.Add(new PFighter { fighterID = 2, skin = 1, status = FightEnum.STATUS_OWNED, level = 1 });
        player.myDiffInfo.Clear();
        player.myDiffInfo.Add(new PDiffProgress { diff = 0, wave = 16, ratio = 0 });
        player.rank = new PRank { rankLvl = 2, rankScore = 1 };
        // The handbook button opens the handbook over these, as a 2_16 reply would leave them.
        player.handbooks = [
            new PHandbook { id = 10005, skin = 1, active = true, skins = [0, 1] },
            new PHandbook { id = 101, active = true, skins = [0, 2] },
            new PHandbook { id = 102, active = true, skins = [0] },
            new PHandbook { id = 103, skins = [0] },
        ];
        GameInfoModel.Instance.ResetSelection();
        // The sample player is new on every preview: its prompt marks start pending.
        foreach (string mark in new[] { "CoachSquare", "CoachStrength", "CoachMode", "coachPass", "CoacheMecha", "coachStrengthWhenFail", "coachBlackhold", "CoachCollect", "CoachGuidance" })
            Sortie.Framework.Settings.DeleteKey(mark + player.id);
    }
}
