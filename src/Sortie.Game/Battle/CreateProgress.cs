/*
 * Turns a wave row into timed spawns, with a class for each style of timing. A progress is built,
 * given its chapter through Start, then polled through Update until that returns true.
 * CreateProgressBass holds the chapter, the pause state and the clock origin _startTime, which the
 * derived classes compare with the current time. The array class queues formation rows, the drop
 * class draws sorted spawn times after a chance roll, and the random-time class draws a new delay
 * whenever one runs out. Drop records and talent flags sit in services of Run.Current, not in the
 * progress objects.
 */
using System.Globalization;
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Battle;

/// <summary>The spawn progress of a chapter: stepped by the director each frame until it reports done.</summary>
public class CreateProgressBass
{
    public WaveInfo? WaveInfo;
    public bool _isPause;
    /// <summary>
    /// -1 means no pause is open, so Pause(false) without an earlier Pause(true) leaves _startTime
    /// alone.
    /// </summary>
    public double _pauseTime = -1;
    /// <summary>
    /// Taken when the object is built, not in Start, so the first delay counts from construction.
    /// </summary>
    public double _startTime = Time.timeAsDouble;

    public virtual void Start(WaveInfo chapter) => WaveInfo = chapter;

    public virtual bool Update() => false;

    public WaveInfo? GetChaterData() => WaveInfo;

    /// <summary>
    /// Resuming moves _startTime forward by the length of the pause, so elapsed time carries on
    /// where it stopped. Started at 100, paused at 110 and resumed at 115, the origin becomes 105
    /// and the elapsed time is 10 again.
    /// </summary>
    public virtual void Pause(bool value)
    {
        _isPause = value;
        if (value) _pauseTime = Time.timeAsDouble;
        else if (_pauseTime != -1)
        {
            _startTime += Time.timeAsDouble - _pauseTime;
            _pauseTime = -1;
        }
    }

    /// <summary>
    /// Reads a [mode, time] pair: mode 0 divides the time by AnimationFactor, any other mode keeps
    /// it. With a factor of 2, [0, 6] gives 3 and [1, 6] gives 6. A list with fewer than two
    /// numbers gives 0, meaning no delay.
    /// </summary>
    protected static float Scaled(List<float> l)
    {
        if (l.Count < 2) return 0f;
        return l[0] == 0 ? l[1] / SceneControl.Instance.AnimationFactor : l[1];
    }
}

/// <summary>Runs the formation rows of a chapter one after another as formation lists.</summary>
public sealed class CreateProgressArray : CreateProgressBass
{
    public readonly List<CreateListByArray> _progresses = new();
    public List<SysArrayData> _listData = new();
    public List<List<float>>? _diffInfo;
    public float _nextStartTime;

    /// <summary>
    /// A number in data2 fixes the difficulty; an empty data2 with a range draws one through
    /// GetDiff; without a range GetRandomDifficultDic supplies the map. If no map is found,
    /// _listData stays empty and the first Update reports done.
    /// </summary>
    public override void Start(WaveInfo chapter)
    {
        base.Start(chapter);
        var row = chapter.waveData;
        var manager = ArrayDataManager.Instance;
        uint group = row.groupID;
        SortedDictionary<uint, List<SysArrayData>>? rows;
        if (!string.IsNullOrEmpty(row.data2))
        {
            if (!uint.TryParse(row.data2, NumberStyles.Integer, CultureInfo.InvariantCulture, out uint diff))
            {
                SceneControl.TellOnce($"wave row {row.id}: difficulty \"{row.data2}\" is not a number; no formation");
                rows = null;
            }
            else rows = manager.GetDifficultDic(group, diff);
        }
        else
        {
            var range = DiffRange(row);
            if (range is null || range.Count == 0) rows = manager.GetRandomDifficultDic(group);
            else
            {
                _diffInfo = new List<List<float>>(range.Count);
                foreach (var l in range)
                {
                    var f = new List<float>(l.Count);
                    foreach (uint v in l) f.Add(v);
                    _diffInfo.Add(f);
                }
                // A negative draw would wrap in the cast, -1 becoming 4294967295, so it is raised
                // to 0 first.
                rows = manager.GetDifficultDic(group, (uint)Math.Max(0, GetDiff()));
            }
        }
        if (rows is null || rows.Count == 0)
        {
            SceneControl.TellOnce($"wave row {row.id}: no formation map for group {group}; nothing spawns");
            return;
        }
        var key = GetRandomKey(row, rows);
        // Copied because Update removes rows as they start, which would otherwise empty the
        // manager's own list.
        _listData = new List<SysArrayData>(rows[key]);
        float speed = SceneControl.Instance.AnimationFactor;
        foreach (var a in _listData)
        {
            chapter.time = row.time.Count > 1 ? (row.time[0] == 0 ? row.time[1] / speed : row.time[1]) : 0f;
            if (a.start_time.Count > 1 && a.start_time[0] == 0) chapter.time += a.start_time[1] / speed;
            if (a.live_time.Count > 1 && a.live_time[0] == 0) chapter.time += a.live_time[1] / speed;
        }
        _nextStartTime = _listData.Count > 0 ? Scaled(_listData[0].start_time) : 0f;
    }

