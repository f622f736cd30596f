/*
 * Names the numbers that monster records carry as their type; they must match the table data, and
 * as constants they are compiled into callers, which need rebuilding after a change.
 */
namespace Sortie.Game.Enemies;

/// <summary>The kinds of <c>SysMonsterData.type</c>.</summary>
public static class MonsterType
{
    public const uint Enemy = 1;
    public const uint Meteorolite = 2;
    public const uint Meteorolite_PAO = 3;
    public const uint Boss = 4;
    public const uint BossPaoPart = 5;
    public const uint LaserGroup = 6;
    public const uint LaserItem = 7;
    public const uint Mecha = 8;
    public const uint BossBody = 9;
    public const uint AIControl = 10;
    public const uint Battery_plane = 11;
    public const uint Battery = 12;
    public const uint Transport = 13;
}
