/*
 * Turns the wave number, the mode and the table rows into the ordered chapter list of one wave.
 * Each builder first calls InitChapterDic, which rescales the chapters' timings and sorts them by
 * group id, then appends whole groups to a new result list. A boss wave also sets the director's
 * BossID. The group lists are refilled on each build, so the returned dictionary holds good only
 * until the next one, and result lists refer to the caller's chapter objects, not copies. Wave
 * choices are drawn through the director, so the order of the draws is part of the outcome.
 */
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>
/// Builds each wave's chapter list from the wave, round and scene tables with the seeded battle
/// generator: normal waves from the round rows, every fifth wave a boss wave, event waves from six
/// special groups, and group 57 after an event wave.
/// </summary>
public sealed class WaveDateManager : Singleton<WaveDateManager>
{
    public const int WAVE_TYPE_NORMAL = 0, WAVE_TYPE_POLYGON_WAY = 1, WAVE_TYPE_METOR = 2, WAVE_TYPE_LASER = 3,
        WAVE_TYPE_DIPAO = 4, WAVE_TYPE_HIGHWAY = 5, WAVE_TYPE_GOLD = 6, WAVE_TYPE_TEST = 7;

    public const uint STAND_PLANE = 0, ANIMAT_PLANE = 1, CIRCLE_PLANE = 2, METOR_PAO_FIXATION = 3, STAND_MECHA = 4,
        ANIMAT_MECHA = 5, PAO_PLANE = 6, TAIL_PLANE = 7, TAIL_PLANE_2 = 8, PLANE_MATHER = 9, POLYGON = 10,
        LASER_GROUP = 11, AREA = 12, AXE = 13, LURKER = 14, PAO_DIPAN_ONCE = 15, LASER_RAIN = 16, LASER_ARRAY = 17,
        LASER_ROTATION = 18, TRANSPORT = 19, TAIL_PLANE_3 = 20, MISSILE_RAIN = 21, MECHA_MOFANG = 22,
        METEOROLITE_0 = 30, POLYGON_WAY = 100, METOR = 200, LASER = 300, PAO_DIPAN = 400, PAO_DIPAN_PAO = 401,
        HIGH_WAY = 500, GOLD_WAY = 600;

    public const uint BONUS_GROUP = 25;
    public const uint AFTER_EVENT_GROUP = 57;

    public readonly List<uint> typeList = new() { 0, 1, 2 };
    /// <summary>
    /// The type drawn by the latest event wave, 1 to 6; 0 until there has been one.
    /// </summary>
    public int eventType;
    public readonly List<int> eventTypeList = new();
    public readonly Dictionary<int, float> waveType = new() { [0] = 0.5f, [1] = 0.6f, [2] = 0.7f, [3] = 0.8f, [4] = 0.9f };