    private static List<List<uint>>? DiffRange(SysWaveData row)
    {
        uint d = SceneControl.Model?.SelectDiff ?? 0;
        return d == 0 ? row.diff_mode1 : d == 1 ? row.diff : row.diff_2;
    }

    /// <summary>
    /// Needs _diffInfo filled, lower bounds in the first list and upper bounds in the second. Both
    /// are looked up by block of five waves: integer division gives 2 for wave 12.
    /// </summary>
    public int GetDiff()
    {
        if (_diffInfo is null || _diffInfo.Count < 2)
        {
            SceneControl.TellOnce("a formation difficulty range needs two lists");
            return 0;
        }
        int w5 = (int)(SceneControl.Instance.currentWave / 5);
        int lo = (int)AnalyzeConfig.GetValueByInfoRandomSeed(_diffInfo[0], w5, 1, -1);
        int hi = (int)AnalyzeConfig.GetValueByInfoRandomSeed(_diffInfo[1], w5, 1, -1);
        return SceneControl.Instance.GetRandom(lo, hi + 1);
    }

    /// <summary>
    /// With random_diff 1 the index comes from a generator seeded by seed plus wave, so the same
    /// pair repeats the same choice; otherwise the director draws it. The walk counts down over
    /// ascending keys: for keys 3, 5, 9 and index 1 it returns 5. The map must not be empty, which
    /// Start checks first.
    /// </summary>
    private static uint GetRandomKey(SysWaveData row, SortedDictionary<uint, List<SysArrayData>> rows)
    {
        var director = SceneControl.Instance;
        int at = row.random_diff == 1
            ? BattleRandoms.Make(unchecked(director.seed + (int)director.currentWave)).Next(0, rows.Count)
            : director.GetRandom(0, rows.Count);
        foreach (uint key in rows.Keys)
            if (at-- == 0) return key;
        return rows.Keys.First();
    }

    /// <summary>
    /// A pause holds back new rows only; formation lists already running are still stepped. The
    /// progress is done when no row waits and no list runs.
    /// </summary>
    public override bool Update()
    {
        double now = Time.timeAsDouble;
        if (!_isPause)
        {
            while (_listData.Count > 0 && _nextStartTime <= now - _startTime)
            {
                var row = _listData[0];
                _progresses.Add(new CreateListByArray(CreateListByArray.NORMAL, row, WaveInfo, null, 0));
                // Moving the origin makes each delay count from the start of the row before. With
                // delays 2, 0 and 3, the first two rows start in the same call and the third 3
                // seconds later.
                _startTime = now;
                _listData.RemoveAt(0);
                _nextStartTime = _listData.Count > 0 ? Scaled(_listData[0].start_time) : 0f;
            }
        }
        // Runs backwards so that RemoveAt does not shift an entry that has yet to be stepped.
        for (int i = _progresses.Count - 1; i >= 0; i--)
            if (_progresses[i].Update()) _progresses.RemoveAt(i);
        return _progresses.Count == 0 && _listData.Count == 0;
    }
}

/// <summary>Spawns a few drop items or carriers at random times when its chance rolls succeed.</summary>
public class CreateProgressDrop : CreateProgressBass
{
    private sealed class Record
    {
        public readonly Dictionary<uint, uint> recordDrop = new();
        public uint cubeNum;
    }

    private static Record R => Run.Current.Service<Record>();

    /// <summary>Chapter group → the last wave in which it dropped, for the battle.</summary>
    public static Dictionary<uint, uint> recordDrop => R.recordDrop;

    public static uint cubeNum { get => R.cubeNum; set => R.cubeNum = value; }

    /// <summary>
    /// Spawn times still to come, in seconds after _startTime and in ascending order, so Update
    /// need only test the first.
    /// </summary>
    public readonly List<float> _randomList = new();
    public bool _complete;
    public int _index;
    public int _length;
    public float _monster = -1;
    public List<float>? monsterIDInfo;

