namespace Sortie.Data;

/// <summary>
/// The stored shape of one record class: its short name, the client type, the members in declared
/// order (the first is always the key "unikey") and the hand-written mapping from a stored record.
/// </summary>
public sealed class RecordSchema
{
    private readonly Dictionary<string, int> _index;

    internal RecordSchema(string name, Type clrType, RecordField[] fields, Func<StoredRecord, object> read)
    {
        Name = name;
        ClrType = clrType;
        Fields = fields;
        Read = read;
        _index = new Dictionary<string, int>(fields.Length, StringComparer.Ordinal);
        for (int i = 0; i < fields.Length; i++) _index.Add(fields[i].Name, i);
    }

    /// <summary>The short class name, e.g. "SysGoodsData"; also the table's resource name under "Config/Data/".</summary>
    public string Name { get; }

    /// <summary>The class name written in the stream: "com.game.data." + <see cref="Name"/>.</summary>
    public string StoredName => StoredTypeNames.RecordNamespace + Name;

    public Type ClrType { get; }

    public IReadOnlyList<RecordField> Fields { get; }

    internal Func<StoredRecord, object> Read { get; }

    /// <summary>The position of a field by name, or -1.</summary>
    public int IndexOf(string fieldName) => _index.TryGetValue(fieldName, out int i) ? i : -1;
}
