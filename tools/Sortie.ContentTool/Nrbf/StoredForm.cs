/*
 * Converts tables, word lists, curves and barrages into node graphs that NrbfWriter can write.
 * Table, Words, Curves and Barrages each turn their input into key and value entries in the order
 * given and hand them to Dictionary, which makes the root node; nested lists go through List. The
 * order of the Add calls is the member order in the stream, and sizes, versions and capacities are
 * computed to match what a collection filled item by item would hold. The one state kept between
 * calls is the cache of empty arrays.
 */
using Sortie.Data;

namespace Sortie.ContentTool.Nrbf;

/// <summary>
/// Builds the object graphs of the stored resources as the standard serializer lays out
/// Dictionary&lt;K,V&gt;, List&lt;T&gt; and the client's classes.
/// </summary>
internal static class StoredForm
{
    private static readonly NrbfClassType CurvesDataType = new(StoredTypeNames.CurvesData, StoredTypeNames.ClientLibrary, false);
    private static readonly NrbfClassType KeyframeType = new(StoredTypeNames.SimulationKeyframe, StoredTypeNames.ClientLibrary, false);
    private static readonly NrbfClassType BarrageItemType = new(StoredTypeNames.BarrageItemVo, StoredTypeNames.ClientLibrary, false);
    /// <summary>
    /// Passes true where the classes above pass false, because a vector is a value type and is
    /// written in place, not by reference.
    /// </summary>
    private static readonly NrbfClassType Vector3Type = new(StoredTypeNames.Vector3, StoredTypeNames.ClientLibrary, true);

    /// <summary>The stream type of a record field.</summary>
    public static NrbfType TypeOf(FieldType field)
    {
        // An element kind without an arm of its own is taken as a string.
        NrbfType t = field.Element switch
        {
            FieldElement.UInt32 => NrbfType.UInt32,
            FieldElement.Int32 => NrbfType.Int32,
            FieldElement.Single => NrbfType.Single,
            FieldElement.Boolean => NrbfType.Boolean,
            _ => NrbfType.String,
        };
        // Wraps once per level: UInt32 with depth 2 becomes a list of lists of UInt32, and depth 0
        // stays the bare type.
        for (int i = 0; i < field.Depth; i++) t = NrbfType.List(t);
        return t;
    }

    /// <summary>
    /// A generic list as one filled by adding its items: _items holds the capacity the list grew to
    /// (4, then doubling; the tail left at the default value), _size the count, _version one step per
    /// add. Empty lists share one empty array per item type, as the list class does.
    /// </summary>
    public static NrbfClassNode List(NrbfType item, IReadOnlyList<object?> items)
    {
        NrbfArrayNode array;
        // The writer tells nodes apart by reference, so handing out the same array node makes all
        // empty lists of an item type in a graph refer to one array record.
        if (items.Count == 0)
            array = EmptyArrays.GetOrAdd(item.QualifiedName, _ => new NrbfArrayNode(item, []));
        else
        {
            // One item gives 4 slots, five give 8 and nine give 16.
            int capacity = 4;
            while (capacity < items.Count) capacity *= 2;
            var slots = new object?[capacity];
            for (int i = 0; i < items.Count; i++) slots[i] = items[i];
            // Primitive arrays cannot hold null, so their tail needs a boxed default. For other
            // items the tail stays null, and the writer folds it into one run.
            object? fill = item is NrbfPrimitiveType p ? DefaultOf(p.Code) : null;
            for (int i = items.Count; i < capacity; i++) slots[i] = fill;
            array = new NrbfArrayNode(item, slots);
        }
        // With five items _items has 8 slots while _size and _version are both 5; a reader takes
        // the count from _size, not from the array's length.
        return new NrbfClassNode(NrbfType.List(item))
            .Add("_items", new NrbfArrayType(item), array)
            .Add("_size", NrbfType.Int32, items.Count)
            .Add("_version", NrbfType.Int32, items.Count);
    }

