namespace Sortie.Data;

/// <summary>One stored member of a record class, in declared order.</summary>
public sealed record RecordField(string Name, FieldType Type);
