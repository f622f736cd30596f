/*
 * Turns decoded list and dictionary records into plain collections. List reads go through
 * ListRecord, which checks the bound type and hands out the stored count; the caller then fetches
 * the backing array, tests the count against it with CheckSize and uses only that many items. A
 * null list comes back as null, leaving the default to the caller, while a wrong shape throws a
 * DataFormatException that starts with the given place. No state is kept between calls.
 */
using System.Formats.Nrbf;

namespace Sortie.Data;

/// <summary>Reads the standard collection layouts (lists, dictionaries) out of decoded records.</summary>
internal static class StoredReader
{
    public static string Describe(object? value) => value switch
    {
        null => "null",
        SerializationRecord record => SafeTypeName(record),
        _ => value.GetType().Name,
    };

    /// <summary>
    /// Serves error messages, so a type name that cannot be read falls back to the record kind
    /// instead of hiding the real fault behind a second exception.
    /// </summary>
    private static string SafeTypeName(SerializationRecord record)
    {
        try
        {
            return record.TypeName.FullName;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            return record.RecordType.ToString();
        }
    }

    /// <summary>The elements of a stored generic list, or null for a null member.</summary>
    public static ClassRecord? ListRecord(object? record, Type itemType, string place, out int size)
    {
        // A null list must report zero: TableDecoder.ReadCurve loops up to this size and indexes
        // the items without a null test.
        size = 0;
        if (record is null) return null;
        // The item type must match exactly, so a stored list of Int32 is refused where UInt32 is
        // expected.
        if (record is not ClassRecord list || UBinder.Bind(list.TypeName) is not { IsGenericType: true } bound
            || bound.GetGenericTypeDefinition() != typeof(List<>) || bound.GetGenericArguments()[0] != itemType)
            throw new DataFormatException($"{place}: expected a list of {itemType.Name}, found {Describe(record)}");
        if (!list.HasMember("_items") || !list.HasMember("_size"))
            throw new DataFormatException($"{place}: list without _items or _size");
        // Not yet checked against the array; each caller does that once it holds the items.
        size = list.GetInt32("_size");
        return list;
    }

    public static List<T>? PrimitiveList<T>(object? record, string place) where T : unmanaged
    {
        var list = ListRecord(record, typeof(T), place, out int size);
        if (list is null) return null;
        if (list.GetArrayRecord("_items") is not SZArrayRecord<T> items)
            throw new DataFormatException($"{place}: list items are not {typeof(T).Name}");
        // Must come before the list is allocated and the span is cut, since both would throw on a
        // bad size without naming the place.
        CheckSize(size, items.Length, place);
        T[] values = items.GetArray();
        var result = new List<T>(size);
        // The stored array may include spare capacity: with 4 items and a size of 3, the last item
        // is dropped.
        result.AddRange(values.AsSpan(0, size));
        return result;
    }

    public static List<string>? StringList(object? record, string place)
    {
        var list = ListRecord(record, typeof(string), place, out int size);
        if (list is null) return null;
        if (list.GetArrayRecord("_items") is not SZArrayRecord<string?> items)
            throw new DataFormatException($"{place}: list items are not strings");
        CheckSize(size, items.Length, place);
        string?[] values = items.GetArray();
        var result = new List<string>(size);
        // Null items become empty strings, so the result holds no nulls.
        for (int i = 0; i < size; i++) result.Add(values[i] ?? "");
        return result;
    }

    /// <summary>The records of a stored list whose items are objects (lists or classes).</summary>
    public static SerializationRecord?[]? ObjectItems(object? record, Type itemType, string place, out int size)
    {
        var list = ListRecord(record, itemType, place, out size);
        if (list is null) return null;
        if (list.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items)
            throw new DataFormatException($"{place}: list items are not objects");
        CheckSize(size, items.Length, place);
        // The whole array is returned, spare slots included, so callers must stop at size and
        // expect null items.
        return items.GetArray();
    }

    public static List<List<T>>? NestedList<T>(object? record, string place, Func<object?, string, List<T>?> inner)
    {
        var items = ObjectItems(record, typeof(List<T>), place, out int size);
        if (items is null) return null;
        var result = new List<List<T>>(size);
        // A null inner list becomes an empty one, so later lists keep their positions.
        for (int i = 0; i < size; i++) result.Add(inner(items[i], $"{place}[{i}]") ?? new());
        return result;
    }

    /// <summary>The key/value records of a stored dictionary (empty when it has no entries).</summary>
    public static ClassRecord[] DictionaryEntries(ClassRecord dictionary, string resource)
    {
        if (!dictionary.HasMember("KeyValuePairs")) return [];
        if (dictionary.GetArrayRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs)
            throw new DataFormatException($"{resource}: dictionary entries are not key/value pairs");
        var records = pairs.GetArray();
        var result = new ClassRecord[records.Length];
        for (int i = 0; i < records.Length; i++)
        {
            // Only the presence of both members is checked here; callers test the key's type and
            // reject duplicates.
            if (records[i] is not ClassRecord pair || !pair.HasMember("key") || !pair.HasMember("value"))
                throw new DataFormatException($"{resource}: dictionary entry {i} is not a key/value pair");
            result[i] = pair;
        }
        return result;
    }

    private static void CheckSize(int size, int length, string place)
    {
        // For 4 items, sizes 0 to 4 pass, while -1 and 5 throw.
        if (size < 0 || size > length)
            throw new DataFormatException($"{place}: list size {size} does not fit its {length} items");
    }
}
