/*
 * Holds one enemy's state: its level, the table records it draws on and its birth position. The
 * constructor marks it as an enemy, and both spellings of the wave record share one field.
 */
using System.Numerics;
using Sortie.Data.Records;

namespace Sortie.Game.Enemies;

public class MonsterVo : ActorBaseVo
{
    public float level = 1f;
    public SysMonsterData? sysMonsterData;
    public SysAnimationData? animationData;
    public SysColorData? colorData;
    public SysArrayData? arrayData;

    /// <summary>The battle flow's record of the wave that spawned the enemy.</summary>
    public object? WaveInfo;

    public Vector3 bornPos;
    public object? otherData;
    public int extraNum;
    public int property;

    public object? waveInfo { get => WaveInfo; set => WaveInfo = value; }

    public MonsterVo() => actorType = ActorType.Enemy;
}