    /// <summary>
    /// Reads the rule as u[0] first wave, u[1] number of spawns, u[2] time span, u[3] and u[4]
    /// chance figures, and from u[5] on the last digits of waves that may drop, 0 matching any
    /// wave. In wave 13 an entry of 3 matches. Each matching entry gets its own roll until one
    /// succeeds. If no times are drawn, the progress is complete at once.
    /// </summary>
    public override void Start(WaveInfo chapter)
    {
        base.Start(chapter);
        var row = chapter.waveData;
        uint d = SceneControl.Model?.SelectDiff ?? 0;
        var u = d == 0 ? row.data1_mode4 : row.data1;
        uint w = SceneControl.Instance.currentWave;
        var engine = BattleRandoms.Engine;
        if (u.Count >= 5 && w >= u[0])
        {
            for (int i = 5; i < u.Count; i++)
            {
                if (u[i] != 0 && u[i] != w % 10) continue;
                if (!CanDrop(u)) continue;
                float speed = SceneControl.Instance.AnimationFactor;
                for (uint k = 0; k < u[1]; k++) _randomList.Add(u[2] / speed * engine.value);
                _randomList.Sort();
                break;
            }
        }
        else if (u.Count < 5) SceneControl.TellOnce($"wave row {row.id}: its drop rule holds {u.Count} numbers, at least five are needed; nothing drops");
        _length = _randomList.Count;
        monsterIDInfo = MonsterDataExtend.GetFloatList(row.data2, ',');
        if (_length == 0) _complete = true;
    }

    /// <summary>The chance roll; cube drops (u[4] ≠ 0) are capped at two a battle and held back two waves per group.</summary>
    public bool CanDrop(List<uint> u)
    {
        // A successful roll also writes the shared records, so calling this merely to ask changes
        // later rolls. WaveInfo must be set beforehand, or the drop is filed under group 0.
        uint d = SceneControl.Model?.SelectDiff ?? 0;
        uint w = SceneControl.Instance.currentWave;
        uint group = WaveInfo?.waveData.groupID ?? 0;
        var engine = BattleRandoms.Engine;
        bool ok;
        if (u[4] != 0)
        {
            var player = SceneControl.Player;
            uint mode = SceneControl.Model?.SelectMode ?? 0;
            if ((mode == 2 && player is { settingVo.pandola: false }) || player is null || player.total_play == 0) return false;
            if (cubeNum > 1) return false;
            // After a drop in wave 10, waves 10 and 11 are refused and wave 12 may roll again.
            if (recordDrop.TryGetValue(group, out uint last) && w - last < 2) return false;
            // The chance, out of 10000, grows every five waves and stops at 730. With u[3] = 100,
            // u[4] = 50 and d = 1, wave 12 gives 100 + 20 + 2 * 57 = 234, while wave 60 would give
            // 804 and is cut to 730.
            uint c = Math.Min(730u, unchecked(u[3] + d * 20 + w / 5 * (u[4] + d * 7)));
            ok = engine.value * 10000 < c;
            if (ok) cubeNum++;
        }
        else ok = engine.value * 10000 < u[3];
        // Both kinds of drop are recorded here, so an ordinary drop also holds back cube drops of
        // its group.
        if (ok) recordDrop[group] = w;
        return ok;
    }

    /// <summary>
    /// The last result is kept in _monster and passed into the next lookup. It starts at -1, an id
    /// for which SpawnOne creates nothing.
    /// </summary>
    public virtual int GetMonsterID()
    {
        _monster = AnalyzeConfig.GetValueByInfo(monsterIDInfo, _index, 1, _monster);
        return (int)_monster;
    }

    public void Complete() => _complete = true;

    public override bool Update()
    {
        if (_complete) return true;
        if (_isPause || _startTime == -1 || _randomList.Count == 0) return _complete;
        float elapsed = (float)(Time.timeAsDouble - _startTime);
        while (_randomList.Count > 0 && _randomList[0] < elapsed)
        {
            SpawnOne();
            _index++;
            _randomList.RemoveAt(0);
            if (_randomList.Count == 0)
            {
                _complete = true;
                break;
            }
            // Ends the call after one spawn unless the next time is exactly 0. With times 0, 0 and
            // 1.5 and 2 seconds elapsed, this call spawns two and the next call the third.
            if (_randomList[0] != 0) break;
        }
        return _complete;
    }

