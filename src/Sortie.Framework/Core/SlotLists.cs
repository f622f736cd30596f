namespace Sortie.Framework;

/// <summary>
/// Lists of the run's active components in which every item knows its own index, so adding and
/// removing take constant time and allocate nothing: a removed item's place is filled by the last one.
/// </summary>
internal static class SlotLists
{
    /// <summary>Appends the item unless it is in already; false when it was.</summary>
    public static bool Add<T>(List<T> list, T item, SlotOf<T> slotOf)
    {
        ref int slot = ref slotOf(item);
        if (slot >= 0) return false;
        slot = list.Count;
        list.Add(item);
        return true;
    }

    /// <summary>Takes the item out, moving the last item into its place; false when it was not in.</summary>
    public static bool Remove<T>(List<T> list, T item, SlotOf<T> slotOf)
    {
        int slot = slotOf(item);
        if (slot < 0) return false;
        int last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            slotOf(moved) = slot;
        }
        list.RemoveAt(last);
        slotOf(item) = -1;
        return true;
    }
}
