/*
 * Decides once, in Start, whether a wave drops anything, then spends the drawn times in Update.
 * Start matches the wave against the row's rule and lets CanDrop roll; a success fills _randomList
 * with sorted times. Update compares the first time with the elapsed seconds and calls SpawnOne,
 * which asks the overridable GetMonsterID what to create. Drop history is shared through a service
 * of Run.Current.
 */
using System.Numerics;
using Sortie.Framework;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;

namespace Sortie.Game.Battle;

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

    public readonly List<float> _randomList = new();
    public bool _complete;
    public int _index;
    public int _length;
    public float _monster = -1;
    public List<float>? monsterIDInfo;

    public override void Start(WaveInfo chapter)
    {
        // Must come first, because CanDrop takes the group from WaveInfo.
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
                // Entries from u[5] on are last digits of waves: 3 matches wave 13, and 0 matches
                // any wave. A failed roll moves on to the next matching entry.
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
        // Without this an empty list would keep Update returning false.
        if (_length == 0) _complete = true;
    }

    /// <summary>The chance roll; cube drops (u[4] ≠ 0) are capped at two a battle and held back two waves per group.</summary>
    public bool CanDrop(List<uint> u)
    {
        // Not a pure test: success raises cubeNum for cube drops and stores the wave for the
        // group.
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
            if (recordDrop.TryGetValue(group, out uint last) && w - last < 2) return false;
            // Integer division comes first, so the chance rises in steps of five waves. With u[3]
            // = 100, u[4] = 50, d = 1 and wave 12 it is 120 + 2 * 57 = 234 out of 10000.
            uint c = Math.Min(730u, unchecked(u[3] + d * 20 + w / 5 * (u[4] + d * 7)));
            ok = engine.value * 10000 < c;
            if (ok) cubeNum++;
        }
        else ok = engine.value * 10000 < u[3];
        if (ok) recordDrop[group] = w;
        return ok;
    }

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
            // Times of exactly 0 are spawned together; other overdue times wait for later calls,
            // one each.
            if (_randomList[0] != 0) break;
        }
        return _complete;
    }

    /// <summary>
    /// An id of 10000 still counts as an enemy; only higher ones are drop items. A caught exception
    /// uses up the entry, as Update goes on to remove its time.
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
