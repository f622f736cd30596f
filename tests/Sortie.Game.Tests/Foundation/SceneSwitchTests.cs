/*
 * Drives scene switches through ResourcesManager.LoadScene on a headless host with in-memory
 * scenes, and checks their order, preloads, refusals and failures. Switch builds the world and a
 * loader; a test then starts a load and steps the host until the shared trace list holds the
 * entries it expects. The preparation coroutine and the OnEnterScene seam both write to that list,
 * so its order is the order of events. Hooks such as BossFloorType and InitMainGo are static and
 * are set after the Switch exists but before the load starts. Two tests start no load and read the
 * queue in ResourcesManager._loadPath directly.
 */
using System.Collections;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Tests.Foundation;

public class SceneSwitchTests
{
    /// <summary>
    /// Rows name a scene by its bare name, so resourceID "arena" ends as the active scene "arena".
    /// There is no entry for "nowhere", which the missing-scene test relies on, and the HudPanel
    /// template bears the name of the nested panel class.
    /// </summary>
    private static MemoryResourceSource Scenes2() => new MemoryResourceSource()
        .Add("Scenes/arena.scene.json", """{ "name": "arena", "objects": [ { "name": "ArenaFloor" } ] }""")
        .Add("Model/Enemy/boss/zuobiao.template.json", """{ "name": "zuobiao" }""")
        .Add("UI/HudPanel.template.json", """{ "name": "HudPanel" }""")
        .Add("Scenes/menu.scene.json", """{ "name": "menu", "objects": [ { "name": "MenuFloor" } ] }""");

    /// <summary>
    /// Disposing it disposes the fixture, so each test holds it in a using declaration.
    /// </summary>
    private sealed class Switch : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host already exists when the
        /// body creates its first GameObject.
        /// </summary>
        public readonly UiFixture f = new(Scenes2());
        public readonly ResourcesManager loader;
        public readonly List<string> trace = new();

        /// <summary>
        /// With customPreparation false the loader keeps its own preparation. A finished switch
        /// then leaves one trace entry, the "enter" line, instead of two, and the RunUntil
        /// conditions count on that.
        /// </summary>
        public Switch(bool customPreparation = true)
        {
            var go = new GameObject("Main");
            // The loader lives on Main and the panels under the UI root. Both have to outlive the
            // change of scene that the loader itself carries out.
            Objects.KeepAcrossScenes(go);
            Objects.KeepAcrossScenes(f.root);
            loader = go.AddComponent<ResourcesManager>();
            if (customPreparation) ResourcesManager.PrepareScene = row => Prepare(row);
            var scenes = new Sortie.Game.Tests.Net.FakeSeams
            {
                OnEnterScene = id =>
                    trace.Add($"enter {id} scene={Scenes.active.name} loadingClosing={UIManager.Instance.FindView<LoadingPanel>()?.isClosing}"),
            };
            ClientSeams.Current.SceneChange = scenes;
        }

