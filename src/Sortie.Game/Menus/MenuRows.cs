using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;
using Sortie.Protocol.Records;

namespace Sortie.Game.Menus;

/// <summary>Row lookups of the menu that tolerate missing data: a log line and an empty answer instead of a crash.</summary>
public static class MenuRows
{
    public static SysSectorData? Sector(uint id, string where)
    {
        var row = DataCenter.Instance.getSysVoByID<SysSectorData>(id, false);
        if (row is null && id != 0) DebugLog.Warning($"{where}: sector {id} has no row");
        return row;
    }

    /// <summary>The 0-based planet slot of a sector (its row's pos − 1); −1 with a log line when there is no row or pos is 0.</summary>
    public static int Slot(uint sectorId, string where)
    {
        var row = Sector(sectorId, where);
        if (row is null) return -1;
        if (row.pos == 0)
        {
            DebugLog.Warning($"{where}: sector {sectorId} has planet slot 0; no planet is shown");
            return -1;
        }
        return (int)row.pos - 1;
    }

    /// <summary>The player's best progress at difficulty 0, or an empty record when there is none.</summary>
    public static PDiffProgress FirstDiff(List<PDiffProgress> list)
    {
        if (list.Count > 0) return list[0];
        DebugLog.Info("Menus: the player has no progress record at difficulty 0; it reads as wave 0");
        return new PDiffProgress();
    }

    public static T? At<T>(IReadOnlyList<T> list, int index, string where) where T : class
    {
        if (index >= 0 && index < list.Count) return list[index];
        DebugLog.Warning($"{where}: index {index} is outside the {list.Count} entries; nothing is done");
        return null;
    }
}
