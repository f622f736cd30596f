/*
 * Turns one formation row into enemies, bullets or warning marks. The constructor fixes the member
 * count, entry times, extra numbers and monster list; Update, called until it returns true, takes
 * the entry times in list order and hands each due member to SpawnOne. That picks a monster id and
 * a position and branches by id to SpawnEnemy, FireBullet or ShowWarning. Draws through
 * AnalyzeConfig and SceneControl depend on their order, so adding, dropping or moving one changes
 * what later ones return. _index, _monsterType, _enler and _posRatio carry state from one member
 * to the next.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Framework.Animation;
using Sortie.Framework.Tweening;
using Sortie.Game.Combat;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Battle;

/// <summary>
/// Runs one formation row: computes how many members it has and when each enters, then each frame
/// spawns the members whose time has come. Every draw is made on the seeded battle generator, in a
/// fixed order, so a battle seed repeats the formation.
/// </summary>
public sealed class CreateListByArray : MyEventDispatcher, IFormationSpawn
{
    public const uint NORMAL = 1;
    public const uint REVERSAL = 2;
    public const string CREATE_ENEMY = "CREATE_ENEMY";
    /// <summary>
    /// Splits the monster ids by range: 0 spawns nothing, a lower id is an enemy, this exact id is
    /// a warning mark, and a higher one is looked up whole as a bullet row.
    /// </summary>
    public const uint WARNING_MARK = 10000;
    public const string WarningEffect = "Model/Enemy/enemy_yujing";

    public readonly List<float> _randomList = new();
    public readonly SysArrayData _arrayData;
    public readonly int _autoFall;
    public readonly WaveInfo? WaveInfo;
    public bool _complete;
    public int _index;
    public int _offsetIndex;
    public bool _isPause;
    public readonly uint _length;
    public uint _monster;
    public float _monsterType = -1;
    public readonly Transform? _parent;
    public double _pauseTime = -1;
    public double _startTime;
    public float _enler = -1;
    public float _posRatio = -1;
    public readonly List<int>? _otherData;
    public readonly uint _type;
    public readonly List<float>? _monsterInfo;
    public readonly List<Vector3> posList = new();
    public Vector3 randomPos;

    private int _readIndex; // first time of _randomList still to come (the list is read, not shifted)

    public CreateListByArray(uint type, SysArrayData arrayData, WaveInfo? waveInfo, Transform? parent, int autoFall)
    {
        _type = type;
        _arrayData = arrayData;
        WaveInfo = waveInfo;
        _parent = parent;
        _autoFall = autoFall;
        _startTime = Time.timeAsDouble;
        var director = SceneControl.Instance;
        uint w = director.currentWave;
        _length = GetListNum(arrayData.length, w);
        // Type 100 starts at a random place in its lists, using a generator made from battle seed
        // plus wave, so the shared draw sequence is not touched and the same wave and length give
        // the same offset. With length 4 and offset 3 the members read positions 3, 4, 5 and 6.
        if (arrayData.type == 100)
            _offsetIndex = BattleRandoms.Make(unchecked(BattleContext.Current.Model.random_seed + (int)w)).Next(0, (int)_length);
        FullRandomList(director.AnimationFactor);
        _otherData = FullOtherData(arrayData, w, _length);
        if (arrayData.monsterid.Count > 0) _monsterInfo = arrayData.monsterid[director.GetRandom(0, arrayData.monsterid.Count)];
        else SceneControl.TellOnce($"formation row {arrayData.id} has no monster list; its members are skipped");
        if (_randomList.Count == 0) _complete = true;
    }

    /// <summary>trunc(length[0] + length[1] × floor(w / 5)) clamped to [1, length[2]].</summary>
    public static uint GetListNum(List<float> length, uint w)
    {
        if (length.Count < 3)
        {
            SceneControl.TellOnce($"a formation length list holds {length.Count} entries; one member");
            return length.Count > 0 ? (uint)Math.Max(1.0, Math.Truncate((double)length[0])) : 1;
        }
        // Grows by length[1] every five waves: [3, 1, 6] gives 5 at wave 12, and at wave 30 the
        // computed 9 is cut to 6. The lower bound is applied last, so even a maximum of 0 leaves
        // one member.
        double n = Math.Truncate((double)length[0] + (double)length[1] * Math.Floor(w / 5.0));
        double max = length[2];
        n = Math.Min(n, max);
        n = Math.Max(n, 1);
        return (uint)n;
    }

    /// <summary>
    /// Fills one entry time per member, counted from _startTime; a higher speed brings them all in
    /// sooner.
    /// </summary>
    private void FullRandomList(float speed)
    {
        var time = _arrayData.time;
        int k = time.Count > 0 ? (int)time[0] : 0;
        float orgin = -1;
        float sum = 0;
        for (int i = 0; i < _length; i++)
        {
            if (orgin == -1) orgin = AnalyzeConfig.GetValueByInfoRandomSeed(time, i, 1, -1);
            float value;
            // For these kinds the drawn values are gaps, summed before the division by speed: gaps
            // 0.5, 0.5 and 1 at speed 2 give entry times 0.25, 0.5 and 1. For other kinds each
            // value is an entry time by itself.
            if (k == 5 || k == 6 || k == 9)
            {
                sum += AnalyzeConfig.GetValueByInfoRandomSeed(time, i, 1, orgin);
                value = sum;
            }
            else value = AnalyzeConfig.GetValueByInfoRandomSeed(time, i, i, orgin);
            _randomList.Add(value / speed);
        }
    }

    /// <summary>
    /// Builds the extra numbers passed to GetEnemy. Every list ends in a placeholder 0, which
    /// SpawnEnemy overwrites with the member's index, so a new case must add that slot too. Types
    /// without a case, and failures, give null.
    /// </summary>
    private static List<int>? FullOtherData(SysArrayData row, uint w, uint length)
    {
        var other = row.other;
        if (other.Count == 0 || row.type > 5) return null;
        var director = SceneControl.Instance;
        try
        {
            switch (row.type)
            {
                case 0:
                case 1:
                    return new List<int>
                    {
                        1,
                        (int)AnalyzeConfig.GetValueByInfoRandomSeed(other[0], 0, 1, -1),
                        (int)AnalyzeConfig.GetValueByInfoRandomSeed(other.Count > 1 ? other[1] : null, (int)(w / 5), 1, -1),
                        0,
                    };
                case 2:
                    {
                        var list = new List<int>(other[0].Count + 1);
                        foreach (float v in other[0]) list.Add((int)v);
                        list.Add(0);
                        return list;
                    }
                case 5:
                    {
                        var o = other[0];
                        if (o.Count < 5)
                        {
                            SceneControl.TellOnce($"formation row {row.id}: its extra data holds {o.Count} numbers, five are needed; none is given");
                            return null;
                        }
                        return new List<int>
                        {
                            (int)o[0], 0, (int)length,
                            director.GetRandom((int)o[1], (int)o[2]),
                            director.GetRandom((int)o[3], (int)o[4]),
                            0,
                        };
                    }
                default:
                    return null;
            }
        }
        catch (Exception e)
        {
            ClassExtend.PrintStackTrace(e, "CreateListByArray");
            return null;
        }
    }

    /// <summary>
    /// Returns true once the last member has been handled or Complete was called; while paused it
    /// spawns nothing and returns the current state.
    /// </summary>
    public bool Update()
    {
        if (_isPause || _startTime == -1 || _index >= _length || _complete) return _complete;
        float elapsed = (float)(Time.timeAsDouble - _startTime);
        // Only the head of the list is tested, so a late time holds back the members behind it
        // even if theirs is earlier.
        while (_readIndex < _randomList.Count && _randomList[_readIndex] <= elapsed)
        {
            SpawnOne();
            // Advanced after the spawn because SpawnOne and the methods below it read _index as
            // the current member.
            _index++;
            _readIndex++;
            if (_readIndex >= _randomList.Count)
            {
                _complete = true;
                break;
            }
            // Only a time of exactly 0 joins the same frame; other members wait for the next call
            // even when already due. Times 0, 0, 0, 1.5 bring three members at once, while 1, 1
            // brings them on successive calls.
            if (_randomList[_readIndex] != 0) break;
        }
        return _complete;
    }

    private void SpawnOne()
    {
        int j = _index + _offsetIndex;
        var manager = ArrayDataManager.Instance;
        _monsterType = AnalyzeConfig.GetValueByInfoRandomSeed(_monsterInfo, j, 1, _monsterType);
        var candidates = manager.GetMonsterTypeList((uint)_monsterType);
        // Kind 7 keeps the first non-zero monster picked for the rest of the row; the type draw
        // above still happens.
        bool keepKind7 = _monsterInfo is { Count: > 0 } info && (int)info[0] == 7 && _monster != 0;
        if (!keepKind7) _monster = manager.GetProbabilityValue(candidates);
        // Position and angle are drawn before the id is tested, so a member with no monster still
        // uses up its draws.
        var p = GetBornPos(_arrayData.x, _arrayData.y, _arrayData.z, j, posList);
        try
        {
            _enler = AnalyzeConfig.GetValueByInfoRandomSeed(_arrayData.euler, j, 1, _enler);
            var h = new Vector3(0, _enler, 0);
            if (_monster == 0) return;
            if (_monster == WARNING_MARK) ShowWarning(p, h);
            else if (_monster > WARNING_MARK) FireBullet(p, h);
            else SpawnEnemy(p, h);
        }
        catch (Exception e)
        {
            ClassExtend.PrintStackTrace(e, "CreateListByArray");
        }
    }

    private Vector3 Rotated(Vector3 p, Vector3 h) => _arrayData.adjust_pos ? Vector3.Transform(p, Rotations.Euler(h)) : p;

    private void ShowWarning(Vector3 p, Vector3 h)
    {
        var effect = EffectPool.Instance.GetEffect(WarningEffect, true, true, 0);
        if (effect?.go is not { } go) return;
        p = Rotated(p, h);
        // Clamped after rotation so that the mark stays within these limits: (14, 0, 25) is shown
        // at (10.5, 0, 18).
        go.transform.localPosition = new Vector3(Math.Clamp(p.X, -10.5f, 10.5f), p.Y, Math.Clamp(p.Z, -18f, 18f));
    }

    private void FireBullet(Vector3 p, Vector3 h)
    {
        var row = DataCenter.Instance.getSysVoByID<SysBulletData>(_monster);
        if (row is null) return;
        p = Rotated(p, h);
        // Bullet damage is the first raw extra number, or 0 when there is none, scaled by the
        // difficulty.
        float damage = _arrayData.other.Count > 0 && _arrayData.other[0].Count > 0 ? _arrayData.other[0][0] : 0f;
        BulletFactory.Instance.GetBullet(null, row, GroupType.ENEMY, damage * SceneControl.Instance.difficult, null, p, 0, 0, h, 1);
    }

    private void SpawnEnemy(Vector3 p, Vector3 h)
    {
        if (_otherData is { Count: > 0 }) _otherData[^1] = _index;
        var spawner = BattleContext.Current.Enemies;
        var enemy = spawner.GetEnemy(_monster, WaveInfo, _arrayData, null, Vector3.Zero, false, _otherData);
        if (enemy is null) return;
        var t = enemy.transform;
        if (_parent is not null) t.SetParent(_parent, false);
        // Mirrors left and right before the rotation below: position (4, 0, 10) with angle 30
        // becomes (-4, 0, 10) with -30. Negating only one of the two would break the symmetry when
        // adjust_pos is on.
        if (_type == REVERSAL)
        {
            h = -h;
            p.X = -p.X;
        }
        var vo = enemy.GetVo() as MonsterVo;
        var model = enemy.Model;
        if (model is not null)
        {
            // ignore_scale drops only the affix factor; the row's own scale still applies. A
            // result of 0 or less leaves the model's size alone.
            float scale = vo?.sysMonsterData is { ignore_scale: true } ? _arrayData.scale : _arrayData.scale * AffixManager.Instance.GetPercentValueByType(2);
            if (scale > 0) model.transform.localScale = new Vector3(scale, scale, scale);
        }
        t.localEulerAngles = h;
        // Reads the rotation set by the line above, so the angles must be assigned first.
        var at = _arrayData.adjust_pos ? Vector3.Transform(p, t.localRotation) : p;
        t.localPosition = at;
        if (vo is not null) vo.bornPos = at;
        SceneManager.Instance.AddActor(enemy);
        spawner.ResetBloodPointPos(enemy);
        AdjustShootPoint(enemy);
        // Raised last, so listeners get an enemy that is already placed, registered and has its
        // shoot points adjusted.
        dispatchEvent(CREATE_ENEMY, enemy);
    }

    /// <summary>Staggers the members' first shots: kind 1 by an engine draw of the cooldown, kind 2 by the member index.</summary>
    private void AdjustShootPoint(FightActorBase enemy)
    {
        var shoot = _arrayData.shoot_type;
        // An empty list also skips SetAutoFall, leaving the shoot points untouched.
        if (shoot.Count == 0) return;
        foreach (var point in enemy.ShootPoints)
        {
            point.SetAutoFall(_autoFall);
            switch ((int)shoot[0])
            {
                case 1:
                    point.SetCD(point.ShootpointData.cd * BattleRandoms.Engine.value);
                    break;
                case 2:
                    // With [2, 0.3] the member at index 3 waits 0.9 longer than its cooldown.
                    if (shoot.Count > 1) point.SetCD(point.cooldown + _index * shoot[1]);
                    break;
            }
        }
    }

    /// <summary>The most redraws a kind-1 position gets before a duplicate is kept.</summary>
    public const int MaxPositionRedraws = 64;

    public Vector3 GetBornPos(List<float> x, List<float> y, List<float> z, int j, List<Vector3> positions)
    {
        _posRatio = AnalyzeConfig.GetValueByInfoRandomSeed(_arrayData.pos_ratio, _index, 1, _posRatio);
        int kind = x.Count > 0 ? (int)x[0] : 0;
        // A living mecha's position is returned as it is, without the ratio and without being
        // recorded; otherwise kind 9 draws like an ordinary row.
        if (kind == 9 && API.CurrentMecha is { } mecha && mecha.IsAlive()) return mecha.transform.position;
        if (kind == 4)
        {
            // Kind 4 puts the whole row on one drawn point; zero means not drawn yet, so a draw of
            // exactly zero is repeated for the next member.
            if (randomPos != Vector3.Zero) return randomPos;
            randomPos = Draw(x, y, z, j);
            return randomPos;
        }
        var p = Draw(x, y, z, j);
        if (kind == 1)
        {
            int redraws = 0;
            // Contains compares exactly, so only identical points are redrawn, and each redraw
            // uses up further draws.
            while (positions.Contains(p))
            {
                if (++redraws > MaxPositionRedraws)
                {
                    SceneControl.TellOnce($"formation row {_arrayData.id}: no free position left after {MaxPositionRedraws} draws; a position is used twice");
                    break;
                }
                p = Draw(x, y, z, j);
            }
        }
        positions.Add(p);
        return p;
    }

    /// <summary>
    /// Arguments are evaluated left to right, which fixes the draw order as x, y, z; the ratio then
    /// scales all three, so (4, 0, 10) at 1.5 gives (6, 0, 15).
    /// </summary>
    private Vector3 Draw(List<float> x, List<float> y, List<float> z, int j) =>
        new Vector3(
            AnalyzeConfig.GetValueByInfoRandomSeed(x, j, 1, -1),
            AnalyzeConfig.GetValueByInfoRandomSeed(y, j, 1, -1),
            AnalyzeConfig.GetValueByInfoRandomSeed(z, j, 1, -1)) * _posRatio;

    public void Complete() => _complete = true;

    public void Pause(bool value)
    {
        _isPause = value;
        if (value) _pauseTime = Time.timeAsDouble;
        else if (_pauseTime != -1)
        {
            // Moves the start by the length of the pause: started at 8 and paused from 10 to 14,
            // it becomes 12, and elapsed time resumes at 2.
            _startTime += Time.timeAsDouble - _pauseTime;
            _pauseTime = -1;
        }
    }
}
