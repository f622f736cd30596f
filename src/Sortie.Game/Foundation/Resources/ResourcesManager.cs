using System.Collections;
using Sortie.Data.Records;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// The client's door to resources by path (a cache kept until the next scene switch) and the
/// routine that switches engine scenes. The switch waits on real time, so it also completes while
/// the game is paused; one switch runs at a time.
/// </summary>
public sealed class ResourcesManager : Behaviour
{

    /// <summary>Word key of the dialog shown when a scene cannot be loaded.</summary>
    public const string SceneMissingWord = "ResourcesManager.noscene";

    private sealed class State
    {
        public readonly Dictionary<string, object?> resourcesPool = new(StringComparer.Ordinal);
        public readonly List<string> loadPath = new();
        public ResourcesManager? instance;
        public Routine? switching;
        public bool handedOver;
        public Func<SysSceneData, IEnumerator?>? prepareScene;
        public Func<IEnumerator?>? initMainGo;
        public Type? bossFloorType;
        public readonly List<Type> battlePanels = new();
        public readonly List<string> mainUIResURL =
        [
            "MainUI/Capsule", "MainUI/Depart", "MainUI/SectorInfo", "MainUI/Affix", "MainUI/SelectSector", "Music/BMG/zhujiemian_hjyx",
        ];
    }

    private static State S => Run.Current.Service<State>();

    /// <summary>What the main menu preloads; one list per run.</summary>
    public static List<string> mainUIResURL => S.mainUIResURL;

    public static ResourcesManager? instance => S.instance is { } r && r.Exists() ? r : null;

    /// <summary>Whether a scene switch is running.</summary>
    public static bool isLoading => S.switching is { isDone: false };

    /// <summary>Replaces the preparation by scene type (designer scenes and tests); null for the usual one.</summary>
    public static Func<SysSceneData, IEnumerator?>? PrepareScene { get => S.prepareScene; set => S.prepareScene = value; }

    /// <summary>The main menu's object set-up (<c>MainUIScene.InitMainGo</c>), run to its end for scene type 0.</summary>
    public static Func<IEnumerator?>? InitMainGo { get => S.initMainGo; set => S.initMainGo = value; }

    /// <summary>The boss floor's component class; it implements <see cref="IBossFloor"/>.</summary>
    public static Type? BossFloorType { get => S.bossFloorType; set => S.bossFloorType = value; }

    /// <summary>The battle panels created closed while a battle loads (the colour banner and the HUD).</summary>
    public static List<Type> BattlePanels => S.battlePanels;

    public const string BossFloorPath = "Model/Enemy/boss/zuobiao";

    /// <summary>The preload queue of the scene being loaded.</summary>
    public static IReadOnlyList<string> _loadPath => S.loadPath;

    protected override void Awake() => S.instance = this;

    public static object? GetRes(string path)
    {
        var pool = S.resourcesPool;
        if (pool.TryGetValue(path, out var cached)) return cached;
        object? asset = Resources.Load<object>(path);
        pool[path] = asset;
        if (asset is null) DebugLog.Error("wrong resource url = " + path);
        return asset;
    }

    public static T? GetRes<T>(string path) where T : class => GetRes(path) as T;

    /// <summary>Whether the cache holds an entry (possibly empty) for the path.</summary>
    public static bool IsCached(string path) => S.resourcesPool.ContainsKey(path);

    public static void ClearResources()
    {
        S.resourcesPool.Clear();
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }

    /// <summary>Starts the scene switch; a second switch while one runs is refused with a log line.</summary>
    public void LoadScene(SysSceneData sceneData, IReadOnlyList<SysWaveData>? chapterDatas)
    {
        if (isLoading)
        {
            DebugLog.Warning($"ResourcesManager.LoadScene({sceneData.id}) refused: a scene switch is already running");
            return;
        }
        // The switch counts as running while its routine lives, so a switch that fails part-way
        // (a throwing preparation) does not refuse every later one.
        S.handedOver = false;
        var routine = StartRoutine(LoadSceneExcute(sceneData, chapterDatas));
        S.switching = routine;
        StartRoutine(WatchSwitch(routine, sceneData));
    }

