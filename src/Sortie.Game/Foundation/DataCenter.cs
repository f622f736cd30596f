using Sortie.Data;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// The configuration tables: a table is loaded from "Config/Data/" + the record class name the
/// first time a record of it is asked for and kept for the run. Rows are never written at run time.
/// </summary>
public sealed class DataCenter : Singleton<DataCenter>
{
    public const string URL = "Config/Data/";

    private readonly Dictionary<string, object?> classDictionary = new(StringComparer.Ordinal);
    private Dictionary<uint, CurvesData>? curveDic;
    private Dictionary<uint, List<BarrageItemVo>>? barrageDic;

    /// <summary>The whole table of <typeparamref name="T"/>. A missing table resource fails with an error and caches nothing.</summary>
    public static Dictionary<uint, T> getDicByType<T>() where T : class => Instance.Table<T>();

    public static T? getSysVoByID<T>(uint id, bool printError = true) where T : class
    {
        if (Instance.Table<T>().TryGetValue(id, out var row)) return row;
        if (printError) DebugLog.Info("  _id = " + id + " " + typeof(T).Name + " 找不到数据");
        return null;
    }

    public static T? getSysVoByID<T>(uint id, uint id2, bool printError = true) where T : class =>
        getSysVoByID<T>(GetDoubleKey(id, id2), printError);

    public static uint GetDoubleKey(uint key1, uint key2) => unchecked(key1 * 1000 + key2);

    public static Sortie.Data.Records.SysWeaponData? GetWeaponData(uint id, uint skin) =>
        getSysVoByID<Sortie.Data.Records.SysWeaponData>(GetDoubleKey(id, skin));

    /// <summary>Loads the curve table, then the barrage table, each once.</summary>
    public static void InitCurveData()
    {
        var dc = Instance;
        if (dc.curveDic is null)
        {
            var bytes = Load("Config/CurveData");
            dc.curveDic = TableDecoder.DecodeCurves("Config/CurveData", bytes);
        }
        if (dc.barrageDic is null)
        {
            var bytes = Load("Config/BarrageData");
            dc.barrageDic = TableDecoder.DecodeBarrages("Config/BarrageData", bytes);
        }
    }

    public static CurvesData? GetCurevDataByID(uint id) => Instance.curveDic is { } d && d.TryGetValue(id, out var c) ? c : null;

    public static List<BarrageItemVo>? GetBarrageListByID(uint id) => Instance.barrageDic is { } d && d.TryGetValue(id, out var l) ? l : null;

    private Dictionary<uint, T> Table<T>() where T : class
    {
        string name = typeof(T).Name;
        if (!classDictionary.TryGetValue(name, out var table))
        {
            string path = URL + name;
            table = TableDecoder.DecodeTable<T>(path, Load(path));
            classDictionary[name] = table;
        }
        return table as Dictionary<uint, T>
            ?? throw new InvalidOperationException($"DataCenter: {URL}{name} is not a table of {name}");
    }

    private static byte[] Load(string path)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            DebugLog.Error($"DataCenter: the table resource {path} is missing");
            throw new InvalidOperationException($"DataCenter: the table resource {path} is missing");
        }
        return asset.bytes;
    }
}
