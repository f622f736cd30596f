using System.Formats.Nrbf;
using System.Numerics;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Text;

namespace Sortie.Data;

/// <summary>
/// Decodes the stored tables (MS-NRBF object streams) into client objects, mapping every record by
/// hand. Before anything is built, every class and array in the stream must pass <see cref="UBinder"/>;
/// a refused name, a damaged stream or a record of the wrong shape throws a
/// <see cref="DataFormatException"/> that names the resource, so callers can log it and carry on.
/// </summary>
public static class TableDecoder
{
    /// <summary>
    /// A configuration table: the records of <typeparamref name="T"/> by key, or null when the stream's
    /// root is not a dictionary from UInt32 to Object (the table is then absent).
    /// </summary>
    public static Dictionary<uint, T>? DecodeTable<T>(string resource, byte[] bytes) where T : class =>
        Wrap(resource, () => TableCore<T>(resource, bytes));

    /// <summary>A word table (text key → text), or null when the root is not a dictionary from String to String.</summary>
    public static Dictionary<string, string>? DecodeWords(string resource, byte[] bytes) => Wrap(resource, () => WordsCore(resource, bytes));

    /// <summary>The curve table; every curve's <see cref="CurvesData.Curve"/> is built.</summary>
    public static Dictionary<uint, CurvesData> DecodeCurves(string resource, byte[] bytes) => Wrap(resource, () => CurvesCore(resource, bytes));

    /// <summary>The barrage position lists, or null when the root is not a dictionary of such lists.</summary>
    public static Dictionary<uint, List<BarrageItemVo>>? DecodeBarrages(string resource, byte[] bytes) =>
        Wrap(resource, () => BarragesCore(resource, bytes));

    private static Dictionary<uint, T>? TableCore<T>(string resource, byte[] bytes) where T : class
    {
        var schema = RecordCatalog.Of<T>();
        var root = DecodeRoot(resource, bytes);
        if (root is not ClassRecord dictionary || UBinder.Bind(dictionary.TypeName) != typeof(Dictionary<uint, object>))
            return null;
        var entries = StoredReader.DictionaryEntries(dictionary, resource);
        var table = new Dictionary<uint, T>(entries.Length);
        foreach (var pair in entries)
        {
            uint key = Key(pair, resource);
            if (pair.GetRawValue("value") is not ClassRecord record)
                throw new DataFormatException($"{resource}: key {key} holds no record");
            if (record.TypeName.FullName != schema.StoredName)
                throw new DataFormatException($"{resource}: key {key} holds a {record.TypeName.FullName}, expected {schema.StoredName}");
            var row = (T)schema.Read(new StoredRecord(record, schema, resource, key));
            if (!table.TryAdd(key, row)) throw new DataFormatException($"{resource}: key {key} is stored twice");
        }
        return table;
    }

    private static Dictionary<string, string>? WordsCore(string resource, byte[] bytes)
    {
        var root = DecodeRoot(resource, bytes);
        if (root is not ClassRecord dictionary || UBinder.Bind(dictionary.TypeName) != typeof(Dictionary<string, string>))
            return null;
        var entries = StoredReader.DictionaryEntries(dictionary, resource);
        var words = new Dictionary<string, string>(entries.Length, StringComparer.Ordinal);
        foreach (var pair in entries)
        {
            if (pair.GetRawValue("key") is not string key)
                throw new DataFormatException($"{resource}: a word without a text key");
            string text = pair.GetRawValue("value") as string ?? "";
            if (!words.TryAdd(key, text)) throw new DataFormatException($"{resource}: word \"{key}\" is stored twice");
        }
        return words;
    }

    private static Dictionary<uint, CurvesData> CurvesCore(string resource, byte[] bytes)
    {
        var root = DecodeRoot(resource, bytes);
        if (root is not ClassRecord dictionary || UBinder.Bind(dictionary.TypeName) != typeof(Dictionary<uint, CurvesData>))
            throw new DataFormatException($"{resource}: root is {StoredReader.Describe(root)}, not a curve table");
        var curves = new Dictionary<uint, CurvesData>();
        foreach (var pair in StoredReader.DictionaryEntries(dictionary, resource))
        {
            uint key = Key(pair, resource);
            string place = $"{resource}: curve {key}";
            var curve = ReadCurve(pair.GetRawValue("value"), place);
            curve.Deserialize();
            if (!curves.TryAdd(key, curve)) throw new DataFormatException($"{place} is stored twice");
        }
        return curves;
    }

