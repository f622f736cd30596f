using Sortie.Data.Records;

namespace Sortie.Game.Battle;

/// <summary>What the formation skill asks of the formation tables and spawners.</summary>
public interface IFormations
{
    /// <summary>The formation rows of a type at a difficulty, by sub-difficulty; null when there are none.</summary>
    IReadOnlyDictionary<uint, List<SysArrayData>>? GetDifficultDic(uint type, uint diff);

    /// <summary>A spawner of one row (type 1: laid out as in the row), no wave, no parent.</summary>
    IFormationSpawn? CreateListByArray(int type, SysArrayData row, int fallMode);
}
