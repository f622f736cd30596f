using Sortie.Data.Records;

namespace Sortie.Game.Battle;

/// <summary>The battle's formation tables and a spawner per formation row, as the formation skill uses them.</summary>
public sealed class FormationTables : IFormations
{
    public IReadOnlyDictionary<uint, List<SysArrayData>>? GetDifficultDic(uint type, uint diff) => ArrayDataManager.Instance.GetDifficultDic(type, diff);

    public IFormationSpawn? CreateListByArray(int type, SysArrayData row, int fallMode) =>
        new CreateListByArray((uint)type, row, null, null, fallMode);
}
