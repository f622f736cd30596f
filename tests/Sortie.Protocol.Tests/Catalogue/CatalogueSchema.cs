/*
 * Turns the text of the catalogue schema into records and messages that tests and the generator
 * can walk. Load finds the file from the repository root and gives its text to Parse, which reads
 * it line by line: an unindented line opens an entry, and the lines indented with a space below it
 * are its fields. Once the whole text is read, Check enforces the class naming rule and that field
 * types are known. Errors surface as FormatException.
 */
namespace Sortie.Protocol.Tests.Catalogue;

/// <summary>A field of a record or message as the schema file gives it.</summary>
internal sealed record SchemaField(string Name, string Type, bool Secret, bool Local, string? Default)
{
    public bool IsList => Type.StartsWith("list<", StringComparison.Ordinal);
    /// <summary>
    /// Drops the five characters of "list&lt;" and the closing bracket: "list&lt;uint32&gt;" gives
    /// "uint32". Only one level is taken off.
    /// </summary>
    public string ItemType => IsList ? Type[5..^1] : Type;
}

internal sealed record SchemaRecord(string Name, List<SchemaField> Fields);

/// <summary>A message: a request or a server message, with its reader class (and a server message's role).</summary>
internal sealed record SchemaMessage(int Module, int Command, bool ClientToServer, string Class, string Role, List<SchemaField> Fields)
{
    /// <summary>
    /// Packs both numbers into one integer: 200_1 gives 200 * 256 + 1 = 51201. Keys stay distinct
    /// as long as commands are below 256.
    /// </summary>
    public int Key => Module * 256 + Command;
    public string Id => $"{Module}_{Command}";
}

/// <summary>Reads src/Sortie.Protocol/Catalogue/catalogue.schema.</summary>
internal sealed class CatalogueSchema
{
    public static readonly string[] Primitives =
        ["uint8", "int8", "bool", "uint16", "int16", "uint32", "int32", "uint64", "int64", "string", "bytes"];

    public List<SchemaRecord> Records { get; } = [];
    public List<SchemaMessage> Messages { get; } = [];

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Sortie.slnx, so the result
    /// does not depend on the working directory. Past the drive root dir is null and the method
    /// throws.
    /// </summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Sortie.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("Repository root not found.");
    }

    public static string SchemaPath() =>
        Path.Combine(RepositoryRoot(), "src", "Sortie.Protocol", "Catalogue", "catalogue.schema");

    public static CatalogueSchema Load() => Parse(File.ReadAllText(SchemaPath()));

    public static CatalogueSchema Parse(string text)
    {
        var schema = new CatalogueSchema();
        List<SchemaField>? current = null;
        int lineNumber = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNumber++;
            string line = raw.TrimEnd('\r');
            string trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#')
            {
                continue;
            }
            string[] parts = trimmed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Looks at the untrimmed line, since the leading space is what marks a field. A line
            // indented with a tab is taken as a new entry.
            if (line[0] == ' ')
            {
                if (current == null)
                {
                    throw new FormatException($"line {lineNumber}: field outside a record or message");
                }
                bool secret = parts.Contains("secret");
                bool local = parts.Contains("local");
                // Cuts off the eight characters of "default=", so "default=5" gives "5". The line
                // was split at spaces, so a default cannot contain one. Without the word the
                // default is null.
                string? def = parts.FirstOrDefault(p => p.StartsWith("default=", StringComparison.Ordinal))?[8..];
                current.Add(new SchemaField(parts[0], parts[1], secret, local, def));
                continue;
            }
            // The entry is stored with this still empty list, and the field lines that follow fill
            // the same instance.
            current = [];
            switch (parts[0])
            {
                case "record":
                    schema.Records.Add(new SchemaRecord(parts[1], current));
                    break;
                case "c2s":
                case "s2c":
                {
                    string[] id = parts[1].Split('_');
                    bool c2s = parts[0] == "c2s";
                    // A request needs a third word, its class; a server message needs a fourth as
                    // well, its role.
                    schema.Messages.Add(new SchemaMessage(int.Parse(id[0]), int.Parse(id[1]), c2s,
                        parts.Length > 2 ? parts[2] : throw new FormatException($"line {lineNumber}: {parts[1]} has no class name"),
                        c2s ? "request" : parts[3], current));
                    break;
                }
                default:
                    throw new FormatException($"line {lineNumber}: unknown entry '{parts[0]}'");
            }
        }
        // Waits for the end of the text, so that a field may name a record declared further down.
        schema.Check();
        return schema;
    }

    private void Check()
    {
        var classes = new HashSet<string>();
        foreach (var message in Messages)
        {
            string suffix = (message.ClientToServer ? "_C2S_" : "_S2C_") + message.Id;
            // The set of classes covers both directions. A request 1_1 needs a class ending in
            // _C2S_1_1, and a second use of that class makes Add return false.
            if (!message.Class.EndsWith(suffix, StringComparison.Ordinal) || !classes.Add(message.Class))
            {
                throw new FormatException($"class {message.Class} of {message.Id} must end with {suffix} and be used once");
            }
        }
        var records = Records.Select(r => r.Name).ToHashSet();
        foreach (var field in Records.SelectMany(r => r.Fields).Concat(Messages.SelectMany(m => m.Fields)))
        {
            if (!Primitives.Contains(field.ItemType) && !records.Contains(field.ItemType))
            {
                throw new FormatException($"unknown type {field.Type} of field {field.Name}");
            }
        }
    }
}
