/*
 * Switches scenes and runs a battle as a chain of waves, each a list of chapters. SceneChange
 * loads the tables and the scene, StartFight prepares and seeds the battle, and NextWave fills
 * _waveChapterData. From there StartChapter takes one chapter after another, Update executes it
 * after its delay and moves on when it is complete, and an empty list leads to the pass or the
 * next wave. Spawners started by chapters live in _progresses and can outlast their chapter. Clear
 * resets this state between battles.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Controllers;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;
using Sortie.Protocol.Messages;

namespace Sortie.Game.Battle;

/// <summary>
/// The entry of every scene change and the battle director: battle start, the wave start, the
/// per-frame chapter machine, pause, the stage flow (bosses, stages, pass and fail, event waves, the
/// black hole), the tutorial's start and end, and the end-of-battle reports.
/// </summary>
public sealed partial class SceneControl : Singleton<SceneControl>, IUpdate, IBattleDirector, ISceneChangeSeam.ISceneControl
{
    /// <summary>
    /// InitData sets playing; a battle leaves it once, for pass or fail.
    /// </summary>
    public const int STATUS_PLAYING = 1, STATUS_PASS = 2, STATUS_FAIL = 3;
    public static readonly Vector3 FULL_SPEED = new(0, 0, -6);
    /// <summary>
    /// Upper bound for freshly drawn seeds.
    /// </summary>
    public const int SeedRange = 99_999_999;

    /// <summary>
    /// Kept as a service of the run instead of in static fields, so two runs do not share a speed
    /// or the list of logged faults.
    /// </summary>
    private sealed class Statics
    {
        public Vector3 dropSpeed = new(0, 0, -6);
        public readonly HashSet<string> told = new(StringComparer.Ordinal);
    }

    private static Statics St => Run.Current.Service<Statics>();

    /// <summary>The scroll velocity of field objects; set at each wave start, tweened by "set_speed".</summary>
    public static Vector3 DropSpeed { get => St.dropSpeed; set => St.dropSpeed = value; }

    /// <summary>
    /// Running spawners. An event set off by one of them may clear this list in the middle of
    /// Update.
    /// </summary>
    public readonly List<CreateProgressBass> _progresses = new();
    public uint _blackHoleMechaID;
    public uint _currentSceneID;
    /// <summary>
    /// The chapter under way, already taken out of _waveChapterData; null between waves.
    /// </summary>
    public WaveInfo? _excutingChapter;
    public bool _isPause;
    /// <summary>
    /// The wave's base speed. SET_SPEED multiplies this and not the current speed, so factors do
    /// not pile up.
    /// </summary>
    public Vector3 _originSpeed = FULL_SPEED;
    /// <summary>
    /// Base for SET_BULLET_SPEED in the same way.
    /// </summary>
    public float _originBulletSpeed = 1f;
    public Transform? _preParent;
    /// <summary>
    /// Chapters still to come in this wave, the next one first.
    /// </summary>
    public List<WaveInfo> _waveChapterData = new();
    public float animatSpeed { get; set; } = 1f;
    public float bulletSpeed { get; set; } = 1f;
    public ColorType CurrentColorType { get; set; } = ColorType.WHITE;
    public FightActorBase? currentMecha;
    public uint currentWave;
    public int difficult = 1;
    public GameObject? effect_suidao;
    public GameObject? effect_suidao_hero;
    public int status = STATUS_PLAYING;
    /// <summary>
    /// Set when a chapter begins and again when it executes: the delay counts from the first, the
    /// chapter's time from the second.
    /// </summary>
    public double StartTime;
    /// <summary>
    /// Set when the current chapter's spawner is done and only the remaining enemies hold the
    /// chapter open.
    /// </summary>
    public bool waitToComplete;
    public uint extra_damage;
    public float extra_live;
    /// <summary>
    /// Replaced at each wave that counts up, so do not keep a reference to it.
    /// </summary>
    public IBattleRandom random = new SeededBattleRandom(0);
    /// <summary>The director's seed: the battle seed at the start, moved on at each wave.</summary>
    public int seed;

    /// <summary>The seed this battle was begun from (<see cref="BattleSeed"/>).</summary>
    public int battleSeed;

    /// <summary>
    /// When set, the next battle of the main mode begins from this seed instead of a fresh one (a
    /// battle flown again from the seed logged with it); taken by that battle's start.
    /// </summary>
    public int? nextBattleSeed;
    /// <summary>
    /// The chapters of the whole scene, from which each wave's list is built.
    /// </summary>
    public List<WaveInfo> allChapterDatas = new();
    public SysSceneData? sceneData;
    public bool sectorActive;
    public uint maxfloor;

    SysSceneData? IBattleDirector.sceneData => sceneData;
    bool IBattleDirector.sectorActive => sectorActive;
    uint IBattleDirector.maxfloor => maxfloor;
    public GameObject? _yunshi;
    /// <summary>
    /// False in the try-out entry points: the machine then stops after the wave instead of starting
    /// the next.
    /// </summary>
    public bool _continueWave = true;
    public uint BossID;
    public EffectItem? _sceneEffect;
    public GameObject? _sceneEffectGo;
    public bool fightingBoss { get; set; }
    /// <summary>
    /// An event passes through these in order: _readyToEvent while it is announced, _playingEvent
    /// while its chapters run, and _passEvent to tell the next wave build that it is over.
    /// </summary>
    public bool _passEvent, _playingEvent, _readyToEvent;

    private readonly SeededRange _seeded;
    /// <summary>
    /// BossDead is added to the dispatcher once and stays for later bosses, so one death is not
    /// handled twice.
    /// </summary>
    private bool _bossListener;
    private bool _finishOpened;
    /// <summary>
    /// Frame of the last NextWave; StartChapter compares it to spot a wave that ended in the frame
    /// it began.
    /// </summary>
    private int _waveFrame = -1;
    private bool _waveDeferred;
    /// <summary>
    /// True while there is no black hole to leave.
    /// </summary>
    private bool _mechaSceneLeft = true;
    /// <summary>
    /// Timer of the black hole's time limit; 0 means none.
    /// </summary>
    private int _mechaTimer;

    public SceneControl()
    {
        _seeded = new SeededRange(this);
    }

    // ---- shared lookups ----

    /// <summary>The game model of the run, or none (runs without a client context).</summary>
    public static GameInfoModel? Model => Run.CurrentOrNull?.FindService<NetContext>()?.Model;

    public static PlayerVo? Player => Run.CurrentOrNull?.FindService<NetContext>()?.Player;

    /// <summary>
    /// Looked up anew on every call, so it follows the current run; null without a run or a net
    /// context.
    /// </summary>
    private static NetContext? Net => Run.CurrentOrNull?.FindService<NetContext>();

    Vector3 IBattleDirector.DropSpeed => DropSpeed;

    uint IBattleDirector.sectorID => sceneData?.sectorID ?? 0;

    float IBattleDirector.extra_damage => extra_damage;
    int IBattleDirector.status => status;
    int IBattleDirector.difficult => difficult;
    float IBattleDirector.extra_live => extra_live;
    uint IBattleDirector.currentWave => currentWave;
    uint IBattleDirector.SelectDiff => AffixManager.SelectDiff;
    bool IBattleDirector.IsCoach() => SceneChangeManager.Instance.IsCoach();

    void IBattleDirector.PlayBlackHole(List<List<uint>> other)
    {
        // The stage is halted before the hero is moved into the effect.
        IsPause = true;
        PlayBlackHole(other);
    }

    public void ShowSceneLayers(bool value)
    {
        ShowYunshi(value);
        ShowSceneEffect(value);
    }

    public void PlayMusic(string url) => SoundManager.Instance.PlaySceneAudio(url, true);

    public void PlayEffect(string url) => SoundManager.Instance.PlayEffectAudio(url, false);

    /// <summary>The wave's speed factor as a divisor of delays: never 0.</summary>
    public float AnimationFactor => animatSpeed > 0 ? animatSpeed : 1f;

    /// <summary>A configuration fault of the battle tables: one log line per battle.</summary>
    public static void TellOnce(string text)
    {
        // Add answers false for a text already in the set. The set is emptied at each battle
        // start.
        if (St.told.Add(text)) DebugLog.Error("battle tables: " + text);
    }

    // ---- random ----

    public int GetRandom(int start, int end) => random.Next(start, end);

    /// <summary>
    /// Maps one draw onto the range: GetRandom(2f, 6f) with a draw of 0.25 gives 3.
    /// </summary>
    public float GetRandom(float start, float end) => start + (end - start) * (float)random.NextDouble();

    /// <summary>The battle generator as a range source for the seeded evaluator.</summary>
    internal IRandomSource SeededSource => _seeded;

    /// <summary>
    /// Asks the owner at each draw, so it stays valid when a wave replaces the generator.
    /// </summary>
    private sealed class SeededRange(SceneControl owner) : IRandomSource
    {
        public int Range(int min, int maxExclusive) => owner.GetRandom(min, maxExclusive);
        public float Range(float min, float max) => owner.GetRandom(min, max);
        public float value => (float)owner.random.NextDouble();
    }

    // ---- scene changes ----

    /// <summary>Leaves the current scene's modes, shows the loading screen and starts the scene switch.</summary>
    public void SceneChange(uint sceneID)
    {
        // The refusals come before any state is touched, so a refused change leaves the present
        // scene as it was.
        if (sceneID == _currentSceneID) return;
        if (ResourcesManager.isLoading)
        {
            DebugLog.Warning($"SceneControl.SceneChange({sceneID}) refused: a scene switch is already running; the scene stays {_currentSceneID}");
            return;
        }
        var row = DataCenter.Instance.getSysVoByID<SysSceneData>(sceneID);
        if (row is null)
        {
            DebugLog.Error($"SceneControl.SceneChange({sceneID}): no scene row; the scene stays");
            return;
        }
        // Runs before the id and sceneData change, because SceneChangeManager answers IsMain,
        // IsFight and the rest from sceneData and the leaving handlers should still see their own
        // scene.
        SceneChangeManager.Instance.LeaveScene(_currentSceneID);
        _currentSceneID = sceneID;
        sceneData = row;
        var ui = UIManager.Instance;
        ui.OpenView<LoadingPanel>(true);
        ui.FindView<LoadingPanel>()?.EnterMap(row);
        // Battles and tutorial battles need the wave tables before the loader runs, which gets the
        // chapter rows below.
        if (row.type == 1 || row.type == 3)
        {
            InitData();
            var model = Model;
            if (model is not null && model.GetSectorVoByID(row.sectorID) is { } sector)
            {
                sectorActive = sector.isActive;
                var diffs = Player?.myDiffInfo;
                int d = (int)model.SelectDiff;
                // The wave recorded for the chosen difficulty; 0 when the player's list has no
                // entry for it.
                maxfloor = diffs is not null && d < diffs.Count ? diffs[d].wave : 0;
            }
        }
        var loader = ResourcesManager.instance;
        if (loader is null)
        {
            DebugLog.Error("SceneControl.SceneChange: no scene loader in this run");
            return;
        }
        var rows = new List<SysWaveData>(allChapterDatas.Count);
        foreach (var c in allChapterDatas) rows.Add(c.waveData);
        loader.LoadScene(row, rows);
    }

    /// <summary>Back to the login scene: panels closed, 1_60 sent; nothing without a connection and a player.</summary>
    public void Logout()
    {
        var net = Net;
        // Goes on when there is either a live connection or a known player; it stops only when
        // both are lacking.
        if (net is null || (!net.Link.isConnect && net.Player.id == 0)) return;
        UIManager.Instance.CloseAll();
        // Sent before the scene change, since entering the login scene closes the connection.
        Module_1.Send_C2S_1_60(net.Requests);
        SceneChange(999);
        var model = net.Model;
        model.SelectDiff = 0;
        model.SelectMode = 0;
        model.SelectSectoring = 0;
        model.SelectSector = 0;
    }

    public void InitData()
    {
        allChapterDatas = AnalyzeConfig.Analyze();
        waitToComplete = false;
        // NextWave counts up before it builds, so 0 leads to wave 1.
        currentWave = 0;
        status = STATUS_PLAYING;
    }

    /// <summary>
    /// Looks up the stage's optional objects. Either may be null in a scene without them, which the
    /// Show methods allow for.
    /// </summary>
    public void InitGo()
    {
        _yunshi = GameObject.Find("scene/chixuyunshi_xia");
        _sceneEffectGo = GameObject.Find("effect");
    }

    public void ShowYunshi(bool value)
    {
        if (_yunshi.Exists()) _yunshi!.SetActive(value);
    }

    public void ShowSceneEffect(bool value)
    {
        if (_sceneEffectGo.Exists()) _sceneEffectGo!.SetActive(value);
    }

    public void InitColorType()
    {
        // The first number of the row's color cell; without one the current type stays.
        if (sceneData is { color: { Count: > 0 } c } && c[0].Count > 0) CurrentColorType = (ColorType)c[0][0];
    }

    // ---- battle start ----

    public void StartFight()
    {
        St.told.Clear();
        WaveDateManager.Instance.ResetTold();
        // Flags of the previous battle are cleared before anything can open results or start a
        // wave.
        _finishOpened = false;
        _waveDeferred = false;
        _continueWave = true;
        FighterManager.Instance.InitHeroList();
        if (status != STATUS_PLAYING) return; // nobody to field: the battle is being left
        BattleDataManager.Instance.Start();
        Net?.Affix.SaveCurrentFighterAffix();
        SceneManager.Instance.InitScene();
        WaveDateManager.Instance.InitEventTypeList();
        InitGo();
        var mode = Model?.SelectMode ?? 1;
        // A seed set for a replay is taken here and cleared, so it serves one battle.
        int fresh = nextBattleSeed ?? EngineRandom.Range(0, SeedRange);
        nextBattleSeed = null;
        // Mode 1 begins from the fresh or replayed seed; other modes take the sector's seed, or 0
        // without a connection.
        BattleSeed.Begin(mode == 1 ? fresh : Net?.Sector.sectorSeed ?? 0);
        // The approach last: with no approach to play the fight begins at once.
        GameCamera.Instance?.PlayApproach();
        if (GameCamera.Instance is null)
        {
            DebugLog.Warning("SceneControl.StartFight: the battle scene has no camera rig; the fight starts at once");
            // Stands in for the end of the approach, which no camera would report.
            FighterManager.Instance.CameraAppearPlayComplete();
        }
    }

    /// <summary>The tutorial's start: no statistics of its own beyond a fresh fight record, no reseeding.</summary>
    public void StartCoach()
    {
        St.told.Clear();
        _finishOpened = false;
        FighterManager.Instance.InitHeroList();
        GameCamera.Instance?.PlayApproach();
        SceneManager.Instance.InitScene();
        // The tutorial scrolls at half speed, (0, 0, -3).
        _originSpeed = DropSpeed = FULL_SPEED * 0.5f;
        BattleDataManager.Instance.Start();
    }

    public void WaveBegin()
    {
        NextWave();
        // Sent after NextWave, so listeners already see the new wave number.
        CommonDispatcher.Instance.dispatchEvent(CommonEnum.WAVE_BEGIN);
    }

    public void NextWave()
    {
        // Stamped first, because StartChapter at the end of this method may already run the wave
        // out and compares this frame.
        _waveFrame = Time.frameCount;
        // Reports the wave just finished. Nothing is sent before the first wave, in a try-out, or
        // after an event, when the wave itself is not over.
        if (currentWave != 0 && _continueWave && !_playingEvent) BattleDataManager.Instance.SendWaveInfo2S();
        bool updateSeed;
        if (_playingEvent)
        {
            // Back from an event: the wave number and the generator stay, and the wave is built
            // again with the event marked as passed.
            _passEvent = true;
            _playingEvent = false;
            updateSeed = false;
        }
        else
        {
            currentWave++;
            // Floored at 0 because the field is unsigned.
            extra_damage = (uint)Math.Max(0, AffixManager.Instance.GetValueByType(23));
            // One percent per wave and 15 percent per difficulty: wave 10 at difficulty 2 gives
            // 0.1 + 0.3 = 0.4.
            extra_live = currentWave / 5f * 0.05f + (Model?.SelectDiff ?? 0) * 0.15f;
            BattleContext.Current.Screens.SetWave(currentWave);
            BattleContext.Current.Model.ExcuteEffect(7, currentWave);
            updateSeed = true;
        }
        _progresses.Clear();
        _excutingChapter = null;
        SetWaveChapterData(updateSeed);
        StartChapter();
    }

    /// <summary>
    /// Sets the wave's generator, speeds and chapters. The generator comes first, so whatever draws
    /// during the build uses this wave's numbers.
    /// </summary>
    public void SetWaveChapterData(bool updateSeed)
    {
        if (updateSeed)
        {
            // Each counted wave has its own seed, 10 further and wrapping on overflow: a start of
            // 100 gives 110, then 120. Draws made in one wave therefore do not shift the next.
            seed = unchecked(seed + 10);
            random = BattleRandoms.Make(seed);
        }
        var affix = AffixManager.Instance;
        float animat = GetValueByArray(GetAnimatSpeed());
        // 0 is how GetValueByArray reports an unusable list; enemies and scrolling would stand
        // still with it.
        if (animat <= 0)
        {
            TellOnce($"scene {sceneData?.id}: its enemy speed list does not start with 1; the speed factor 1 is used");
            animat = 1f;
        }
        animatSpeed = animat * affix.GetPercentValueByType(7);
        _originBulletSpeed = bulletSpeed = GetValueByArray(GetBulletSpeed()) * affix.GetPercentValueByType(6) * BattleContext.Current.Model.bullet_speed_ratio;
        // A factor of 1.5 makes the field scroll at -9 instead of -6.
        _originSpeed = DropSpeed = FULL_SPEED * animatSpeed;
        _waveChapterData = WaveDateManager.Instance.CreateWaveDate(allChapterDatas, _passEvent);
        // Handed over once; the next wave is built without it.
        _passEvent = false;
    }

    /// <summary>
    /// The speed list for the chosen difficulty; 3 and above share the last one. Without a scene
    /// row it is the empty list.
    /// </summary>
    public List<float> GetAnimatSpeed()
    {
        var s = sceneData;
        if (s is null) return NoSpeed;
        return (Model?.SelectDiff ?? 0) switch
        {
            0 => s.animat_speed_diff0,
            1 => s.animat_speed_diff1,
            2 => s.animat_speed_diff2,
            _ => s.animat_speed_diff3,
        };
    }

    /// <summary>
    /// Same choice as GetAnimatSpeed, for bullets.
    /// </summary>
    public List<float> GetBulletSpeed()
    {
        var s = sceneData;
        if (s is null) return NoSpeed;
        return (Model?.SelectDiff ?? 0) switch
        {
            0 => s.bullet_speed_diff0,
            1 => s.bullet_speed_diff1,
            2 => s.bullet_speed_diff2,
            _ => s.bullet_speed_diff3,
        };
    }

    /// <summary>
    /// One shared list for both getters, so callers must not add to it.
    /// </summary>
    private static readonly List<float> NoSpeed = new();

    /// <summary>[1, base, step, cap]: min(cap, base + step × (wave − 1)); 0 unless the list starts with exactly 1.</summary>
    public float GetValueByArray(List<float> l)
    {
        // [1, 1, 0.05, 2] gives 1.2 in wave 5; wave 30 would give 2.45 and is held at 2. Lists
        // shorter than four numbers also give 0.
        if (l.Count < 4 || l[0] != 1f) return 0f;
        return Math.Min(l[3], l[1] + l[2] * ((float)currentWave - 1));
    }

    // ---- the chapter machine ----

    public void Update()
    {
        if (_isPause) return;
        // Starts the wave that StartChapter put off, at the earliest one frame later.
        if (_waveDeferred && _waveFrame != Time.frameCount)
        {
            _waveDeferred = false;
            NextWave();
            return;
        }
        double now = Time.timeAsDouble;
        var chapter = _excutingChapter;
        if (chapter is not null)
        {
            // With a delay of 2 and a time of 3 a chapter executes after 2 s and can end 3 s
            // later, because ExcuteChapter sets StartTime anew.
            if (!chapter.excute && now - StartTime >= chapter.delay) ExcuteChapter();
            // Read again, since executing the event may have changed the current chapter.
            chapter = _excutingChapter;
            if (chapter is { complete: true } && now - StartTime >= chapter.time) StartChapter();
        }
        // Runs backwards so that removing an entry does not shift those still to be visited.
        for (int i = _progresses.Count - 1; i >= 0; i--)
        {
            // A spawner's update may have shortened or cleared the list.
            if (i >= _progresses.Count) continue;
            var progress = _progresses[i];
            if (!progress.Update()) continue;
            // When the spawner of the waiting chapter is done, the chapter waits for the field. It
            // is judged at once, as the enemies may already be gone.
            if (ReferenceEquals(progress.WaveInfo, _excutingChapter) && !CanComplete())
            {
                waitToComplete = true;
                JudgeChapterComplete(SceneManager.Instance._enemyList);
            }
            // The position is looked up again, because the list may have changed since the loop
            // read it.
            int at = _progresses.IndexOf(progress);
            if (at >= 0) _progresses.RemoveAt(at);
        }
    }

    public void ClearUpdate() => Engine.Instance?.removeUpdate(this);

    /// <summary>
    /// Moves the machine one step on. With chapters left the first one starts; an empty list means
    /// the pass in the pass wave, a stop in a try-out, and otherwise the next wave.
    /// </summary>
    public void StartChapter()
    {
        if (_waveChapterData.Count > 0)
        {
            _excutingChapter = _waveChapterData[0];
            _waveChapterData.RemoveAt(0);
            InitChapterDate();
            return;
        }
        if (IsPassBoss())
        {
            PassBattle();
            return;
        }
        if (!_continueWave) return;
        // Without this stop, a wave whose chapters take no time would call NextWave from inside
        // itself without end.
        if (_waveFrame == Time.frameCount)
        {
            // A wave that takes no time: the next one waits for the next frame.
            if (!_waveDeferred) DebugLog.Warning($"SceneControl: wave {currentWave} ended in the frame it began; the next wave starts next frame");
            _excutingChapter = null;
            _waveDeferred = true;
            return;
        }
        NextWave();
    }

    /// <summary>
    /// Resets the chapter's marks and its clock before it runs.
    /// </summary>
    public void InitChapterDate()
    {
        StartTime = Time.timeAsDouble;
        var c = _excutingChapter!;
        c.complete = false;
        c.excute = false;
        waitToComplete = false;
        // Executes a chapter without delay in the same frame. If it also takes no time, Update
        // calls StartChapter again, so several chapters can pass within one nested call.
        Update();
    }

    public void ExcuteChapter()
    {
        var chapter = _excutingChapter;
        if (chapter is null) return;
        // An event that throws is logged and still counts as executed below; otherwise it would be
        // tried again every frame.
        try
        {
            RunEvent(chapter);
        }
        catch (Exception e)
        {
            ClassExtend.PrintStackTrace(e, this);
        }
        // The chapter's time counts from its execution, not from its start.
        StartTime = Time.timeAsDouble;
        chapter.excute = true;
        if (CanComplete()) chapter.complete = true;
    }

    /// <summary>
    /// Carries out one chapter by its event type. Missing numbers in data1 fall back to a default,
    /// and an unlisted type does nothing.
    /// </summary>
    private void RunEvent(WaveInfo chapter)
    {
        var row = chapter.waveData;
        var data1 = row.data1;
        var screens = BattleContext.Current.Screens;
        switch (row.eventType)
        {
            case WaveInfo.CREATE_BOSS:
                // Caught here so that a failed boss is logged by name and the chapter machine goes
                // on.
                try
                {
                    var boss = SceneManager.Instance.CreateEnemy(BossID, chapter);
                    API.CurrentBoss = boss as IEnemyBase;
                    FighterManager.Instance.SetShootStatus(true);
                    if (!_bossListener)
                    {
                        _bossListener = true;
                        CommonDispatcher.Instance.addEventListener(CommonEnum.BOSS_DEAD, BossDead);
                    }
                    BattleDataManager.Instance.SetValue(BattleDataManager.BATTLE_EVENT_BOSS, (int)BossID);
                }
                catch (Exception e)
                {
                    DebugLog.Error("SceneControl: the boss could not be made: " + e);
                }
                break;
            case WaveInfo.PLAY_MUSIC:
                SoundManager.Instance.PlaySceneAudio(row.data2, true);
                break;
            case WaveInfo.WARNING:
                screens.ShowWarning();
                SoundManager.Instance.PlayEffectAudio("Music/Effect/sy_tishi1_boss");
                break;
            case WaveInfo.SHOW_DAMAGE:
                screens.ShowDamage();
                break;
            case WaveInfo.SHOW_EVENT:
                screens.ShowEvent();
                break;
            // These go on over many frames, so they become spawners that Update drives.
            case WaveInfo.CREATE_RESOURCE:
            case WaveInfo.CREATE_METEOROLITE:
            case WaveInfo.CREATE_DROP:
            case WaveInfo.CREATE_ARRAY:
            case WaveInfo.CREATE_TRANSPORT:
                CreateProgressByType(chapter);
                break;
            case WaveInfo.CREATE_METEOR:
                CreateProgressByType(chapter);
                float after = data1.Count > 0 ? data1[0] : 0;
                // Ends by the clock and not by an empty field: with data1[0] = 20 the spawners
                // stop after 20 s and the chapter then under way completes 1 s later.
                TimerManager.Instance.AddOnce(after, () =>
                {
                    _progresses.Clear();
                    TimerManager.Instance.AddOnce(1f, () => { if (_excutingChapter is { } c) c.complete = true; });
                });
                break;
            case WaveInfo.SHOW_COLOR:
                screens.ShowColor();
                SoundManager.Instance.PlayEffectAudio("Music/Effect/sy_tishi1");
                break;
            case WaveInfo.SET_SPEED:
                {
                    float from = DropSpeed.Z;
                    float to = _originSpeed.Z * (data1.Count > 0 ? data1[0] : 1);
                    // Changes Z alone over 2 s. From a base of -6 a factor of 2 leads to -12, and
                    // a factor of 1 returns to the base.
                    Tweens.Value(from, to, 2f, v => { var d = DropSpeed; DropSpeed = new Vector3(d.X, d.Y, v); });
                    break;
                }
            case WaveInfo.SET_BULLET_SPEED:
                // Takes effect at once, unlike SET_SPEED.
                bulletSpeed = _originBulletSpeed * (data1.Count > 0 ? data1[0] : 1);
                break;
            case WaveInfo.SET_SCORE_FIGHTER:
                FighterManager.Instance.SetScoreFighterVisible(data1.Count > 0 && data1[0] == 1);
                break;
            case WaveInfo.SET_SHOOT:
                // While the current mecha lives, the battle model gets the numbers; otherwise
                // listeners get a plain on or off.
                if (API.CurrentMecha.IsAlive()) BattleContext.Current.Model.SetCanShoot(data1, row.data2);
                else CommonDispatcher.Instance.dispatchEvent(CommonEnum.HERO_SET_SHOOT, data1.Count > 0 && data1[0] == 1);
                break;
            case WaveInfo.SET_SCENE_EFFECT:
                {
                    bool on = data1.Count > 0 && data1[0] == 1;
                    if (on) _sceneEffect = EffectPool.Instance.GetEffect(row.data2, true, false, 0);
                    else
                    {
                        // Hands the effect back to the pool and drops the reference, so it is not
                        // returned twice.
                        EffectPool.Instance.Cycle(_sceneEffect);
                        _sceneEffect = null;
                    }
                    // The _yunshi object shows when the effect does not. The second number, if
                    // there is one, switches the scene's own effect separately.
                    ShowYunshi(!on);
                    if (data1.Count > 1) ShowSceneEffect(data1[1] == 1);
                    break;
                }
            case WaveInfo.SET_SCENE_ROTATION:
                SceneRotation(data1);
                break;
        }
    }

    /// <summary>
    /// Turns camera rig and collider together, so that what is seen and what is hit stay in line.
    /// The three numbers are the angle, a value for CoverPos and the switch for the collider
    /// effect.
    /// </summary>
    private void SceneRotation(List<uint> data1)
    {
        if (data1.Count < 3)
        {
            TellOnce($"a \"set_scene_rotation\" chapter needs three numbers, it has {data1.Count}");
            return;
        }
        uint a = data1[0];
        // 90 is the upright position with no tilt and 5 gives -85. The float 90 keeps the unsigned
        // angle from wrapping below zero.
        var angles = new Vector3(a - 90f, 0, 0);
        if (GameCamera.Instance?.transform.parent is { } rig) Tweens.Rotate(rig, angles, 1f);
        if (GameObject.Find("collide") is { } collide) Tweens.Rotate(collide.transform, angles, 1f);
        if (FighterManager.Instance.CurrentHero is { } hero)
        {
            hero.ResetLastPost();
            foreach (var h in FighterManager.Instance.GetFightList()) if (h.actor.Exists()) h.ShowColliderEffect(data1[2] == 1);
        }
        if (a == 5) SceneManager.Instance.ClearWeaponDrop();
        GameCamera.Instance?.CoverPos(a == 90, (int)data1[1]);
    }

    /// <summary>Chapters of kind 1 and 2 complete when they execute; of the kind-0 chapters only the last of the wave waits.</summary>
    public bool CanComplete()
    {
        if (_excutingChapter is null) return true;
        if (_excutingChapter.waveData.complete_type != WaveInfo.NO_WAIT) return true;
        // A later chapter of kind 0 will do the waiting. With kinds 0, 1, 0 the first two complete
        // as they execute and the third waits for the field.
        foreach (var c in _waveChapterData)
            if (c.waveData.complete_type == WaveInfo.NO_WAIT) return true;
        return false;
    }

    /// <summary>Completes the waiting chapter once only meteorites (monster type 2) or nothing are left.</summary>
    public void JudgeChapterComplete(List<FightActorBase> enemyList)
    {
        // Callable at any time: it acts only once the spawner is done, and not while an event is
        // being announced.
        if (_readyToEvent || !waitToComplete || status != STATUS_PLAYING || _excutingChapter is null) return;
        foreach (var e in enemyList)
            if ((e.GetVo() as MonsterVo)?.sysMonsterData?.type != MonsterType.Meteorolite) return;
        // Only marks the chapter; Update starts the next one once the chapter's time is over too.
        _excutingChapter.complete = true;
    }

    public CreateProgressBass CreateProgressByType(WaveInfo chapter)
    {
        CreateProgressBass progress = chapter.waveData.eventType switch
        {
            WaveInfo.CREATE_RESOURCE or WaveInfo.CREATE_METEOROLITE or WaveInfo.CREATE_METEOR => new CreateProgressRandomTime(),
            WaveInfo.CREATE_DROP => new CreateProgressDrop(),
            WaveInfo.CREATE_TRANSPORT => new CreatePorgressTransport(),
            WaveInfo.CREATE_ARRAY => new CreateProgressArray(),
            _ => new CreateProgressBass(),
        };
        // Started before it is listed, so Update never drives a spawner that has not been started.
        progress.Start(chapter);
        _progresses.Add(progress);
        return progress;
    }

    /// <summary>
    /// The first chapter of the group in table order, or null.
    /// </summary>
    public WaveInfo? GetWaveByType(uint groupID)
    {
        foreach (var c in allChapterDatas)
            if (c.waveData.groupID == groupID) return c;
        return null;
    }

    /// <summary>
    /// Halts or resumes the battle's parts together: scene, spawners, battle clock and hero
    /// control.
    /// </summary>
    public bool IsPause
    {
        get => _isPause;
        set
        {
            _isPause = value;
            SceneManager.Instance.IsPause = value;
            foreach (var p in _progresses) p.Pause(value);
            if (value) BulletFactory.Instance.ClearPool();
            // Uses the clock's second stop flag, so resuming here does not undo the Pause set when
            // the results opened.
            MechaFightTime.Instance.CatchMecha(value);
            FighterManager.Instance.CurrentHero?.EnableControl(!value);
        }
    }

    public void Clear()
    {
        // NextWave counts up from here: a StartFloor of 10 makes wave 11 the next one, unless
        // InitData sets 0 first.
        currentWave = Model?.StartFloor ?? 0;
        _progresses.Clear();
        _playingEvent = false;
        _readyToEvent = false;
        _excutingChapter = null;
        _waveChapterData = new List<WaveInfo>();
        fightingBoss = false;
        _passEvent = false;
        _waveDeferred = false;
        // These marks are static and outlive the spawners, so they would carry over into the next
        // battle.
        CreatePorgressTransport.drop_blood = false;
        CreatePorgressTransport.drop_skill = false;
        CreateProgressRandomTime.drop_blood = false;
        CreateProgressDrop.recordDrop.Clear();
        CreateProgressDrop.cubeNum = 0;
        FighterManager.Instance.Clear();
        BattleContext.Current.Enemies.ClearPool();
        BulletFactory.Instance.ClearPool();
        SceneManager.Instance.Clear();
        BattleContext.Current.Screens.ClearFollowBars();
        CurrentColorType = ColorType.WHITE;
        API.CurrentBoss = null;
    }

    /// <summary>The battle is left: resumed, tickers cleared, the wave reached reported, then reset.</summary>
    public void ExitFight()
    {
        // Resuming comes first, while the spawners and the hero it has to reach still exist.
        IsPause = false;
        Engine.Instance?.Clear();
        // Must come before Clear, which overwrites the wave number.
        BattleDataManager.Instance.SendWaveInfo2S();
        Clear();
        // Drops the black hole without playing its exit.
        CancelMechaScene();
    }

    public void RemoveActor(ActorBase actor) { }

    // ---- try-out entry points ----

    public void TestInit(uint id)
    {
        // Prepares the tables of a scene without loading it or running its handlers.
        sceneData = DataCenter.Instance.getSysVoByID<SysSceneData>(id);
        InitData();
    }

    /// <summary>
    /// Plays one wave and stops. NextWave counts up first, so passing 4 plays wave 5.
    /// </summary>
    public void TestWaveChapterData(uint wave, uint diff)
    {
        _continueWave = false;
        currentWave = wave;
        seed = EngineRandom.Range(0, SeedRange);
        random = BattleRandoms.Make(seed);
        if (Model is { } m) m.SelectDiff = diff;
        NextWave();
    }

    /// <summary>
    /// Plays the chapters made for one type and stops. It skips NextWave, so the wave number is
    /// used as given, and the affixes do not change the speeds.
    /// </summary>
    public void TestTypeChapterData(uint wave, uint type, uint diff)
    {
        _continueWave = false;
        currentWave = wave;
        seed = EngineRandom.Range(0, SeedRange);
        random = BattleRandoms.Make(seed);
        if (Model is { } m) m.SelectDiff = diff;
        float animat = GetValueByArray(GetAnimatSpeed());
        animatSpeed = animat > 0 ? animat : 1f;
        _originBulletSpeed = bulletSpeed = GetValueByArray(GetBulletSpeed());
        _originSpeed = DropSpeed = FULL_SPEED * animatSpeed;
        // Spawners and the chapter of an earlier try-out are dropped before the new list starts.
        _progresses.Clear();
        _excutingChapter = null;
        _waveChapterData = WaveDateManager.Instance.CreateWaveDate(allChapterDatas, type);
        StartChapter();
    }
}
