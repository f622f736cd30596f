using System.Numerics;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Battle;
using Sortie.Game.Enemies;
using Sortie.Game.Foundation;
using Sortie.Game.Player;

namespace Sortie.Game.Combat;

/// <summary>A formation of the formation skill: when it starts, its type and difficulty, the rows chosen.</summary>
public sealed class ProgressInfo
{
    public float time;
    public uint type;
    public uint difficult;
    public List<SysArrayData> listData = new();
}