    // Reused per wave so a wave start allocates only its result list.
    private readonly Dictionary<uint, List<WaveInfo>> _groups = new();
    /// <summary>
    /// Fault texts already logged. A text that includes the wave number counts as new for each
    /// wave.
    /// </summary>
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);

    /// <summary>
    /// Fills the bag from which CreateEventWaveDate removes one type per event wave, so from a full
    /// bag no type repeats until six event waves have passed.
    /// </summary>
    public void InitEventTypeList()
    {
        eventTypeList.Clear();
        for (int i = 1; i <= 6; i++) eventTypeList.Add(i);
    }

    private static SceneControl Director => SceneControl.Instance;

    private static uint Mode => SceneControl.Model?.SelectMode ?? 0;

    /// <summary>Rescales every chapter for the wave's speed factor and groups them, in table order.</summary>
    public Dictionary<uint, List<WaveInfo>> InitChapterDic(List<WaveInfo> enemyList)
    {
        // Only the lists are emptied and their keys stay, so a group may be present with no
        // chapters; lookups therefore test Count as well as the key.
        foreach (var list in _groups.Values) list.Clear();
        float speed = Director.AnimationFactor;
        foreach (var chapter in enemyList)
        {
            var row = chapter.waveData;
            // Computed from the row and not from the chapter's present value, so building again
            // does not compound the scaling.
            chapter.delay = row.delay / speed;
            float seconds = row.time.Count > 1 ? row.time[1] : 0f;
            // A non-zero time[0] keeps the duration as written, otherwise the speed factor
            // shortens or stretches it. At factor 1.5, [0, 6] gives 4 and [1, 6] stays 6; a list
            // with fewer than two entries gives 0.
            chapter.time = row.time.Count > 0 && row.time[0] != 0 ? seconds : seconds / speed;
            if (!_groups.TryGetValue(row.groupID, out var group)) _groups[row.groupID] = group = new List<WaveInfo>();
            group.Add(chapter);
        }
        return _groups;
    }

    public List<WaveInfo> CreateWaveDate(List<WaveInfo> allChapterDatas, bool passEvent)
    {
        var director = Director;
        director.difficult = 1;
        var dic = InitChapterDic(allChapterDatas);
        var result = new List<WaveInfo>();
        uint w = director.currentWave;
        if (w % 5 != 0)
        {
            // The wave after an event consists of group 57 alone and leaves the music and the
            // shoot status as they are.
            if (passEvent)
            {
                AddGroupByType(AFTER_EVENT_GROUP, result, dic);
                return result;
            }
            // True for waves 1, 6, 11 and so on, the first after each boss wave. The chapter goes
            // in before NormalWave runs, which counts it as a fixed head that special groups
            // cannot precede.
            if ((w - 1) % 5 == 0) TryToAddType(WaveInfo.SHOW_COLOR, allChapterDatas, result);
            FighterManager.Instance.SetShootStatus(true);
            NormalWave(w, result, dic);
            SoundManager.Instance.PlaySceneAudio("Music/BMG/ms_zhandou_1", true);
            return result;
        }
        var scene = director.sceneData;
        if (scene is not null)
        {
            foreach (uint group in scene.boss_wave) AddGroupByType(group, result, dic);
        }
        SoundManager.Instance.PlaySceneAudio("Music/BMG/ms_bosszhandou", true);
        director.BossID = PickBoss(scene, w);
        return result;
    }

    /// <summary>The boss of a boss wave: the mode's row list at (w / 5 − 1) mod the rows of <c>boss</c>, wrapped within the mode's list.</summary>
    private uint PickBoss(SysSceneData? scene, uint w)
    {
        if (scene is null || scene.boss.Count == 0)
        {
            TellOnce("the scene row has no boss rows; the boss wave has no boss");
            return 0;
        }
        // Modes 0 and 1 have their own lists; other modes read boss itself.
        var rows = Mode == 1 ? scene.boss_mode1 : Mode == 0 ? scene.boss_mode0 : scene.boss;
        if (rows.Count == 0)
        {
            TellOnce($"the boss list of mode {Mode} is empty; the boss wave has no boss");
            return 0;
        }
        // Wave 5 gives index 0 and wave 10 gives 1; with three rows in boss, wave 20 gives (4 − 1)
        // mod 3 = 0. The divisor is the size of boss even when a mode's list is read, hence the
        // bounds check that follows.
        int index = (int)((w / 5 - 1) % (uint)scene.boss.Count);
        if (index >= rows.Count)
        {
            TellOnce($"the boss list of mode {Mode} holds {rows.Count} rows, fewer than the {scene.boss.Count} of boss; the index wraps");
            index %= rows.Count;
        }
        var row = rows[index];
        if (row.Count == 0)
        {
            TellOnce($"boss row {index} of mode {Mode} is empty");
            return 0;
        }
        return row[Director.GetRandom(0, row.Count)];
    }

    /// <summary>
    /// Appends the round's base groups, inserts one pick from each special row among them, and adds
    /// the affix group last. Special rows are drawn in table order, and each insertion widens the
    /// range for the next one.
    /// </summary>
    private void NormalWave(uint w, List<WaveInfo> result, Dictionary<uint, List<WaveInfo>> dic)
    {
        var director = Director;
        uint mode = Mode;
        // A one in ten chance that the bonus group replaces the normal content, except in mode 0,
        // in wave 1 and in waves 3, 8, 13 and so on. The draw stands last in the condition, so
        // excluded waves do not consume one.
        if (mode != 0 && w > 1 && w % 5 != 3 && director.GetRandom(0, 10) == 0)
        {
            AddGroupByType(BONUS_GROUP, result, dic);
            return;
        }
        // Marks where the base groups begin; the insertion range below is measured from here.
        int c = result.Count;
        // Integer division: waves 1 to 4 read row 10000 and waves 6 to 9 read row 10001.
        var round = DataCenter.Instance.getSysVoByID<SysRoundData>(w / 5 + 10000, false);
        if (round is null) TellOnce($"no round row {w / 5 + 10000}; its waves have no base groups");
        else
        {
            var baseGroups = mode <= 1 ? round.baseMonster1 : round.baseMonster;
            var doubled = BattleContext.Current.Model.doubleWaveList;
            foreach (uint group in baseGroups)
            {
                AddGroupByType(group, result, dic);
                // A doubled group follows itself directly, as the same chapter objects a second
                // time.
                if (doubled.Contains(group)) AddGroupByType(group, result, dic);
            }
            var specials = mode <= 1 ? round.special1 : round.special;
            foreach (var row in specials)
            {
                if (row.Count == 0) continue;
                uint group = row[director.GetRandom(0, row.Count)];
                // A zero in the row is a deliberate blank: drawing it adds nothing, and repeated
                // zeros make that likelier.
                if (group == 0) continue;
                if (!dic.TryGetValue(group, out var chapters) || chapters.Count == 0)
                {
                    TellOnce($"wave group {group} has no chapters");
                    continue;
                }
                if (result.Count < c + 2)
                {
                    // No room between the first chapter and the last: appended, without a draw.
                    TellOnce($"no room to insert group {group} in wave {w}; it is appended");
                    result.AddRange(chapters);
                    continue;
                }
                // The position lies after the first base chapter and before the last chapter. With
                // c = 1 and six chapters, the draw runs from 2 up to but not including 5.
                int at = director.GetRandom(c + 1, result.Count - 1);
                result.InsertRange(at, chapters);
            }
        }
        var affix = AffixManager.Instance;
        // The value of affix type 22 is used directly as a group id.
        if (affix.HasType(22)) AddGroupByType((uint)affix.GetValueByType(22), result, dic);
    }

    public List<WaveInfo> CreateEventWaveDate(List<WaveInfo> allChapterDatas)
    {
        var dic = InitChapterDic(allChapterDatas);
        var result = new List<WaveInfo>();
        // The introductory chapter comes first; without one in the table the list simply starts
        // with the event group.
        TryToAddType(WaveInfo.SHOW_EVENT, allChapterDatas, result);
        if (eventTypeList.Count == 0) InitEventTypeList();
        int at = Director.GetRandom(0, eventTypeList.Count);
        eventType = eventTypeList[at];
        eventTypeList.RemoveAt(at);
        // Type 3 selects group 300, so the six types cover groups 100 to 600.
        AddGroupByType((uint)eventType * 100, result, dic);
        SoundManager.Instance.PlaySceneAudio("Music/BMG/ms_zhandou_1", true);
        return result;
    }

    /// <summary>Only the chapters of one group (the director's try-out of a group).</summary>
    public List<WaveInfo> CreateWaveDate(List<WaveInfo> allChapterDatas, uint type)
    {
        var dic = InitChapterDic(allChapterDatas);
        var result = new List<WaveInfo>();
        AddGroupByType(type, result, dic);
        return result;
    }

    /// <summary>
    /// Appends the group's chapters in table order; a missing or empty group leaves the list as it
    /// was and is logged.
    /// </summary>
    public void AddGroupByType(uint type, List<WaveInfo> waveChapterData, Dictionary<uint, List<WaveInfo>> tempDic)
    {
        if (tempDic.TryGetValue(type, out var chapters) && chapters.Count > 0) waveChapterData.AddRange(chapters);
        else TellOnce($"wave group {type} has no chapters");
    }

    public WaveInfo? TryToAddType(string eventType, List<WaveInfo> allData, List<WaveInfo> waveChapterData)
    {
        var found = GetDateByType(eventType, allData);
        if (found is not null) waveChapterData.Add(found);
        return found;
    }

    /// <summary>
    /// The first match in list order wins, so later rows with the same event type are not reached
    /// here.
    /// </summary>
    public static WaveInfo? GetDateByType(string eventType, List<WaveInfo> allData)
    {
        foreach (var chapter in allData)
            if (chapter.waveData.eventType == eventType) return chapter;
        return null;
    }

    /// <summary>Not used by the battle: the first key whose value exceeds an engine draw in [0, 1], or −1.</summary>
    public int GetGroupIDByDic(Dictionary<int, float> dic)
    {
        // The values act as rising thresholds: with those of waveType read in order, a draw of
        // 0.65 gives key 2, and 0.95 exceeds them all and gives −1.
        float r = BattleRandoms.Engine.value;
        foreach (var (key, value) in dic)
            if (value > r) return key;
        return -1;
    }

    /// <summary>Forgets which table faults were reported (a new battle reports them again).</summary>
    public void ResetTold() => _told.Clear();

    private void TellOnce(string text)
    {
        if (_told.Add(text)) DebugLog.Error("WaveDateManager: " + text);
    }
}
