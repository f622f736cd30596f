/*
 * Drops bullets on random, distinct cells of a grid. Start reads the bullet id, count, end time
 * and damage and plans every drop at once; Update fires those that are due until _endTime has
 * passed; Dispose then clears the shoot point cooldown of the bullets still alive. _bulletBase and
 * _bulletOrid grow together and share their indices.
 */
using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Enemies;

namespace Sortie.Game.Combat;

/// <summary>9: bullets dropped 0.15 s apart over the free cells of a 5 × 4 grid.</summary>
public sealed class SkillBulletRain : SkillLogicBase
{
    public const int Cells = 20;

    public SysBulletData? _bulletData;
    public readonly List<BulletInfo> _bulletInfos = new();
    public int _damage;
    public float _endTime;
    public int _num;
    public float _startTime;
    public readonly List<BulletControlBase> _bulletBase = new();
    /// <summary>
    /// The orid each bullet had when fired; Dispose leaves a bullet alone when its orid has changed
    /// since.
    /// </summary>
    private readonly List<int> _bulletOrid = new();

    public override bool Start(SysSkillData data, FightActorBase actor, bool unscaleTime, uint useTypeUi)
    {
        base.Start(data, actor, unscaleTime, useTypeUi);
        _startTime = GetTime();
        _bulletData = BulletRow(0);
        if (_bulletData is null) return Refuse("no bullet row");
        _num = Integer(1);
        _endTime = Number(2);
        _damage = Integer(3);
        if (_num > Cells)
        {
            DebugLog.Error($"Skill {data.unikey}: a rain of {_num} drops; the grid has {Cells} cells, {Cells} fall");
            _num = Cells;
        }
        var free = new List<Vector3>(Cells);
        // x runs from -10 to 10 and z from -16 to -1, both in steps of 5, which makes the 20
        // cells.
        for (int a = -2; a <= 2; a++)
            for (int b = -2; b <= 1; b++) free.Add(new Vector3(5 * a, 0, 5 * b - 6));
        var rnd = CombatRandom.Source;
        for (int i = 0; i < _num; i++)
        {
            // The chosen cell is removed below, so no cell is hit twice; this relies on _num being
            // capped at the cell count.
            int k = rnd.Range(0, free.Count);
            _bulletInfos.Add(new BulletInfo { time = i * 0.15f, pos = free[k] });
            free.RemoveAt(k);
        }
        return true;
    }

    public override bool Update()
    {
        float elapsed = GetTime() - _startTime;
        // Checked before firing, so drops planned for later are lost; all 20 need an end time
        // beyond 2.85 s.
        if (elapsed > _endTime) return true;
        for (int i = _bulletInfos.Count - 1; i >= 0; i--)
        {
            var drop = _bulletInfos[i];
            if (drop.time > elapsed) continue;
            _bulletInfos.RemoveAt(i);
            var b = BulletFactory.Instance.GetBullet(_actor, _bulletData!, Side, _damage, null, drop.pos, 0, 0, Vector3.Zero, BulletFactory.EULER_TYPE_SHOOPOINT);
            if (b is null) continue;
            _bulletBase.Add(b);
            _bulletOrid.Add(b.orid);
        }
        return false;
    }

    public override void Dispose()
    {
        for (int i = 0; i < _bulletBase.Count; i++)
        {
            var b = _bulletBase[i];
            if (b.Exists() && b.orid == _bulletOrid[i] && !b.IsDead) b.ClearShootpointCD();
        }
        _bulletBase.Clear();
        _bulletOrid.Clear();
    }
}
