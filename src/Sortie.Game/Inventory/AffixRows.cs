using System.Globalization;
using Sortie.Data.Records;
using Sortie.Framework;
using Sortie.Game.Foundation;

namespace Sortie.Game.Inventory;

/// <summary>
/// A list of affix rows that enter one by one: every row hidden, then the first at once and one
/// more every 0.12 s, by one timer that replaces the list's previous one.
/// </summary>
public sealed class AffixRows
{
    public const float Interval = 0.12f;

    public readonly List<AffixItem> items = new();
    public int _timer;
    public int _currentShowIndex;
    private readonly GameObject? _template;
    private readonly bool _realTime;

    public AffixRows(GameObject? template, bool realTime)
    {
        _template = template;
        _realTime = realTime;
    }

    /// <summary>The affix rows of a set's entries 1 onwards; an id the table lacks is logged and left out.</summary>
    public static List<SysAffixData> RowsOf(IReadOnlyList<uint> affixList, string who)
    {
        var rows = new List<SysAffixData>();
        for (int i = 1; i < affixList.Count; i++)
        {
            var row = DataCenter.Instance.getSysVoByID<SysAffixData>(affixList[i], false);
            if (row is null) DebugLog.Warning($"{who}: affix {affixList[i].ToString(CultureInfo.InvariantCulture)} has no row in the affix table; it is left out");
            else rows.Add(row);
        }
        return rows;
    }

    public void Fill(IReadOnlyList<SysAffixData> rows)
    {
        if (_template is null) return;
        UIScrollCreate.UpdateScrollView(rows, _template, items);
        foreach (var item in items) item.Hide();
        _currentShowIndex = 0;
        TimerManager.Instance.RemoveEvent(_timer);
        _timer = 0;
        if (rows.Count > 0) _timer = TimerManager.Instance.AddEvent(0f, Interval, rows.Count, ShowItem, _realTime);
    }

    public void ShowItem()
    {
        if (_currentShowIndex < items.Count) items[_currentShowIndex].ShowOpenAnimat();
        _currentShowIndex++;
    }
}
