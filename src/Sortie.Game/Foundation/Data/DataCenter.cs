using System.Globalization;
using Sortie.Data;
using Sortie.Data.Records;
using Sortie.Framework;

namespace Sortie.Game.Foundation;

/// <summary>
/// The configuration tables: each table maps an unsigned key to a record of one record class and
/// is read from "Config/Data/" + the class name the first time a record of it is asked for, then
/// kept for the run. Also holds the curve and barrage-position tables once <see cref="InitCurveData"/>
/// has loaded them. A missing table logs an error and is tried again next time; a table that cannot
/// be read logs an error naming the resource and stays absent; a missing key gives none.
/// </summary>
public sealed class DataCenter
{
    public const string URL = "Config/Data/";
    public const string CurvePath = "Config/CurveData";
    public const string BarragePath = "Config/BarrageData";

    /// <summary>Short record class name → its table (a Dictionary&lt;uint, T&gt;), or null for a table that is absent.</summary>
    public readonly Dictionary<string, object?> classDictionary = new(StringComparer.Ordinal);

    // The same tables by record type: the lookup path hashes a type instead of a name.
    private readonly Dictionary<Type, object?> _byType = new();

    public Dictionary<uint, CurvesData>? curveDic;
    public Dictionary<uint, List<BarrageItemVo>>? barrageDic;

    /// <summary>The run's one instance.</summary>
    public static DataCenter Instance => Run.Current.Service<DataCenter>();

    /// <summary>The whole table of record class T, loaded on first use; null when it cannot be had.</summary>
    public Dictionary<uint, T>? getDicByType<T>() where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var cached)) return (Dictionary<uint, T>?)cached;
        string name = typeof(T).Name;
        string path = URL + name;
        byte[]? bytes = ReadResource(path);
        if (bytes is null)
        {
            DebugLog.Error($"DataCenter: the table {path} is missing");
            return null; // nothing cached: the next lookup tries again
        }
        Dictionary<uint, T>? table = null;
        try
        {
            table = TableDecoder.DecodeTable<T>(path, bytes);
            if (table is null) DebugLog.Error($"DataCenter: {path} is not a table of UInt32 keys");
        }
        catch (DataFormatException e)
        {
            DebugLog.Error($"DataCenter: {e.Message}");
        }
        classDictionary[name] = table;
        _byType[typeof(T)] = table;
        return table;
    }

    /// <summary>The record with key <paramref name="id"/>, or none (logged when <paramref name="printError"/>).</summary>
    /// <summary>Puts a table in place of the resource's (scenes that make their own rows, tests).</summary>
    public void SetTable<T>(Dictionary<uint, T>? table) where T : class
    {
        classDictionary[typeof(T).Name] = table;
        _byType[typeof(T)] = table;
    }

    public T? getSysVoByID<T>(uint id, bool printError = true) where T : class
    {
        var table = getDicByType<T>();
        if (table is null)
        {
            if (classDictionary.ContainsKey(typeof(T).Name))
                DebugLog.Error($"DataCenter: no {typeof(T).Name} record {id}: its table could not be read");
            return null;
        }
        if (table.TryGetValue(id, out var record)) return record;
        if (printError) DebugLog.Error("  _id = " + id.ToString(CultureInfo.InvariantCulture) + " " + typeof(T).Name + " 找不到数据");
        return null;
    }

    public T? getSysVoByID<T>(uint id, uint id2, bool printError) where T : class => getSysVoByID<T>(GetDoubleKey(id, id2), printError);

    /// <summary>The key of two-part tables: key1 × 1000 + key2 in unsigned 32-bit arithmetic.</summary>
    public static uint GetDoubleKey(uint key1, uint key2) => unchecked(key1 * 1000u + key2);

    public SysWeaponData? GetWeaponData(uint id, uint skin) => getSysVoByID<SysWeaponData>(GetDoubleKey(id, skin), true);

    /// <summary>Loads the curve table, then the barrage-position table, each only while it is still absent.</summary>
    public void InitCurveData()
    {
        if (curveDic is null)
        {
            var bytes = ReadResource(CurvePath);
            if (bytes is null) DebugLog.Error($"DataCenter: the curve table {CurvePath} is missing");
            else
            {
                try
                {
                    curveDic = TableDecoder.DecodeCurves(CurvePath, bytes);
                }
                catch (DataFormatException e)
                {
                    DebugLog.Error($"DataCenter: {e.Message}");
                }
            }
        }
        if (barrageDic is null)
        {
            var bytes = ReadResource(BarragePath);
            if (bytes is null) DebugLog.Error($"DataCenter: the barrage table {BarragePath} is missing");
            else
            {
                try
                {
                    barrageDic = TableDecoder.DecodeBarrages(BarragePath, bytes);
                    if (barrageDic is null) DebugLog.Error($"DataCenter: {BarragePath} is not a barrage table");
                }
                catch (DataFormatException e)
                {
                    DebugLog.Error($"DataCenter: {e.Message}");
                }
            }
        }
    }

    public CurvesData? GetCurevDataByID(uint id) => curveDic is not null && curveDic.TryGetValue(id, out var c) ? c : null;

    public List<BarrageItemVo>? GetBarrageListByID(uint id) => barrageDic is not null && barrageDic.TryGetValue(id, out var l) ? l : null;

    /// <summary>
    /// The bytes of a binary resource, read straight from its file so that they are dropped as soon
    /// as the table is decoded instead of staying in the resource cache.
    /// </summary>
    private static byte[]? ReadResource(string path)
    {
        var file = Run.Current.resources.FindFile(path, ".bytes");
        if (file is null) return null;
        try
        {
            return file.ReadAllBytes();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Error($"DataCenter: {file.location} cannot be read: {e.Message}");
            return null;
        }
    }
}