    /// <summary>A switch stopped by a failure leaves the loading screen up: take it down and say so.</summary>
    private static IEnumerator WatchSwitch(Routine routine, SysSceneData sceneData)
    {
        yield return routine;
        if (routine.wasStopped && !S.handedOver) SceneFailed(sceneData, "the switch stopped on an error");
    }

    private IEnumerator LoadSceneExcute(SysSceneData sceneData, IReadOnlyList<SysWaveData>? chapterDatas)
    {
        ClearResources();
        yield return new WaitForSecondsRealtime(0.3f);
        if (sceneData.type == 1 || sceneData.type == 2) yield return PreLoadResources(sceneData, chapterDatas);
        else yield return PreLoadMainUI();

        if (string.IsNullOrEmpty(sceneData.resourceID) || !Scenes.Exists(sceneData.resourceID))
        {
            SceneFailed(sceneData, "the scene does not exist");
            yield break;
        }
        var op = Scenes.LoadAsync(sceneData.resourceID);
        op.allowSceneActivation = false;
        while (!op.isDone && op.progress < 0.9f && op.error is null) yield return null;
        op.allowSceneActivation = true;
        while (!op.isDone) yield return null;
        if (op.error is not null)
        {
            SceneFailed(sceneData, op.error);
            yield break;
        }

        var prepare = PrepareScene is { } custom ? custom(sceneData) : PrepareByType(sceneData);
        if (prepare is not null) yield return prepare;
        yield return new WaitForSecondsRealtime(1f);
        S.handedOver = true;
        UIManager.Instance.CloseView<LoadingPanel>(true, null);
        // Hands over to the scene-mode manager once the loading panel closes.
        ClientSeams.Current.SceneChange.SceneChangeManager.EnterScene(sceneData.id);
    }

    /// <summary>Type 0: the main-menu objects; type 1: the boss floor and the battle panels; type 2: the panels; type 3: nothing.</summary>
    private static IEnumerator? PrepareByType(SysSceneData sceneData)
    {
        switch (sceneData.type)
        {
            case 0:
                return InitMainGo?.Invoke();
            case 1:
                LoadBossFloor();
                PreInitBattlePanels();
                return null;
            case 2:
                PreInitBattlePanels();
                return null;
            default:
                return null;
        }
    }

    private static void PreInitBattlePanels()
    {
        foreach (var type in BattlePanels) UIManager.Instance.PreInit(type);
    }

    /// <summary>Makes the boss floor, publishes it and hides it until a boss needs it.</summary>
    public static IBossFloor? LoadBossFloor()
    {
        if (BossFloorType is not { } type)
        {
            DebugLog.Warning("ResourcesManager.LoadBossFloor: no boss floor class yet");
            return null;
        }
        if (GetRes(BossFloorPath) is not GameObject template) return null;
        var copy = Objects.Instantiate(template);
        var floor = copy.AddComponent(type);
        var shown = floor as IBossFloor;
        API.CurrentBossFloor = shown;
        shown?.Show(false, System.Numerics.Vector3.Zero);
        return shown;
    }

    private static void SceneFailed(SysSceneData sceneData, string why)
    {
        DebugLog.Error($"ResourcesManager: scene \"{sceneData.resourceID}\" of scene row {sceneData.id} cannot be loaded: {why}");
        UIManager.Instance.CloseView<LoadingPanel>(false, null);
        string text = LanguageManager.GetWord(SceneMissingWord);
        if (text.Length == 0) text = "The scene could not be loaded.";
        UIManager.Instance.GetView<ConfirmPanel>()?.Show(text, false);
    }

