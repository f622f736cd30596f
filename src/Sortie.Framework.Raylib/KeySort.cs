namespace Sortie.Framework.Raylib;

/// <summary>
/// Sorts 64-bit keys with the places they stand for, equal keys keeping their order, a byte at a time
/// from the lowest (a radix sort): a frame's few thousand draw keys in a handful of passes over flat
/// arrays instead of a comparison sort's many. Bytes that every key shares are skipped, so keys that
/// differ only in their depth cost four passes. Owns its scratch arrays; not for two threads at once.
/// </summary>
internal sealed class KeySort
{
    // Short runs go by insertion, which is stable too and beats counting below this size.
    private const int ByInsertion = 32;

    private ulong[] _keys = new ulong[256];
    private int[] _places = new int[256];
    private readonly int[] _counts = new int[8 * 256];

    /// <summary>Sorts <paramref name="keys"/>[from, from + count) ascending, moving <paramref name="places"/> with them.</summary>
    public void Sort(ulong[] keys, int[] places, int from, int count)
    {
        if (count < 2) return;
        if (count <= ByInsertion)
        {
            InsertionSort(keys, places, from, count);
            return;
        }
        if (_keys.Length < count)
        {
            _keys = new ulong[Math.Max(count, _keys.Length * 2)];
            _places = new int[_keys.Length];
        }
        var counts = _counts;
        Array.Clear(counts);
        for (int i = from, end = from + count; i < end; i++)
        {
            ulong k = keys[i];
            for (int d = 0; d < 8; d++) counts[(d << 8) | (int)((k >> (d << 3)) & 0xFF)]++;
        }
        ulong[] srcKeys = keys, dstKeys = _keys;
        int[] srcPlaces = places, dstPlaces = _places;
        int srcFrom = from, dstFrom = 0;
        ulong firstKey = keys[from];
        for (int d = 0; d < 8; d++)
        {
            int shift = d << 3, row = d << 8;
            if (counts[row | (int)((firstKey >> shift) & 0xFF)] == count) continue;
            for (int b = 0, sum = 0; b < 256; b++)
            {
                int c = counts[row | b];
                counts[row | b] = sum;
                sum += c;
            }
            for (int i = 0; i < count; i++)
            {
                ulong k = srcKeys[srcFrom + i];
                int at = dstFrom + counts[row | (int)((k >> shift) & 0xFF)]++;
                dstKeys[at] = k;
                dstPlaces[at] = srcPlaces[srcFrom + i];
            }
            (srcKeys, dstKeys) = (dstKeys, srcKeys);
            (srcPlaces, dstPlaces) = (dstPlaces, srcPlaces);
            (srcFrom, dstFrom) = (dstFrom, srcFrom);
        }
        if (srcKeys != keys)
        {
            Array.Copy(srcKeys, srcFrom, keys, from, count);
            Array.Copy(srcPlaces, srcFrom, places, from, count);
        }
    }

    private static void InsertionSort(ulong[] keys, int[] places, int from, int count)
    {
        for (int i = from + 1, end = from + count; i < end; i++)
        {
            ulong k = keys[i];
            int p = places[i];
            int j = i - 1;
            while (j >= from && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                places[j + 1] = places[j];
                j--;
            }
            keys[j + 1] = k;
            places[j + 1] = p;
        }
    }
}
