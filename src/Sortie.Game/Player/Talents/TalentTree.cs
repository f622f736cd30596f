/*
 * Offers the first talent of one job with its price. Set job before Init, which picks the row and
 * reads the discount; call RefreshData after a change of level, main job or power, because cost
 * and isEnough are stored, not computed on reading.
 */
using Sortie.Data.Records;
using Sortie.Game.Foundation;
using Sortie.Game.Net.Model;

namespace Sortie.Game.Player;

/// <summary>A priced talent list; the battle makes none.</summary>
public sealed class TalentTree
{
    public int job;
    public readonly List<TalentItem> nextTalent = new();
    public readonly List<TalentItem> talentList = new();
    public uint cutoff;

    public void Init(int mainJob)
    {
        cutoff = (uint)Math.Max(0, GameInfoModel.Instance.GetMechaFunValue(4, job + 200));
        talentList.Clear();
        var table = DataCenter.Instance.getDicByType<SysTalentData>();
        if (table is null) return;
        foreach (var row in table.Values.OrderBy(r => r.unikey))
        {
            // Takes the lowest unikey that matches, so the list holds one item at most.
            if (row.type != job || row.index != 1) continue;
            var item = new TalentItem { id = row.id, talentData = row, level = 0 };
            item.cost = Cost(mainJob, item);
            talentList.Add(item);
            break;
        }
    }

    public uint GetPrice(TalentItem item)
    {
        var price = item.talentData?.price;
        if (price is null || price.Count < 2) return 0;
        return price[0] + item.level * price[1];
    }

    private uint Cost(int mainJob, TalentItem item)
    {
        // With prices [100, 50], level 2 costs 200; for a job other than the main one that is 400,
        // and a cutoff of 30 leaves 370. As a long, a cutoff above the price goes negative and
        // ends at 0 instead of wrapping.
        long p = GetPrice(item);
        if (mainJob != job) p *= 2;
        return (uint)Math.Max(0, p - cutoff);
    }

    public void RefreshData(int mainJob, uint power)
    {
        nextTalent.Clear();
        foreach (var item in talentList)
        {
            item.cost = Cost(mainJob, item);
            item.isEnough = item.level <= 4 && power >= item.cost;
        }
    }
}
