using Sortie.Data.Records;

namespace Sortie.Data;

/// <summary>The closed list of record classes that tables may hold.</summary>
public static class RecordCatalog
{
    private static readonly Dictionary<string, RecordSchema> ByName = BuildByName(s => s.Name);
    private static readonly Dictionary<string, RecordSchema> ByStoredName = BuildByName(s => s.StoredName);
    private static readonly Dictionary<Type, RecordSchema> ByType = BuildByType();

    public static IReadOnlyList<RecordSchema> All => RecordClasses.All;

    /// <summary>The schema of a short class name ("SysGoodsData"), or null.</summary>
    public static RecordSchema? Find(string shortName) => ByName.GetValueOrDefault(shortName);

    /// <summary>The schema of a stored class name ("com.game.data.SysGoodsData"), or null.</summary>
    public static RecordSchema? FindStored(string storedName) => ByStoredName.GetValueOrDefault(storedName);

    public static RecordSchema? Find(Type type) => ByType.GetValueOrDefault(type);

    public static RecordSchema Of<T>() where T : class =>
        Find(typeof(T)) ?? throw new ArgumentException($"{typeof(T).Name} is not a record class");

    private static Dictionary<string, RecordSchema> BuildByName(Func<RecordSchema, string> key)
    {
        var map = new Dictionary<string, RecordSchema>(StringComparer.Ordinal);
        foreach (var s in RecordClasses.All) map.Add(key(s), s);
        return map;
    }

    private static Dictionary<Type, RecordSchema> BuildByType()
    {
        var map = new Dictionary<Type, RecordSchema>();
        foreach (var s in RecordClasses.All) map.Add(s.ClrType, s);
        return map;
    }
}