    private static Dictionary<uint, List<BarrageItemVo>>? BarragesCore(string resource, byte[] bytes)
    {
        var root = DecodeRoot(resource, bytes);
        if (root is not ClassRecord dictionary || UBinder.Bind(dictionary.TypeName) != typeof(Dictionary<uint, List<BarrageItemVo>>))
            return null;
        var lists = new Dictionary<uint, List<BarrageItemVo>>();
        foreach (var pair in StoredReader.DictionaryEntries(dictionary, resource))
        {
            uint key = Key(pair, resource);
            string place = $"{resource}: barrage list {key}";
            var list = ReadBarrageList(pair.GetRawValue("value"), place);
            if (!lists.TryAdd(key, list)) throw new DataFormatException($"{place} is stored twice");
        }
        return lists;
    }

    /// <summary>Decodes the stream and checks every class and array in it against the allow-list.</summary>
    private static SerializationRecord DecodeRoot(string resource, byte[] bytes)
    {
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream, out records, options: null, leaveOpen: false);
        }
        catch (Exception e) when (IsDecodeFault(e))
        {
            throw new DataFormatException($"{resource}: not a readable object stream ({e.Message})", e);
        }
        foreach (var record in records.Values)
        {
            TypeName? name = record switch
            {
                ClassRecord c => c.TypeName,
                ArrayRecord a => a.TypeName,
                _ => null,
            };
            if (name is not null && UBinder.Bind(name) is null)
                throw new DataFormatException($"{resource}: stored type \"{name.FullName}\" is not allowed");
        }
        return root;
    }

    private static uint Key(ClassRecord pair, string resource) =>
        pair.GetRawValue("key") is uint key ? key : throw new DataFormatException($"{resource}: an entry whose key is not a UInt32");

    private static CurvesData ReadCurve(object? value, string place)
    {
        if (value is not ClassRecord record || record.TypeName.FullName != StoredTypeNames.CurvesData)
            throw new DataFormatException($"{place}: expected a curve, found {StoredReader.Describe(value)}");
        var keyframes = new List<SimulationKeyframe>();
        var items = StoredReader.ObjectItems(record.GetRawValue("Keyframes"), typeof(SimulationKeyframe), $"{place}.Keyframes", out int size);
        for (int i = 0; i < size; i++)
        {
            if (items![i] is not ClassRecord k)
                throw new DataFormatException($"{place}.Keyframes[{i}]: not a keyframe");
            keyframes.Add(new SimulationKeyframe
            {
                inTangent = k.GetSingle("inTangent"),
                outTangent = k.GetSingle("outTangent"),
                tangentMode = k.GetInt32("tangentMode"),
                time = k.GetSingle("time"),
                value = k.GetSingle("value"),
            });
        }
        return new CurvesData
        {
            id = record.GetUInt32("id"),
            desc = record.GetRawValue("desc") as string ?? "",
            Keyframes = keyframes,
            postWrapMode = record.GetInt32("postWrapMode"),
            preWrapMode = record.GetInt32("preWrapMode"),
        };
    }

    private static List<BarrageItemVo> ReadBarrageList(object? value, string place)
    {
        var items = StoredReader.ObjectItems(value, typeof(BarrageItemVo), place, out int size) ?? [];
        var list = new List<BarrageItemVo>(size);
        for (int i = 0; i < size; i++)
        {
            if (items[i] is not ClassRecord item)
                throw new DataFormatException($"{place}[{i}]: not a barrage entry");
            list.Add(new BarrageItemVo
            {
                id = item.GetUInt32("id"),
                index = item.GetUInt32("index"),
                pos = ReadVector(item.GetRawValue("pos"), $"{place}[{i}].pos"),
                scale = ReadVector(item.GetRawValue("scale"), $"{place}[{i}].scale"),
            });
        }
        return list;
    }

    /// <summary>Builds a vector from the stored members "x", "y", "z" whatever the vector's stored layout order.</summary>
    private static Vector3 ReadVector(object? value, string place)
    {
        if (value is not ClassRecord v)
            throw new DataFormatException($"{place}: expected a vector, found {StoredReader.Describe(value)}");
        return new Vector3(v.GetSingle("x"), v.GetSingle("y"), v.GetSingle("z"));
    }

    /// <summary>
    /// Runs a whole decode so that any fault of the stream, found while decoding or later while
    /// following its references, becomes an error naming the resource.
    /// </summary>
    private static TResult Wrap<TResult>(string resource, Func<TResult> read)
    {
        try
        {
            return read();
        }
        catch (DataFormatException)
        {
            throw;
        }
        catch (Exception e) when (IsDecodeFault(e))
        {
            throw new DataFormatException($"{resource}: {e.Message}", e);
        }
    }

    private static bool IsDecodeFault(Exception e) =>
        e is SerializationException or NotSupportedException or EndOfStreamException or IOException
            or DecoderFallbackException or FormatException or OverflowException or InvalidCastException
            or InvalidOperationException or KeyNotFoundException or ArgumentException;
}