    public static IEnumerator PreLoadResources(SysSceneData sceneData, IReadOnlyList<SysWaveData>? levelData)
    {
        var queue = S.loadPath;
        queue.Clear();
        AnalyseScenePath(sceneData);
        AnalysePath(levelData);
        AnalyseMonster(sceneData);
        AddLoadPath("Music/BMG/ms_zhandou_1");
        AddLoadPath("Music/Effect/sy_tishi1");
        AddLoadPath("Music/BMG/ms_bosszhandou");
        int n = queue.Count;
        for (int i = 0; i < n; i++)
        {
            string path = queue[0];
            var request = Resources.LoadAsync<object>(path);
            yield return request;
            yield return WaitForEndOfFrame.Instance;
            var pool = S.resourcesPool;
            if (!pool.ContainsKey(path)) pool[path] = request.asset;
            queue.RemoveAt(0);
        }
        yield return WaitForEndOfFrame.Instance;
    }

    public static IEnumerator PreLoadMainUI()
    {
        foreach (string path in mainUIResURL)
        {
            var request = Resources.LoadAsync<object>(path);
            yield return request;
            yield return WaitForEndOfFrame.Instance;
            var pool = S.resourcesPool;
            if (!pool.ContainsKey(path)) pool[path] = request.asset;
        }
    }

    public static void AnalyseScenePath(SysSceneData sceneData)
    {
        if (sceneData.type != 1 && sceneData.type != 2) return;
        DataCenter.Instance.InitCurveData();
    }

    public static void AnalysePath(IReadOnlyList<SysWaveData>? levelData)
    {
        if (levelData is null) return;
        foreach (var wave in levelData)
            if (wave.eventType == "play_music") AddLoadPath(wave.data2);
    }

    public static void AnalyseMonster(SysSceneData sceneData)
    {
        var visited = new HashSet<uint>();
        foreach (var row in TableOrEmpty<SysMonstertypeData>().Values)
        {
            if (row.sectorID != sceneData.sectorID) continue;
            foreach (var entry in row.monsterList)
                if (entry.Count > 1) AddMonsterResource(entry[1], visited);
        }
    }

    public static void AddMonsterResource(uint monsterID) => AddMonsterResource(monsterID, new HashSet<uint>());

    private static void AddMonsterResource(uint monsterID, HashSet<uint> visited) =>
        AddMonsterResource(monsterID, visited, TableOrEmpty<SysMonsterData>(), TableOrEmpty<SysShootpointData>(), TableOrEmpty<SysBulletData>());

    /// <summary>Queues a monster's sounds, model and shoot points; each monster once, so cyclic tables end.</summary>
    internal static void AddMonsterResource(uint monsterID, HashSet<uint> visited, IReadOnlyDictionary<uint, SysMonsterData> monsters,
        IReadOnlyDictionary<uint, SysShootpointData> points, IReadOnlyDictionary<uint, SysBulletData> bullets)
    {
        if (monsterID >= 10000 || !visited.Add(monsterID)) return;
        if (!monsters.TryGetValue(monsterID, out var monster)) return;
        foreach (var music in monster.dead_music) AddLoadPath(music);
        AddLoadPath(monster.resourcesID);
        foreach (uint pointId in monster.shoot_points)
        {
            if (!points.TryGetValue(pointId, out var point)) continue;
            AddLoadPath(point.music_id);
            if (point.barrage_list.Count > 0) continue;
            if (point.bullet_id < 10000)
            {
                AddMonsterResource(point.bullet_id, visited, monsters, points, bullets);
            }
            else if (bullets.TryGetValue(point.bullet_id, out var bullet))
            {
                AddLoadPath(bullet.resourcesID);
                AddLoadPath(bullet.fire_effect);
                AddLoadPath(bullet.dead_effect);
            }
        }
    }

    public static void AddLoadPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        var queue = S.loadPath;
        if (!queue.Contains(path)) queue.Add(path);
    }

    private static Dictionary<uint, T> TableOrEmpty<T>() where T : class =>
        DataCenter.Instance.getDicByType<T>() ?? new Dictionary<uint, T>();
}
