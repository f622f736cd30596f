/*
 * Turns a graph of NrbfNode objects into bytes, with a new writer instance for each call of Write.
 * WriteGraph takes the root's id, writes the header and drains a queue: writing a node's members
 * calls IdOf, which numbers and queues nodes it has not met, so bodies follow in the order of
 * first reference. One counter serves objects, strings, libraries and inline values, so a change
 * in the order of lookups shifts all later ids. The dictionaries record what the current stream
 * already holds and cannot be carried over to another.
 */
using System.Text;

namespace Sortie.ContentTool.Nrbf;

/// <summary>
/// Writes an object graph as an MS-NRBF stream in the layout of the standard binary serializer:
/// the root gets id 1, objects met as members are written as references and queued, value types
/// (key/value pairs, vectors) are written inline with negative ids, strings inline on first use
/// and by reference after, the metadata of a class is written once and reused, and every library
/// record comes before the first record that names it.
/// </summary>
internal sealed class NrbfWriter
{
    /// <summary>
    /// The byte that opens a record and tells the reader its layout. The numbers belong to the
    /// format and must not be renumbered.
    /// </summary>
    private enum RecordKind : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberPrimitiveTyped = 8,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15,
        ArraySingleString = 17,
    }

    /// <summary>
    /// The byte that describes a member's or array element's declared type; WriteTypeInfo adds the
    /// detail that some kinds need after it.
    /// </summary>
    private enum BinaryKind : byte
    {
        Primitive = 0,
        String = 1,
        Object = 2,
        SystemClass = 3,
        Class = 4,
        ObjectArray = 5,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    private readonly BinaryWriter _out;
    /// <summary>
    /// Keyed by reference, so two nodes with equal contents stay two objects, while a node held in
    /// two places gets one id and one body.
    /// </summary>
    private readonly Dictionary<NrbfNode, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by text, unlike _ids: equal strings share an id even when they are different
    /// instances.
    /// </summary>
    private readonly Dictionary<string, int> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    /// <summary>
    /// Qualified class name to the id of the first object written with its full metadata. That id
    /// is negative when the first one was an inline value.
    /// </summary>
    private readonly Dictionary<string, int> _metadata = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds nodes that have an id but no body yet. IdOf adds a node together with its id, so a
    /// node enters once.
    /// </summary>
    private readonly Queue<NrbfNode> _queue = new();
    private int _nextId = 1;

    // The serializer spends an id on every lookup of an object or string, even one already written,
    // unless it is the same object as the lookup just before; ids are matched to that.
    private object? _previous;

    /// <summary>
    /// The caller keeps ownership of the stream; Write flushes the writer and leaves the stream
    /// open.
    /// </summary>
    private NrbfWriter(Stream output) => _out = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen: true);

    public static byte[] Write(NrbfNode root)
    {
        using var buffer = new MemoryStream();
        Write(root, buffer);
        return buffer.ToArray();
    }

    public static void Write(NrbfNode root, Stream output)
    {
        var writer = new NrbfWriter(output);
        writer.WriteGraph(root);
        writer._out.Flush();
    }

    private void WriteGraph(NrbfNode root)
    {
        // Comes before the header because the header holds the id, and because this call also
        // queues the root, without which the loop below would have nothing to write.
        int rootId = IdOf(root);
        _out.Write((byte)RecordKind.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id
        _out.Write(1); // major version
        _out.Write(0); // minor version
        // Writing a node may queue more. The loop ends even for cyclic graphs, since a node met
        // again yields a reference and is not queued again.
        while (_queue.Count > 0)
        {
            var node = _queue.Dequeue();
            WriteNode(node, _ids[node]);
        }
        _out.Write((byte)RecordKind.MessageEnd);
    }

    private int IdOf(NrbfNode node)
    {
        if (_ids.TryGetValue(node, out int id))
        {
            // Example: with _nextId at 5, looking up a node known as 2 after some other object
            // returns 2 and moves _nextId to 6, so the next new object gets 6 and 5 stays unused.
            if (!ReferenceEquals(_previous, node)) _nextId++;
            _previous = node;
            return id;
        }
        id = _nextId++;
        _ids.Add(node, id);
        _queue.Enqueue(node);
        _previous = node;
        return id;
    }

    private void WriteNode(NrbfNode node, int id)
    {
        if (node is NrbfClassNode c) WriteClass(c, id);
        else WriteArray((NrbfArrayNode)node, id);
    }

    private void WriteClass(NrbfClassNode node, int id)
    {
        // Has to run first: besides writing the library records it fills _libraries, which the
        // metadata below indexes and which would throw for a library not yet entered.
        WriteLibrariesOf(node);
        var type = node.ClassType;
        string metadataKey = type.QualifiedName;
        // A repeated class carries just its own id and the id of the earlier metadata. The reader
        // applies that member list, so nodes with the same qualified name must have the same
        // members, declared types and order.
        if (_metadata.TryGetValue(metadataKey, out int metadataId))
        {
            _out.Write((byte)RecordKind.ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            _metadata.Add(metadataKey, id);
            _out.Write((byte)(type.Library is null ? RecordKind.SystemClassWithMembersAndTypes : RecordKind.ClassWithMembersAndTypes));
            _out.Write(id);
            _out.Write(type.FullName);
            _out.Write(node.Members.Count);
            // The format wants the metadata in columns: all names, then all kind bytes, then the
            // extra type details. Merging the three loops would break the layout.
            foreach (var m in node.Members) _out.Write(m.Name);
            foreach (var m in node.Members) _out.Write((byte)KindOf(m.Declared));
            foreach (var m in node.Members) WriteTypeInfo(m.Declared);
            if (type.Library is not null) _out.Write(_libraries[type.Library]);
        }
        // Values carry no names and are matched to the metadata by position alone.
        foreach (var m in node.Members) WriteValue(m.Declared, m.Value);
    }

    private void WriteArray(NrbfArrayNode node, int id)
    {
        if (KindOf(node.Element) == BinaryKind.Class) WriteLibrary(node.Element.Library);
        var items = node.Items;
        switch (node.Element)
        {
            // Primitive items are packed with no record byte each, so a null cannot be expressed
            // and would throw on unboxing; the builder of the array must fill spare slots with a
            // default.
            case NrbfPrimitiveType p:
                _out.Write((byte)RecordKind.ArraySinglePrimitive);
                _out.Write(id);
                _out.Write(items.Count);
                _out.Write((byte)p.Code);
                foreach (var item in items) WritePrimitive(p.Code, item!);
                break;
            case var e when e == NrbfType.String:
                _out.Write((byte)RecordKind.ArraySingleString);
                _out.Write(id);
                _out.Write(items.Count);
                WriteItems(e, items);
                break;
            // Every other element type is spelled out, by its kind byte and type details, after
            // the shape and length.
            default:
                _out.Write((byte)RecordKind.BinaryArray);
                _out.Write(id);
                _out.Write((byte)0); // single-dimensional
                _out.Write(1); // rank
                _out.Write(items.Count);
                _out.Write((byte)KindOf(node.Element));
                WriteTypeInfo(node.Element);
                WriteItems(node.Element, items);
                break;
        }
    }

    /// <summary>Array items, with runs of nulls folded as the standard serializer does.</summary>
    private void WriteItems(NrbfType element, IReadOnlyList<object?> items)
    {
        // Length of the run of nulls not yet written. For "a", null, null, "b" the output is a
        // string, one record covering two nulls, and a string.
        int nulls = 0;
        foreach (var item in items)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            FlushNulls(ref nulls);
            WriteValue(element, item);
        }
        // Writes a run that reaches the end of the array, as the spare capacity of a list does;
        // without it the reader would find fewer items than the stated length.
        FlushNulls(ref nulls);
    }

    /// <summary>
    /// Picks the shortest record: one null needs no count, 2 to 255 fit a count byte, and 256 or
    /// more take a four-byte count. The counter is reset so that the run is not written twice.
    /// </summary>
    private void FlushNulls(ref int nulls)
    {
        if (nulls == 0) return;
        if (nulls == 1) _out.Write((byte)RecordKind.ObjectNull);
        else if (nulls < 256)
        {
            _out.Write((byte)RecordKind.ObjectNullMultiple256);
            _out.Write((byte)nulls);
        }
        else
        {
            _out.Write((byte)RecordKind.ObjectNullMultiple);
            _out.Write(nulls);
        }
        nulls = 0;
    }

    private void WriteValue(NrbfType declared, object? value)
    {
        // The metadata already gives the type of a declared primitive, so the bare value is
        // written. Anything else starts with a record byte.
        if (declared is NrbfPrimitiveType p)
        {
            WritePrimitive(p.Code, value ?? throw new InvalidOperationException("a primitive member without a value"));
            return;
        }
        switch (value)
        {
            case null:
                _out.Write((byte)RecordKind.ObjectNull);
                break;
            case string s:
                WriteString(s);
                break;
            // Must stay ahead of the general node case, which would write a reference and queue
            // the value as an object of its own.
            case NrbfClassNode { ClassType.IsValueType: true } inline:
                // Value types have no identity: written in place under a fresh negative id.
                WriteClass(inline, -(_nextId++));
                break;
            // May point forward: a node met for the first time is queued by IdOf and its body
            // follows later.
            case NrbfNode node:
                _out.Write((byte)RecordKind.MemberReference);
                _out.Write(IdOf(node));
                break;
            // A primitive held by a member that is not declared primitive, such as an Object,
            // needs its type code in front of the value.
            case uint or int or float or bool:
                _out.Write((byte)RecordKind.MemberPrimitiveTyped);
                // The last arm takes whatever is left as Boolean, so a type added to the case
                // above needs its own arm here or WritePrimitive fails to unbox it.
                var code = value switch { uint => NrbfPrimitive.UInt32, int => NrbfPrimitive.Int32, float => NrbfPrimitive.Single, _ => NrbfPrimitive.Boolean };
                _out.Write((byte)code);
                WritePrimitive(code, value);
                break;
            default:
                throw new InvalidOperationException($"cannot write a {value.GetType().Name}");
        }
    }

    private void WriteString(string s)
    {
        if (_strings.TryGetValue(s, out int id))
        {
            // Compares instances, not text: an equal string in another instance right after the
            // first still spends an id.
            if (!ReferenceEquals(_previous, s)) _nextId++;
            _previous = s;
            _out.Write((byte)RecordKind.MemberReference);
            _out.Write(id);
            return;
        }
        id = _nextId++;
        _strings.Add(s, id);
        _previous = s;
        _out.Write((byte)RecordKind.BinaryObjectString);
        _out.Write(id);
        _out.Write(s);
    }

    private void WritePrimitive(NrbfPrimitive code, object value)
    {
        // Unboxing demands the exact type: an int boxed for a UInt32 member throws instead of
        // being converted.
        switch (code)
        {
            case NrbfPrimitive.UInt32: _out.Write((uint)value); break;
            case NrbfPrimitive.Int32: _out.Write((int)value); break;
            case NrbfPrimitive.Single: _out.Write((float)value); break;
            case NrbfPrimitive.Boolean: _out.Write((bool)value); break;
            default: throw new InvalidOperationException($"primitive {code}");
        }
    }

    /// <summary>
    /// The order of the arms matters: String, Object and the three special arrays have kinds of
    /// their own and must be caught before the last arm, which sorts the rest by whether the type
    /// has a library.
    /// </summary>
    private static BinaryKind KindOf(NrbfType type) => type switch
    {
        NrbfPrimitiveType => BinaryKind.Primitive,
        _ when type == NrbfType.String => BinaryKind.String,
        _ when type == NrbfType.Object => BinaryKind.Object,
        NrbfArrayType { Element: NrbfPrimitiveType } => BinaryKind.PrimitiveArray,
        NrbfArrayType a when a.Element == NrbfType.String => BinaryKind.StringArray,
        NrbfArrayType a when a.Element == NrbfType.Object => BinaryKind.ObjectArray,
        _ => type.Library is null ? BinaryKind.SystemClass : BinaryKind.Class,
    };

    private void WriteTypeInfo(NrbfType type)
    {
        // Kinds without a case here (String, Object and arrays of them) write nothing, as the kind
        // byte says it all.
        switch (KindOf(type))
        {
            case BinaryKind.Primitive:
                _out.Write((byte)((NrbfPrimitiveType)type).Code);
                break;
            case BinaryKind.PrimitiveArray:
                _out.Write((byte)((NrbfPrimitiveType)((NrbfArrayType)type).Element).Code);
                break;
            case BinaryKind.SystemClass:
                _out.Write(type.FullName);
                break;
            case BinaryKind.Class:
                _out.Write(type.FullName);
                _out.Write(_libraries[type.Library!]);
                break;
        }
    }

    /// <summary>
    /// Before a class record, as the standard serializer does: the libraries of its own type, of its
    /// members' declared types and of the objects its members hold, in member order.
    /// </summary>
    private void WriteLibrariesOf(NrbfClassNode node)
    {
        WriteLibrary(node.ClassType.Library);
        foreach (var m in node.Members)
        {
            if (KindOf(m.Declared) == BinaryKind.Class) WriteLibrary(m.Declared.Library);
            // Looks at the value's actual type as well, since a member declared as Object may hold
            // an instance of a library class.
            if (m.Value is NrbfNode value) WriteLibrary(value.Type.Library);
        }
    }

    private void WriteLibrary(string? library)
    {
        // A null library marks a system type, which needs no record. Taking an id here leaves
        // _previous alone, so a library between two lookups of the same object does not count as a
        // different lookup.
        if (library is null || _libraries.ContainsKey(library)) return;
        int id = _nextId++;
        _libraries.Add(library, id);
        _out.Write((byte)RecordKind.BinaryLibrary);
        _out.Write(id);
        _out.Write(library);
    }
}
