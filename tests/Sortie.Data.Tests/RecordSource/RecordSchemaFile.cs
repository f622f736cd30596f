/*
 * Turns the line-based records.schema text into a list of records with typed fields. Load finds
 * the repository root by walking up from the folder the tests run in, reads the file and hands its
 * text to Parse. Parse goes through the lines once, keeping the open record and the field names it
 * has used so far: an unindented "record" line opens a record, and lines led by a space add fields
 * to it. The first broken rule ends the parse with a FormatException, so a caller gets the whole
 * list or nothing.
 */
namespace Sortie.Data.Tests.RecordSource;

/// <summary>A field of a record class as the schema file gives it: "uint", "float[]", "string[][]" ...</summary>
internal sealed record SchemaField(string Name, FieldType Type);

/// <summary>
/// Parse puts a record in its result while Fields is still empty and fills that same list from the
/// lines that follow.
/// </summary>
internal sealed record SchemaRecord(string Name, string Summary, List<SchemaField> Fields);

/// <summary>Reads src/Sortie.Data/Records/records.schema.</summary>
internal static class RecordSchemaFile
{
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Parent is null above the drive's root, which ends the walk when no folder holds the
        // solution file; the return below then throws.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Sortie.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("Repository root not found.");
    }

    public static string RecordsFolder() => Path.Combine(RepositoryRoot(), "src", "Sortie.Data", "Records");

    public static List<SchemaRecord> Load() => Parse(File.ReadAllText(Path.Combine(RecordsFolder(), "records.schema")));

    /// <summary>Parses the schema text; a malformed line throws a <see cref="FormatException"/> naming it.</summary>
    public static List<SchemaRecord> Parse(string text)
    {
        var records = new List<SchemaRecord>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        SchemaRecord? current = null;
        HashSet<string>? fieldNames = null;
        int lineNumber = 0;
        foreach (string raw in text.Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so the number in an error is the
            // 1-based line of the file.
            lineNumber++;
            string line = raw.TrimEnd('\r');
            string trimmed = line.Trim();
            // Besides skipping blanks and comments, indented ones included, this guarantees that
            // line[0] below exists.
            if (trimmed.Length == 0 || trimmed[0] == '#')
            {
                continue;
            }
            string[] parts = trimmed.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
            // Only a space marks a field. A tab-indented "id uint" goes on to the record branch
            // and is refused there.
            if (line[0] == ' ')
            {
                if (current == null || fieldNames == null)
                {
                    throw new FormatException($"line {lineNumber}: field outside a record");
                }
                // The split stops at two parts, so "id uint extra" leaves "uint extra" in the
                // second, and the inner space gives it away.
                if (parts.Length != 2 || parts[1].Trim().Contains(' '))
                {
                    throw new FormatException($"line {lineNumber}: expected \"<field> <type>\"");
                }
                string name = parts[0];
                if (!IsIdentifier(name))
                {
                    throw new FormatException($"line {lineNumber}: \"{name}\" is not a field name");
                }
                if (!fieldNames.Add(name))
                {
                    throw new FormatException($"line {lineNumber}: field \"{name}\" given twice in {current.Name}");
                }
                var type = ParseType(parts[1].Trim()) ?? throw new FormatException($"line {lineNumber}: unknown type \"{parts[1].Trim()}\"");
                // Tested only while the record has no fields, so it binds the first one alone;
                // "unikey uint[]" fails too, as its depth is 1.
                if (current.Fields.Count == 0 && (name != "unikey" || type != new FieldType(FieldElement.UInt32, 0)))
                {
                    throw new FormatException($"line {lineNumber}: the first field of {current.Name} must be \"unikey uint\"");
                }
                current.Fields.Add(new SchemaField(name, type));
                continue;
            }
            if (parts[0] != "record" || parts.Length < 2)
            {
                throw new FormatException($"line {lineNumber}: expected \"record <Class> <summary>\"");
            }
            string[] head = parts[1].Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
            if (head.Length < 2 || !IsIdentifier(head[0]))
            {
                throw new FormatException($"line {lineNumber}: expected \"record <Class> <summary>\"");
            }
            if (!names.Add(head[0]))
            {
                throw new FormatException($"line {lineNumber}: record {head[0]} given twice");
            }
            // The record before must be checked while current still points to it. The error
            // therefore carries the line of the next header, not of the empty record.
            CheckEmpty(current, lineNumber);
            current = new SchemaRecord(head[0], head[1].Trim(), []);
            // A new set for each record lets two records share a field name, while names spans the
            // whole text.
            fieldNames = new HashSet<string>(StringComparer.Ordinal);
            records.Add(current);
        }
        // No header follows the last record, so it is checked here. Text without records leaves
        // current null, passes and gives an empty list.
        CheckEmpty(current, lineNumber);
        return records;
    }

    private static void CheckEmpty(SchemaRecord? record, int lineNumber)
    {
        if (record != null && record.Fields.Count == 0)
        {
            throw new FormatException($"line {lineNumber}: record {record.Name} has no fields");
        }
    }

    private static FieldType? ParseType(string text)
    {
        int depth = 0;
        // Each round strips one pair of brackets: "string[][]" ends as "string" with depth 2.
        while (text.EndsWith("[]", StringComparison.Ordinal))
        {
            depth++;
            text = text[..^2];
        }
        FieldElement? element = text switch
        {
            "uint" => FieldElement.UInt32,
            "int" => FieldElement.Int32,
            "float" => FieldElement.Single,
            "bool" => FieldElement.Boolean,
            "string" => FieldElement.String,
            _ => null,
        };
        // Null stands for both an unknown element and more than two array levels, as in
        // "float[][][]"; Parse turns it into the error with the line number.
        return element is { } e && depth <= 2 ? new FieldType(e, depth) : null;
    }

    private static bool IsIdentifier(string name) =>
        name.Length > 0 && (char.IsAsciiLetter(name[0]) || name[0] == '_') && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