    /// <summary>
    /// Lives as long as the process and is shared by all graphs. That works because ids are kept in
    /// the writer, not in the nodes; a node in here must not be changed.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, NrbfArrayNode> EmptyArrays = new(StringComparer.Ordinal);

    /// <summary>
    /// The boxed type has to match the code exactly, 0u and not 0 for UInt32, because the writer
    /// unboxes without converting.
    /// </summary>
    private static object DefaultOf(NrbfPrimitive code) => code switch
    {
        NrbfPrimitive.UInt32 => 0u,
        NrbfPrimitive.Int32 => 0,
        NrbfPrimitive.Single => 0f,
        _ => false,
    };

    /// <summary>A generic dictionary with the default comparer, as its serialization data stores it.</summary>
    public static NrbfClassNode Dictionary(NrbfType key, NrbfType value, IReadOnlyList<(object Key, object? Value)> entries)
    {
        // Built from the same key type as the dictionary, so the comparer's name follows the key.
        var comparerType = NrbfType.Generic("System.Collections.Generic.GenericEqualityComparer`1", false, key);
        var pairType = NrbfType.Generic("System.Collections.Generic.KeyValuePair`2", true, key, value);
        var node = new NrbfClassNode(NrbfType.Generic("System.Collections.Generic.Dictionary`2", false, key, value))
            .Add("Version", NrbfType.Int32, entries.Count)
            .Add("Comparer", comparerType, new NrbfClassNode(comparerType))
            .Add("HashSize", NrbfType.Int32, HashSize(entries.Count));
        // An empty dictionary has no KeyValuePairs member at all. The writer reuses class metadata
        // by type name, so two dictionaries of one type in a graph would need the same members;
        // the graphs built here hold a single one, at the root.
        if (entries.Count > 0)
        {
            // Keeps the order of the entries and does not look for duplicate keys; unique keys are
            // up to the caller.
            var pairs = new object?[entries.Count];
            for (int i = 0; i < pairs.Length; i++)
                pairs[i] = new NrbfClassNode(pairType).Add("key", key, entries[i].Key).Add("value", value, entries[i].Value);
            node.Add("KeyValuePairs", new NrbfArrayType(pairType), new NrbfArrayNode(pairType, pairs));
        }
        return node;
    }

    /// <summary>A configuration table: Dictionary&lt;UInt32, Object&gt; of records in key order.</summary>
    public static NrbfClassNode Table(RecordSchema schema, IReadOnlyList<object?[]> rows)
    {
        var type = new NrbfClassType(schema.StoredName, StoredTypeNames.ClientLibrary, false);
        var entries = new List<(object, object?)>(rows.Count);
        foreach (var row in rows)
        {
            var record = new NrbfClassNode(type);
            // Row cells are matched to schema fields by position, so a row needs at least as many
            // cells as the schema has fields.
            for (int i = 0; i < schema.Fields.Count; i++)
            {
                var field = schema.Fields[i];
                record.Add(field.Name, TypeOf(field.Type), Value(field.Type, row[i]));
            }
            // The first cell is both the record's first field and its key, and it must be a boxed
            // uint or the cast throws.
            entries.Add(((uint)row[0]!, record));
        }
        return Dictionary(NrbfType.UInt32, NrbfType.Object, entries);
    }

    /// <summary>A word table: Dictionary&lt;String, String&gt;.</summary>
    public static NrbfClassNode Words(IReadOnlyList<KeyValuePair<string, string>> words)
    {
        var entries = new List<(object, object?)>(words.Count);
        foreach (var w in words) entries.Add((w.Key, w.Value));
        return Dictionary(NrbfType.String, NrbfType.String, entries);
    }

