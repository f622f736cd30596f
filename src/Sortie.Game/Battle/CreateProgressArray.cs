/*
 * Queues the formation rows of one map and starts each after its own delay. Start chooses the map
 * by difficulty, picks one key in it and copies that key's rows into _listData. Update moves due
 * rows from there into _progresses, steps the running lists and reports done once both are empty.
 * The clock and pause state come from the base class.
 */
using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;

namespace Sortie.Game.Battle;

/// <summary>Runs the formation rows of a chapter one after another as formation lists.</summary>
public sealed class CreateProgressArray : CreateProgressBass
{
    public readonly List<CreateListByArray> _progresses = new();
    public List<SysArrayData> _listData = new();
    public List<List<float>>? _diffInfo;
    public float _nextStartTime;

    public override void Start(WaveInfo chapter)
    {
        base.Start(chapter);
        var row = chapter.waveData;
        var manager = ArrayDataManager.Instance;
        uint group = row.groupID;
        SortedDictionary<uint, List<SysArrayData>>? rows;
        // A filled data2 overrides the difficulty ranges. Text that does not parse gives no map,
        // so nothing is queued.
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
                // Clamped before the cast, since -1 as a uint would be 4294967295.
                rows = manager.GetDifficultDic(group, (uint)Math.Max(0, GetDiff()));
            }
        }
        if (rows is null || rows.Count == 0)
        {
            SceneControl.TellOnce($"wave row {row.id}: no formation map for group {group}; nothing spawns");
            return;
        }
        var key = GetRandomKey(row, rows);
        // A private copy, because Update removes entries from the front.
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
    /// Wave 12 reads both bounds at index 12 / 5 = 2. Fewer than two lists give difficulty 0.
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
    /// Seeding with seed plus wave makes the choice repeatable when random_diff is 1, and unchecked
    /// lets that sum wrap instead of throwing. Keys are walked in ascending order, so index 1 of 3,
    /// 5, 9 means 5. Start rejects an empty map before calling this.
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

    public override bool Update()
    {
        double now = Time.timeAsDouble;
        if (!_isPause)
        {
            while (_listData.Count > 0 && _nextStartTime <= now - _startTime)
            {
                var row = _listData[0];
                _progresses.Add(new CreateListByArray(CreateListByArray.NORMAL, row, WaveInfo, null, 0));
                // Restarts the clock for the next row, so a row with delay 0 starts in this same
                // call and a longer one waits its full time from now.
                _startTime = now;
                _listData.RemoveAt(0);
                _nextStartTime = _listData.Count > 0 ? Scaled(_listData[0].start_time) : 0f;
            }
        }
        // Going backwards keeps the remaining indexes valid after a removal. Lists added above get
        // their first step in this same call.
        for (int i = _progresses.Count - 1; i >= 0; i--)
            if (_progresses[i].Update()) _progresses.RemoveAt(i);
        return _progresses.Count == 0 && _listData.Count == 0;
    }
}
