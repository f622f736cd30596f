/*
 * Matches list items to data by index: existing items are refilled, missing ones are copied from
 * itemGo, and surplus ones are hidden. The caller owns the items list and must pass the same one
 * each time.
 */
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>Fills a list view from data, reusing the items made before; items are never destroyed.</summary>
public static class UIScrollCreate
{
    public static void UpdateScrollView<T, V>(IReadOnlyList<T> infos, GameObject itemGo, List<V> items) where V : UIScrollItem<T>, new()
    {
        // The template object itself serves as item 0, so it is hidden when infos is empty.
        if (items.Count == 0)
        {
            var first = new V();
            first.InitComponent(itemGo);
            items.Add(first);
        }
        for (int i = 0; i < infos.Count; i++)
        {
            if (i >= items.Count)
            {
                var copy = Objects.Instantiate(itemGo, itemGo.transform.parent);
                copy.transform.localPosition = itemGo.transform.localPosition;
                copy.transform.localRotation = itemGo.transform.localRotation;
                copy.transform.localScale = itemGo.transform.localScale;
                var item = new V();
                item.InitComponent(copy);
                items.Add(item);
            }
            items[i].SetInfo(infos[i], i);
        }
        // With 3 infos and 5 items, items 3 and 4 are hidden and kept for a longer list.
        for (int i = infos.Count; i < items.Count; i++) items[i].Hide();
    }
}