    public static NrbfClassNode Curves(IReadOnlyList<CurvesData> curves)
    {
        var entries = new List<(object, object?)>(curves.Count);
        foreach (var c in curves)
        {
            // Keyframes become nodes first, since List stores its items as they are and converts
            // nothing.
            var keys = new List<object?>(c.Keyframes.Count);
            foreach (var k in c.Keyframes)
                keys.Add(new NrbfClassNode(KeyframeType)
                    .Add("inTangent", NrbfType.Single, k.inTangent)
                    .Add("outTangent", NrbfType.Single, k.outTangent)
                    .Add("tangentMode", NrbfType.Int32, k.tangentMode)
                    .Add("time", NrbfType.Single, k.time)
                    .Add("value", NrbfType.Single, k.value));
            var record = new NrbfClassNode(CurvesDataType)
                .Add("id", NrbfType.UInt32, c.id)
                .Add("desc", NrbfType.String, c.desc)
                .Add("Keyframes", NrbfType.List(KeyframeType), List(KeyframeType, keys))
                .Add("postWrapMode", NrbfType.Int32, c.postWrapMode)
                .Add("preWrapMode", NrbfType.Int32, c.preWrapMode);
            entries.Add((c.id, record));
        }
        // The value type is the record class itself, whereas Table declares its values as Object.
        return Dictionary(NrbfType.UInt32, CurvesDataType, entries);
    }

    public static NrbfClassNode Barrages(IReadOnlyList<KeyValuePair<uint, List<BarrageItemVo>>> lists)
    {
        var entries = new List<(object, object?)>(lists.Count);
        foreach (var (id, items) in lists)
        {
            var nodes = new List<object?>(items.Count);
            foreach (var item in items)
                nodes.Add(new NrbfClassNode(BarrageItemType)
                    .Add("id", NrbfType.UInt32, item.id)
                    .Add("index", NrbfType.UInt32, item.index)
                    .Add("pos", Vector3Type, Vector(item.pos))
                    .Add("scale", Vector3Type, Vector(item.scale)));
            // The list is the dictionary's value directly, with no record around it; the id
            // appears just as the key.
            entries.Add((id, List(BarrageItemType, nodes)));
        }
        return Dictionary(NrbfType.UInt32, NrbfType.List(BarrageItemType), entries);
    }

    private static NrbfClassNode Vector(System.Numerics.Vector3 v) =>
        new NrbfClassNode(Vector3Type).Add("x", NrbfType.Single, v.X).Add("y", NrbfType.Single, v.Y).Add("z", NrbfType.Single, v.Z);

    /// <summary>A checked field value (boxed scalar, string, or nested lists of these) as a graph value.</summary>
    private static object? Value(FieldType type, object? value)
    {
        // Ends the recursion: scalars and strings go in unchanged.
        if (type.Depth == 0) return value;
        var items = (IReadOnlyList<object?>)value!;
        var inner = new FieldType(type.Element, type.Depth - 1);
        var converted = new object?[items.Count];
        for (int i = 0; i < converted.Length; i++) converted[i] = Value(inner, items[i]);
        // Each level is a full list of its own: [[1,2],[3]] gives two lists of UInt32 with 4 slots
        // each, inside an outer list that also has 4 slots.
        return List(TypeOf(inner), converted);
    }

    /// <summary>The bucket count the dictionary has after growing to hold the entries one by one.</summary>
    private static int HashSize(int count)
    {
        if (count == 0) return 0;
        // Up to 3 entries give 3 buckets; the fourth grows this to 7, the first prime from 6 up,
        // and the eighth to 17, the first prime from 14 up.
        int size = 3;
        while (size < count) size = NextPrime(2 * size);
        return size;
    }

    private static int NextPrime(int n)
    {
        // Setting the lowest bit moves an even n to the next odd number, and steps of 2 then skip
        // even candidates. An odd prime n is returned itself. Callers pass 6 or more.
        for (int c = n | 1; ; c += 2)
        {
            bool prime = true;
            for (int d = 3; d * d <= c; d += 2)
                if (c % d == 0) { prime = false; break; }
            if (prime) return c;
        }
    }
}