        /// <summary>
        /// As an iterator it runs its first line only when the loader steps it, so the entry marks
        /// the real start of preparation. The time is written in round-trip form because the order
        /// test reads it back.
        /// </summary>
        private IEnumerator Prepare(SysSceneData row)
        {
            trace.Add($"prepare {row.type} scene={Scenes.active.name} t={Time.unscaledTime:R}");
            yield return null;
        }

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// The waits are measured in unscaled time, which a time scale of 0 does not stop. Preparation
    /// must come at least 0.3 s after the call, and entry at least 1 s after preparation.
    /// </summary>
    [Theory]
    [InlineData(1u, 1f)]
    [InlineData(0u, 1f)]
    [InlineData(1u, 0f)] // a logout from the paused results screen must not hang
    public void The_switch_clears_preloads_loads_prepares_waits_closes_and_enters_in_order(uint type, float timeScale)
    {
        using var s = new Switch();
        // Puts a path in the cache so that the check straight after LoadScene can show it gone. No
        // host step lies between, so the clearing must happen inside the call itself.
        ResourcesManager.GetRes("UI/Loading/loading_01");
        Assert.True(ResourcesManager.IsCached("UI/Loading/loading_01"));
        UIManager.Instance.OpenView<LoadingPanel>(true);
        Time.timeScale = timeScale;
        var row = new SysSceneData { id = 7, type = type, resourceID = "arena", loading = ["loading_01", "loading_02"] };
        float start = Time.unscaledTime;
        // The wave row adds its data2 path to the preloads. For type 1 that accounts for
        // ms_mainui_1, while ms_zhandou_1 is named by no row here and has to come from the loader.
        s.loader.LoadScene(row, [new SysWaveData { eventType = "play_music", data2 = "Music/BMG/ms_mainui_1" }]);
        Assert.False(ResourcesManager.IsCached("UI/Loading/loading_01")); // emptied first
        // Two entries mean prepared and entered. The limit of 1200 turns a switch that hangs into
        // a failed assertion.
        Assert.True(s.f.host.RunUntil(() => s.trace.Count == 2, 1200));
        Assert.Equal("arena", Scenes.active.name);
        Assert.StartsWith($"prepare {type} scene=arena", s.trace[0]);
        Assert.Equal("enter 7 scene=arena loadingClosing=True", s.trace[1]);
        // An entry such as "prepare 1 scene=arena t=0.35" splits at "t=" into two pieces, and the
        // second is the time, here 0.35.
        float prepared = float.Parse(s.trace[0].Split("t=")[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(prepared - start >= 0.3f);
        // RunUntil stops as soon as the "enter" entry appears, so the current time stands for the
        // moment of entry.
        Assert.True(Time.unscaledTime - prepared >= 1f);
        if (type == 1)
        {
            Assert.True(ResourcesManager.IsCached("Music/BMG/ms_zhandou_1"));
            Assert.True(ResourcesManager.IsCached("Music/BMG/ms_mainui_1"));
        }
        else
        {
            foreach (var path in ResourcesManager.mainUIResURL) Assert.True(ResourcesManager.IsCached(path));
        }
        Assert.False(ResourcesManager.isLoading);
    }

    /// <summary>
    /// No host step lies between the two calls, so the first switch is still running when the
    /// second arrives. The extra three seconds at the end show that the refused switch was dropped,
    /// not queued: the trace stays at two entries.
    /// </summary>
    [Fact]
    public void A_second_switch_while_one_runs_is_refused_with_a_log_line()
    {
        using var s = new Switch();
        s.loader.LoadScene(new SysSceneData { id = 1, type = 3, resourceID = "arena" }, null);
        s.loader.LoadScene(new SysSceneData { id = 2, type = 3, resourceID = "menu" }, null);
        Assert.True(s.f.host.log.Contains("LoadScene(2) refused", LogLevel.Warning));
        Assert.True(s.f.host.RunUntil(() => s.trace.Count == 2, 1200));
        Assert.Equal("arena", Scenes.active.name);
        s.f.host.RunSeconds(3f);
        Assert.Equal(2, s.trace.Count);
    }

    /// <summary>
    /// The open WorkingPanel and the selected sector 21 serve as markers. They must be untouched
    /// while the logout waits and cleared once it goes through, so state is not torn down under a
    /// running switch.
    /// </summary>
    [Fact]
    public void A_logout_during_a_switch_waits_for_it_and_then_reaches_the_login_scene()
    {
        using var s = new Switch();
        var net = new Sortie.Game.Tests.Net.NetTestRun();
        net.Context.Player.id = 42;
        net.Context.Model.SelectSector = 21;
        UIManager.Instance.OpenView<WorkingPanel>(true);
        s.loader.LoadScene(new SysSceneData { id = 1, type = 3, resourceID = "arena" }, null);
        var logout = new Sortie.Game.Platform.SceneLogout();

        logout.Logout();
        logout.Logout(); // a second tap while it waits adds nothing
        Assert.True(UIManager.Instance.IsOpen<WorkingPanel>());
        Assert.Equal(21u, net.Context.Model.SelectSector);

        // _currentSceneID changes when the login switch is started, before that scene is entered.
        // The last trace entry at this point is therefore still the entry into scene 1.
        Assert.True(s.f.host.RunUntil(() => Sortie.Game.Battle.SceneControl.Instance._currentSceneID == Sortie.Game.Platform.SceneLogout.LoginScene, 1200));
        Assert.StartsWith("enter 1 scene=arena", s.trace[^1]); // the switch ended first
        Assert.False(UIManager.Instance.IsOpen<WorkingPanel>());
        Assert.Equal(0u, net.Context.Model.SelectSector);
        // Both Logout calls came during the switch, yet only one of them may leave this message.
        Assert.Single(s.f.host.log.Entries, e => e.Message.Contains("the logout follows when it ends", StringComparison.Ordinal));
    }

    /// <summary>
    /// The empty trace shows that neither preparation nor entry ran after the failure. isLoading
    /// has to be false again as well, since a load is refused while another one runs.
    /// </summary>
    [Fact]
    public void A_missing_engine_scene_shows_a_dialog_instead_of_hanging()
    {
        using var s = new Switch();
        UIManager.Instance.OpenView<LoadingPanel>(true);
        s.loader.LoadScene(new SysSceneData { id = 3, type = 0, resourceID = "nowhere" }, null);
        Assert.True(s.f.host.RunUntil(() => UIManager.Instance.IsOpen<ConfirmPanel>(), 600));
        Assert.False(ResourcesManager.isLoading);
        Assert.True(s.f.host.log.Contains("\"nowhere\"", LogLevel.Error));
        // The dialog may appear before the loading panel has gone, so the panel is given another
        // second before it is checked.
        s.f.host.RunSeconds(1f);
        Assert.False(UIManager.Instance.IsOpen<LoadingPanel>());
        Assert.Empty(s.trace);
    }

    /// <summary>
    /// ClearResources also forgets which paths were reported: two lookups give one line, and a
    /// third after clearing gives the second.
    /// </summary>
    [Fact]
    public void GetRes_logs_a_missing_path_once_per_scene()
    {
        using var s = new Switch();
        Assert.Null(ResourcesManager.GetRes("Nope/none"));
        Assert.Null(ResourcesManager.GetRes("Nope/none"));
        Assert.Equal(1, s.f.host.log.Entries.Count(e => e.ToString().Contains("wrong resource url = Nope/none")));
        ResourcesManager.ClearResources();
        ResourcesManager.GetRes("Nope/none");
        Assert.Equal(2, s.f.host.log.Entries.Count(e => e.ToString().Contains("wrong resource url = Nope/none")));
    }

    /// <summary>
    /// The walk goes depth first. Monster 1 queues Music/a and Model/m1, then point 11 queues
    /// Music/fire and leads to monster 2, which adds only Model/m2 because Music/a is already
    /// queued. Point 13 leads back to monster 1, where the walk ends. Point 12 then adds its sound.
    /// Empty names and point 99, which has no row, are skipped.
    /// </summary>
    [Fact]
    public void Monster_preloads_follow_shoot_points_once_each_and_end_on_cyclic_tables()
    {
        using var s = new Switch();
        var monsters = new Dictionary<uint, SysMonsterData>
        {
            [1] = new() { id = 1, dead_music = ["Music/a", ""], resourcesID = "Model/m1", shoot_points = [11, 12, 99] },
            [2] = new() { id = 2, dead_music = ["Music/a"], resourcesID = "Model/m2", shoot_points = [13] },
        };
        var points = new Dictionary<uint, SysShootpointData>
        {
            [11] = new() { id = 11, music_id = "Music/fire", bullet_id = 2 },            // fires monster 2
            [12] = new() { id = 12, music_id = "Music/barrage", barrage_list = [1f] },  // a barrage: its sound only
            [13] = new() { id = 13, music_id = "", bullet_id = 1 },                     // monster 2 fires monster 1 back
        };
        ResourcesManager.AddMonsterResource(1, new HashSet<uint>(), monsters, points, new Dictionary<uint, SysBulletData>());
        Assert.Equal(["Music/a", "Model/m1", "Music/fire", "Model/m2", "Music/barrage"], ResourcesManager._loadPath);
    }

    /// <summary>
    /// Calls append to the same queue. Monster 5 gives its model, the shot sound, and the model and
    /// fire effect of bullet 10001; the empty dead_effect is skipped. AnalysePath then takes data2
    /// from the play_music row only, so "x" from the create_boss row stays out.
    /// </summary>
    [Fact]
    public void Bullets_and_music_chapters_are_queued_by_their_rows()
    {
        using var s = new Switch();
        var monsters = new Dictionary<uint, SysMonsterData>
        {
            [5] = new() { id = 5, resourcesID = "Model/m5", shoot_points = [21] },
        };
        var points = new Dictionary<uint, SysShootpointData>
        {
            [21] = new() { id = 21, music_id = "Music/shot", bullet_id = 10001 },
        };
        var bullets = new Dictionary<uint, SysBulletData>
        {
            [10001] = new() { id = 10001, resourcesID = "Bullet/b1", fire_effect = "Effect/fire", dead_effect = "" },
        };
        ResourcesManager.AddMonsterResource(5, new HashSet<uint>(), monsters, points, bullets);
        ResourcesManager.AddMonsterResource(10001, new HashSet<uint>(), monsters, points, bullets); // an id from 10000 on is a bullet, not a monster
        ResourcesManager.AnalysePath([new SysWaveData { eventType = "create_boss", data2 = "x" }, new SysWaveData { eventType = "play_music", data2 = "Music/boss" }]);
        Assert.Equal(["Model/m5", "Music/shot", "Bullet/b1", "Effect/fire", "Music/boss"], ResourcesManager._loadPath);
    }

    /// <summary>
    /// An id without a row logs an error and leaves sceneData null. "refused" is the wording
    /// LoadScene uses for a second load, so its absence after the repeated 999 shows that
    /// SceneControl stops the repeat before it reaches the loader.
    /// </summary>
    [Fact]
    public void A_scene_change_shows_the_loading_screen_and_starts_the_switch_once()
    {
        using var s = new Switch();
        var control = Sortie.Game.Battle.SceneControl.Instance;
        control.SceneChange(424242);
        Assert.True(s.f.host.log.Contains("SceneChange(424242): no scene row", LogLevel.Error));
        Assert.Null(control.sceneData);
        control.SceneChange(999); // the login row of the built table
        Assert.Equal(999u, control.sceneData!.id);
        Assert.True(UIManager.Instance.IsOpen<LoadingPanel>());
        Assert.True(ResourcesManager.isLoading);
        control.SceneChange(999);
        Assert.False(s.f.host.log.Contains("refused", LogLevel.Warning)); // the same scene again does nothing
    }

    /// <summary>
    /// Records each Show call and drops the position, so a test can tell a floor that was hidden
    /// once from one that was never touched.
    /// </summary>
    public sealed class Floor : Behaviour, IBossFloor
    {
        public readonly List<bool> shows = new();
        public void Show(bool show, System.Numerics.Vector3 position) => shows.Add(show);
    }

    /// <summary>
    /// Counts PreInit, so a panel that was created but not prepared, or prepared twice, is noticed.
    /// </summary>
    public sealed class HudPanel : PanelBase
    {
        public int preInits;
        public override void PreInit() => preInits++;
    }

    /// <summary>
    /// The own preparation of the loader is under test here, so no custom one is installed. Exactly
    /// one Show(false) and one PreInit must have happened by the time of entry, with the panel
    /// still closed.
    /// </summary>
    [Fact]
    public void A_battle_gets_its_hidden_boss_floor_and_closed_panels_before_it_is_entered()
    {
        using var s = new Switch(customPreparation: false);
        ResourcesManager.BossFloorType = typeof(Floor);
        ResourcesManager.BattlePanels.Add(typeof(HudPanel));
        s.loader.LoadScene(new SysSceneData { id = 8, type = 1, resourceID = "arena" }, null);
        Assert.True(s.f.host.RunUntil(() => s.trace.Count == 1, 1200));
        var floor = Assert.IsType<Floor>(API.CurrentBossFloor);
        Assert.Equal([false], floor.shows);
        var hud = UIManager.Instance.FindView<HudPanel>()!;
        Assert.False(hud.isOpen);
        Assert.Equal(1, hud.preInits);
    }

    /// <summary>
    /// Type 1 gets floor and panels, type 2 panels only, type 0 the menu set-up, and type 3 none of
    /// them. Preloads split differently: types 1 and 2 cache the battle music, while 0 and 3 cache
    /// the menu paths, although type 3 runs no menu set-up.
    /// </summary>
    [Theory]
    [InlineData(1u, true, true, false)]
    [InlineData(2u, false, true, false)]
    [InlineData(3u, false, false, false)]
    [InlineData(0u, false, false, true)]
    public void Each_scene_type_gets_its_own_preloads_and_preparation(uint type, bool floor, bool panels, bool menu)
    {
        using var s = new Switch(customPreparation: false);
        ResourcesManager.BossFloorType = typeof(Floor);
        ResourcesManager.BattlePanels.Add(typeof(HudPanel));
        bool menuSetUp = false;
        // Returning null gives the loader no coroutine to step, and the switch must still reach
        // its entry.
        ResourcesManager.InitMainGo = () => { menuSetUp = true; return null; };
        s.loader.LoadScene(new SysSceneData { id = 9, type = type, resourceID = "arena" }, null);
        Assert.True(s.f.host.RunUntil(() => s.trace.Count == 1, 1200));
        Assert.Equal(floor, API.CurrentBossFloor is Floor);
        // The pattern is false for a missing panel as well as for a wrong count, so one line
        // covers both expectations.
        Assert.Equal(panels, UIManager.Instance.FindView<HudPanel>() is { preInits: 1 });
        Assert.Equal(menu, menuSetUp);
        bool battle = type is 1 or 2;
        Assert.Equal(battle, ResourcesManager.IsCached("Music/BMG/ms_bosszhandou"));
        foreach (var path in ResourcesManager.mainUIResURL) Assert.Equal(!battle, ResourcesManager.IsCached(path));
    }

    /// <summary>
    /// The set-up spreads over three frames. Were it started without being waited for, the "enter"
    /// line could land between the "attach" lines; the fourth entry must be the entry.
    /// </summary>
    [Fact]
    public void The_main_menu_set_up_runs_to_its_end_before_the_menu_is_entered()
    {
        using var s = new Switch(customPreparation: false);
        IEnumerator InitMainGo()
        {
            for (int i = 0; i < 3; i++)
            {
                s.trace.Add("attach " + i);
                yield return null;
            }
        }
        ResourcesManager.InitMainGo = InitMainGo;
        s.loader.LoadScene(new SysSceneData { id = 1000, type = 0, resourceID = "menu" }, null);
        Assert.True(s.f.host.RunUntil(() => s.trace.Count == 4, 1200));
        Assert.Equal(["attach 0", "attach 1", "attach 2"], s.trace.Take(3));
        Assert.StartsWith("enter 1000 scene=menu", s.trace[3]);
        Assert.Null(API.CurrentBossFloor);
    }
}
