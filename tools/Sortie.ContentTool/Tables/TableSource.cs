using System.Text.Json;
using Sortie.Data;

namespace Sortie.ContentTool.Tables;

/// <summary>
/// Reads a table source: a JSON list of rows, each an object of named fields of the record class
/// the file is named after. Fields left out take their empty value (0, false, "", []); "unikey",
/// the key, must be given. Unknown fields, values of the wrong type, keys given twice and keys that
/// break their table's key rule are build errors naming the file, the row and the field.
/// </summary>
internal static class TableSource
{
    public static List<object?[]> Read(string file, RecordSchema schema, string text)
    {
        using var doc = JsonSource.Parse(file, text);
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{file}: expected a list of rows, found {JsonSource.Kind(doc.RootElement)}");
        var rows = new List<object?[]>();
        var firstRowOfKey = new Dictionary<uint, int>();
        int number = 0;
        foreach (var element in doc.RootElement.EnumerateArray())
        {
            number++;
            string rowPlace = $"{file}: row {number}";
            if (element.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{rowPlace}: expected an object of fields, found {JsonSource.Kind(element)}");
            var row = new object?[schema.Fields.Count];
            var given = new bool[row.Length];
            foreach (var p in JsonSource.Properties(element, rowPlace))
            {
                int index = schema.IndexOf(p.Name);
                if (index < 0) throw new ContentException($"{rowPlace}, field \"{p.Name}\": {schema.Name} has no such field");
                given[index] = true;
                row[index] = Convert(p.Value, schema.Fields[index].Type, $"{rowPlace}, field \"{p.Name}\"");
            }
            if (!given[0]) throw new ContentException($"{rowPlace}, field \"unikey\": the key is missing");
            for (int i = 0; i < row.Length; i++)
                if (!given[i]) row[i] = Empty(schema.Fields[i].Type);
            uint key = (uint)row[0]!;
            CheckKeyRule(schema, row, key, rowPlace);
            if (firstRowOfKey.TryGetValue(key, out int first))
                throw new ContentException($"{rowPlace}, field \"unikey\": key {key} is already used by row {first}");
            firstRowOfKey.Add(key, number);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Tables whose key is made of other fields of the row: a row that disagrees would be stored
    /// under a key its readers never ask for (weapon 10005 skin 0 is looked up as 10005000).
    /// </summary>
    private static void CheckKeyRule(RecordSchema schema, object?[] row, uint key, string rowPlace)
    {
        switch (schema.Name)
        {
            case "SysRoleData":
                CheckTwoPart(schema, row, key, rowPlace, "skinID");
                break;
            case "SysWeaponData":
                CheckTwoPart(schema, row, key, rowPlace, "skin");
                break;
            case "SysAbilityData":
                // The level, the key's second part, is not stored; id is the ability kind.
                uint kind = Field(schema, row, "id");
                if (key / 1000 != kind)
                    throw new ContentException($"{rowPlace}, field \"unikey\": key {key} is not id × 1000 + level (id is {kind})");
                break;
            case "SysRoundData":
                uint biground = Field(schema, row, "biground");
                if (key != biground)
                    throw new ContentException($"{rowPlace}, field \"unikey\": key {key} differs from biground {biground}");
                break;
        }
    }

    private static void CheckTwoPart(RecordSchema schema, object?[] row, uint key, string rowPlace, string second)
    {
        uint id = Field(schema, row, "id");
        uint part = Field(schema, row, second);
        // The same unsigned 32-bit arithmetic as the client's lookup key.
        uint expected = unchecked(id * 1000u + part);
        if (key != expected)
            throw new ContentException($"{rowPlace}, field \"unikey\": key {key} is not id × 1000 + {second} ({expected})");
    }

    private static uint Field(RecordSchema schema, object?[] row, string name) => (uint)row[schema.IndexOf(name)]!;

    public static object Empty(FieldType type) => type.Depth > 0
        ? Array.Empty<object?>()
        : type.Element switch
        {
            FieldElement.UInt32 => 0u,
            FieldElement.Int32 => 0,
            FieldElement.Single => 0f,
            FieldElement.Boolean => false,
            _ => "",
        };

    /// <summary>A JSON value checked against a field type: a boxed scalar, a string or nested lists.</summary>
    public static object Convert(JsonElement value, FieldType type, string place)
    {
        if (type.Depth > 0)
        {
            if (value.ValueKind != JsonValueKind.Array)
                throw new ContentException($"{place}: expected {type}, found {JsonSource.Kind(value)}");
            var inner = new FieldType(type.Element, type.Depth - 1);
            var items = new object?[value.GetArrayLength()];
            int i = 0;
            foreach (var item in value.EnumerateArray())
            {
                items[i] = Convert(item, inner, $"{place}[{i}]");
                i++;
            }
            return items;
        }
        switch (type.Element)
        {
            case FieldElement.UInt32 when value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out uint u):
                return u;
            case FieldElement.Int32 when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n):
                return n;
            case FieldElement.Single when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d)
                                          && float.IsFinite((float)d):
                return (float)d;
            case FieldElement.Boolean when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                return value.GetBoolean();
            case FieldElement.String when value.ValueKind == JsonValueKind.String:
                return value.GetString()!;
            default:
                throw new ContentException($"{place}: expected {type}, found {JsonSource.Kind(value)}");
        }
    }
}
