/*
 * Turns JSON text into curve and position-list records, throwing a ContentException at the first
 * problem, so a caller gets the complete list or nothing. ReadCurves and ReadBarrages follow the
 * same path: parse the text, take the root list through Rows, turn each object into a
 * name-to-value map with Fields, then read typed values with Get, Str or Vector. A place string
 * grows along the way, from file and row to field and index, so that errors point at the exact
 * value.
 */
using System.Numerics;
using System.Text.Json;
using Sortie.Data;

namespace Sortie.ContentTool.Tables;

/// <summary>
/// Sources of the curve table (a JSON list of curves with their keyframes) and of the barrage
/// position lists (a JSON list of {"id", "items"}); fields are checked as strictly as table rows.
/// </summary>
internal static class CurveSource
{
    /// <summary>
    /// Curves come back in source order with unique ids. A curve without Keyframes gets an empty
    /// list, and the order of keyframe times is not checked.
    /// </summary>
    public static List<CurvesData> ReadCurves(string file, string text)
    {
        // The parsed elements are only usable until the document is disposed on return, so the
        // results hold plain values and strings, never a JsonElement.
        using var doc = JsonSource.Parse(file, text);
        var curves = new List<CurvesData>();
        var ids = new HashSet<uint>();
        int row = 0;
        foreach (var e in Rows(file, doc))
        {
            row++;
            string place = $"{file}: row {row}";
            var f = Fields(e, place, "id", "desc", "Keyframes", "postWrapMode", "preWrapMode");
            uint id = Get(f, "id", place, UInt, required: true);
            if (!ids.Add(id)) throw new ContentException($"{place}, field \"id\": curve {id} is given twice");
            var keyframes = new List<SimulationKeyframe>();
            if (f.TryGetValue("Keyframes", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw new ContentException($"{place}, field \"Keyframes\": expected a list");
                int k = 0;
                foreach (var key in list.EnumerateArray())
                {
                    // The increment sits inside the message text, so it runs once per keyframe;
                    // indexes start at 0, while rows start at 1.
                    string kp = $"{place}, field \"Keyframes\"[{k++}]";
                    var kf = Fields(key, kp, "time", "value", "inTangent", "outTangent", "tangentMode");
                    keyframes.Add(new SimulationKeyframe
                    {
                        time = Get(kf, "time", kp, Float),
                        value = Get(kf, "value", kp, Float),
                        inTangent = Get(kf, "inTangent", kp, Float),
                        outTangent = Get(kf, "outTangent", kp, Float),
                        tangentMode = Get(kf, "tangentMode", kp, Int),
                    });
                }
            }
            curves.Add(new CurvesData
            {
                id = id,
                desc = f.TryGetValue("desc", out var d) ? Str(d, $"{place}, field \"desc\"") : "",
                Keyframes = keyframes,
                postWrapMode = f.ContainsKey("postWrapMode") ? Get(f, "postWrapMode", place, Int) : (int)CurveWrapMode.Once,
                preWrapMode = f.ContainsKey("preWrapMode") ? Get(f, "preWrapMode", place, Int) : (int)CurveWrapMode.Once,
            });
        }
        return curves;
    }

    /// <summary>
    /// Only list ids must be unique; the id and index of the items inside a list are not compared
    /// with each other.
    /// </summary>
    public static List<KeyValuePair<uint, List<BarrageItemVo>>> ReadBarrages(string file, string text)
    {
        using var doc = JsonSource.Parse(file, text);
        var lists = new List<KeyValuePair<uint, List<BarrageItemVo>>>();
        var ids = new HashSet<uint>();
        int row = 0;
        foreach (var e in Rows(file, doc))
        {
            row++;
            string place = $"{file}: row {row}";
            var f = Fields(e, place, "id", "items");
            uint id = Get(f, "id", place, UInt, required: true);
            if (!ids.Add(id)) throw new ContentException($"{place}, field \"id\": barrage list {id} is given twice");
            var items = new List<BarrageItemVo>();
            if (f.TryGetValue("items", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw new ContentException($"{place}, field \"items\": expected a list");
                int k = 0;
                foreach (var item in list.EnumerateArray())
                {
                    string ip = $"{place}, field \"items\"[{k++}]";
                    var itf = Fields(item, ip, "id", "index", "pos", "scale");
                    // An omitted pos is the zero vector, but an omitted scale is 1 on each axis,
                    // not 0. Omitted id and index become 0.
                    items.Add(new BarrageItemVo
                    {
                        id = Get(itf, "id", ip, UInt),
                        index = Get(itf, "index", ip, UInt),
                        pos = itf.TryGetValue("pos", out var p) ? Vector(p, $"{ip}.pos") : Vector3.Zero,
                        scale = itf.TryGetValue("scale", out var s) ? Vector(s, $"{ip}.scale") : Vector3.One,
                    });
                }
            }
            lists.Add(new(id, items));
        }
        return lists;
    }

    private static JsonElement.ArrayEnumerator Rows(string file, JsonDocument doc) =>
        doc.RootElement.ValueKind == JsonValueKind.Array
            ? doc.RootElement.EnumerateArray()
            : throw new ContentException($"{file}: expected a list of rows, found {JsonSource.Kind(doc.RootElement)}");

    /// <summary>
    /// Names are compared by exact case, so "keyframes" is refused where "Keyframes" is allowed.
    /// The Add cannot collide, because JsonSource.Properties has already refused repeated names.
    /// </summary>
    private static Dictionary<string, JsonElement> Fields(JsonElement e, string place, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException($"{place}: expected an object, found {JsonSource.Kind(e)}");
        var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in JsonSource.Properties(e, place))
        {
            if (Array.IndexOf(allowed, p.Name) < 0) throw new ContentException($"{place}, field \"{p.Name}\": no such field");
            map.Add(p.Name, p.Value);
        }
        return map;
    }

    /// <summary>
    /// The finite test runs after narrowing to float: 1e39 is a valid double but becomes infinity
    /// as a float, so it yields null and Get reports it.
    /// </summary>
    private static float? Float(JsonElement v) => v.TryGetDouble(out double d) && float.IsFinite((float)d) ? (float)d : null;
    private static int? Int(JsonElement v) => v.TryGetInt32(out int i) ? i : null;
    /// <summary>
    /// Null for a fraction, a negative number or one too large, such as 1.5 or -1.
    /// </summary>
    private static uint? UInt(JsonElement v) => v.TryGetUInt32(out uint u) ? u : null;

    /// <summary>
    /// An omitted optional field gives 0, but a field written as null is present and fails as a
    /// wrong type. The kind is tested before calling read, because the TryGet methods throw on
    /// anything but a number.
    /// </summary>
    private static T Get<T>(Dictionary<string, JsonElement> f, string name, string place, Func<JsonElement, T?> read, bool required = false)
        where T : struct
    {
        if (!f.TryGetValue(name, out var v))
            return required ? throw new ContentException($"{place}, field \"{name}\": missing") : default;
        T? value = v.ValueKind == JsonValueKind.Number ? read(v) : null;
        return value ?? throw new ContentException($"{place}, field \"{name}\": expected a number of type {typeof(T).Name}, found {JsonSource.Kind(v)}");
    }

    private static string Str(JsonElement v, string place) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException($"{place}: expected a string, found {JsonSource.Kind(v)}");

    private static Vector3 Vector(JsonElement v, string place)
    {
        // The kind test must come first, as GetArrayLength throws on anything but an array.
        // Exactly three entries also keeps the loop below inside the buffer.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw new ContentException($"{place}: expected [x, y, z], found {JsonSource.Kind(v)}");
        var c = new float[3];
        int i = 0;
        // The index has already advanced when the message is built, hence i - 1: a bad second
        // entry is reported as [1].
        foreach (var n in v.EnumerateArray())
            c[i++] = (n.ValueKind == JsonValueKind.Number ? Float(n) : null) ?? throw new ContentException($"{place}[{i - 1}]: expected a number");
        return new Vector3(c[0], c[1], c[2]);
    }
}