    /// <summary>
    /// Ids above 10000 become drop items, 1 to 10000 become enemies, and 0 or less creates nothing.
    /// Exceptions are caught so that Update still removes the time; otherwise the same entry would
    /// be tried again on the next call.
    /// </summary>
    private void SpawnOne()
    {
        try
        {
            int id = GetMonsterID();
            var at = new Vector3(BattleRandoms.Engine.Range(-8, 9), 0, 20);
            if (id > 10000) SceneManager.Instance.CreateDropByType(at, (uint)id, false, Vector3.Zero);
            else if (id > 0)
            {
                var enemy = BattleContext.Current.Enemies.GetEnemy((uint)id, null, null, null, Vector3.Zero, false, null);
                if (enemy is null) return;
                SceneManager.Instance.AddActor(enemy);
                enemy.transform.position = at;
            }
        }
        catch (Exception e)
        {
            ClassExtend.PrintStackTrace(e, "CreateProgressDrop");
        }
    }
}

/// <summary>A drop progress whose carrier depends on the two transport talents.</summary>
public sealed class CreatePorgressTransport : CreateProgressDrop
{
    private sealed class Flags
    {
        public bool blood, skill;
    }

    public static bool drop_blood { get => Run.Current.Service<Flags>().blood; set => Run.Current.Service<Flags>().blood = value; }
    public static bool drop_skill { get => Run.Current.Service<Flags>().skill; set => Run.Current.Service<Flags>().skill = value; }

    /// <summary>
    /// Ignores _index and monsterIDInfo, so the flags at the moment of each spawn decide the id.
    /// </summary>
    public override int GetMonsterID() => (drop_blood, drop_skill) switch
    {
        (false, false) => 9990,
        (true, false) => 9991,
        (false, true) => 9992,
        _ => 9993,
    };
}

/// <summary>Spawns one resource, meteor or meteorite at random intervals.</summary>
public sealed class CreateProgressRandomTime : CreateProgressBass
{
    private sealed class Flag
    {
        public bool blood;
    }

    public static bool drop_blood { get => Run.Current.Service<Flag>().blood; set => Run.Current.Service<Flag>().blood = value; }

    public float _nextTime;
    public float _randomTime;
    /// <summary>
    /// Kept apart from _startTime, which Update moves after each delay, so the total running time
    /// can still be measured.
    /// </summary>
    public double _progressStartTime;

    public override void Start(WaveInfo chapter)
    {
        base.Start(chapter);
        _progressStartTime = Time.timeAsDouble;
        if (!float.TryParse(chapter.waveData.data2, NumberStyles.Float, CultureInfo.InvariantCulture, out float interval))
        {
            SceneControl.TellOnce($"wave row {chapter.waveData.id}: interval \"{chapter.waveData.data2}\" is not a number; nothing spawns");
            // Update checks for this value and returns false without spawning.
            _startTime = -1;
            return;
        }
        _randomTime = interval / SceneControl.Instance.AnimationFactor;
        // The delay is a random share of the interval: data2 "6", a factor of 2 and a draw of 0.5
        // give 1.5 seconds.
        _nextTime = BattleRandoms.Engine.value * _randomTime;
    }

    public override bool Update()
    {
        if (_isPause || _startTime == -1 || WaveInfo is null) return false;
        double now = Time.timeAsDouble;
        if (!(_nextTime < now - _startTime)) return false;
        // The next delay is set before the event type is examined, so an attempt that creates
        // nothing still waits for a new one.
        _startTime = now;
        _nextTime = BattleRandoms.Engine.value * _randomTime;
        var manager = ArrayDataManager.Instance;
        FightActorBase? spawned = null;
        switch (WaveInfo.waveData.eventType)
        {
            case WaveInfo.CREATE_RESOURCE:
                SceneControl.TellOnce("resource actors come with the assist mechas; none is made");
                return false;
            case WaveInfo.CREATE_METEOR:
                spawned = Spawn(manager.GetMonsterTypeID(400));
                break;
            case WaveInfo.CREATE_METEOROLITE:
                // Tested only when a delay has run out, so the end comes at the first due time
                // past 40 seconds. The other event types do not return true.
                if (now - _progressStartTime > 40f) return true;
                spawned = Spawn(manager.GetMonsterTypeID(drop_blood ? 41u : 39u));
                break;
            default:
                return false;
        }
        if (spawned is not null) SceneManager.Instance.AddActor(spawned);
        return false;
    }

    private static FightActorBase? Spawn(uint id) =>
        id == 0 ? null : BattleContext.Current.Enemies.GetEnemy(id, null, null, null, Vector3.Zero, false, null);
}
