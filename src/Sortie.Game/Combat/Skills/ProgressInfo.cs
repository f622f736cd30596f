using Sortie.Data.Records;

namespace Sortie.Game.Combat;

/// <summary>A formation of the formation skill: when it starts, its type and difficulty, the rows chosen.</summary>
public sealed class ProgressInfo
{
    public float time;
    public uint type;
    public uint difficult;
    public List<SysArrayData> listData = new();
}
