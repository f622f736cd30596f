/*
 * Gives a schema's reader typed access to one record, with fields addressed by their index in the
 * schema. Each accessor fetches the raw value through Member, then checks its type here or passes
 * it to StoredReader with a Place text for errors. Null strings and lists become empty ones, but a
 * null scalar throws.
 */
using System.Formats.Nrbf;

namespace Sortie.Data;

/// <summary>
/// One stored record being mapped onto its client class: reads members by the schema's field
/// positions and turns every mismatch into a <see cref="DataFormatException"/> naming the place.
/// </summary>
internal readonly struct StoredRecord
{
    private readonly ClassRecord _record;
    private readonly RecordSchema _schema;
    private readonly string _resource;
    private readonly uint _key;

    public StoredRecord(ClassRecord record, RecordSchema schema, string resource, uint key)
    {
        _record = record;
        _schema = schema;
        _resource = resource;
        _key = key;
    }

    public uint UInt32(int field) => Scalar<uint>(field);
    public int Int32(int field) => Scalar<int>(field);
    public float Single(int field) => Scalar<float>(field);
    public bool Boolean(int field) => Scalar<bool>(field);

    /// <summary>
    /// Null reads as an empty string; any other value that is not a string throws.
    /// </summary>
    public string String(int field)
    {
        var value = Member(field);
        if (value is null) return "";
        return value as string ?? throw Wrong(field, value);
    }

    public List<T> List<T>(int field) where T : unmanaged => StoredReader.PrimitiveList<T>(Member(field), Place(field)) ?? new();

    /// <summary>
    /// Null at either level becomes an empty list: the outer one here, inner ones in NestedList.
    /// </summary>
    public List<List<T>> ListList<T>(int field) where T : unmanaged =>
        StoredReader.NestedList(Member(field), Place(field), static (r, place) => StoredReader.PrimitiveList<T>(r, place)) ?? new();

    public List<string> StringList(int field) => StoredReader.StringList(Member(field), Place(field)) ?? new();

    public List<List<string>> StringListList(int field) =>
        StoredReader.NestedList(Member(field), Place(field), StoredReader.StringList) ?? new();

    private T Scalar<T>(int field) where T : unmanaged
    {
        var value = Member(field);
        // The pattern matches the exact type and converts nothing, so a stored Int32 read through
        // UInt32 throws even when its value would fit.
        return value is T v ? v : throw Wrong(field, value);
    }

    private object? Member(int field)
    {
        // The index must lie within the schema's fields; the member is then found by name, so the
        // stored member order does not matter.
        string name = _schema.Fields[field].Name;
        if (!_record.HasMember(name)) throw new DataFormatException($"{Place(field)}: member is missing");
        try
        {
            return _record.GetRawValue(name);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException or KeyNotFoundException)
        {
            // Rethrown so that the message names resource, key and field, with the first exception
            // kept as the inner one.
            throw new DataFormatException($"{Place(field)}: {e.Message}", e);
        }
    }

    private string Place(int field) => $"{_resource}: key {_key}, {_schema.Name}.{_schema.Fields[field].Name}";

    private DataFormatException Wrong(int field, object? found) =>
        new($"{Place(field)}: expected {_schema.Fields[field].Type}, found {StoredReader.Describe(found)}");
}
