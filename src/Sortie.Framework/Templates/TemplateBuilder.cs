/*
 * Turns parsed JSON nodes into trees of game objects that are not yet live. BuildRoot works in two
 * passes: BuildNode, ApplyNode and BuildComponent recurse through the node, with Convert turning
 * values into member types, and then the references noted on the way are resolved against the
 * finished tree. The passes share the pending list and the current root, so one builder handles
 * one root at a time; BuildMany calls it in a loop. Bad data is reported as a TemplateException
 * with file and place, while a missing resource is only logged.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Sortie.Framework;

/// <summary>
/// Builds object trees from template and scene data (JSON). A node:
/// <code>
/// { "name": "Panel", "active": true, "layer": 5 or "UI", "tag": "Untagged",
///   "template": "UI/Other",           // start from a copy of another template (optional)
///   "position": [0, 0, 0], "rotation": [0, 0, 0], "scale": [1, 1, 1],   // local; rotation in Euler degrees
///   "components": [ { "type": "Camera", "orthographic": true, "target": { "ref": "Child/Path" },
///                     "texture": { "res": "UI/Atlas" } } ],
///   "children": [ { ... } ],
///   "overrides": [ { "path": "Child/Path", "active": false, "components": [ ... ] } ] }
/// </code>
/// Component members are public fields or settable properties. Values: numbers, booleans, strings,
/// enum names, arrays for vectors ([x, y], [x, y, z], [x, y, z, w]), colours ("#RRGGBB[AA]" or
/// [r, g, b, a]), rectangles ([x, y, w, h]), lists, nested objects, { "ref": path } for an object or
/// component of this tree (path from the root, "" for the root itself; also in arrays and lists) and { "res": path } for a
/// resource (a missing resource leaves the member null, with an error line). On a node built from "template", a component entry changes the template's component
/// of that type when it has one. Any error names the file and the place; nothing half-built is kept.
/// </summary>
internal sealed class TemplateBuilder
{
    private readonly string _file;
    private readonly ResourceService _resources;
    /// <summary>
    /// References met in the current build, in document order. They wait here because a path may
    /// name an object or component that is not built yet.
    /// </summary>
    private readonly List<PendingRef> _refs = new();
    /// <summary>
    /// Set only once the first pass has finished. PendingRef.Resolve starts its search here, so an
    /// earlier read would give null or the previous root.
    /// </summary>
    private GameObject? _root;

    public TemplateBuilder(string file, ResourceService resources)
    {
        _file = file;
        _resources = resources;
    }

    /// <summary>
    /// Builds one tree and resolves its references before returning; an exception in either pass
    /// means the caller gets no object at all.
    /// </summary>
    public GameObject BuildRoot(JsonElement node, string defaultName, string place = "root")
    {
        // Drops entries left behind by a build that threw, which would otherwise be resolved
        // against this tree.
        _refs.Clear();
        var root = BuildNode(node, defaultName, place, null);
        _root = root;
        // Runs when the whole tree stands, so a ref may point forward to a sibling or child built
        // after the component that holds it.
        foreach (var r in _refs) r.Resolve(this);
        return root;
    }

    /// <summary>Builds several roots (a scene's objects); refs resolve within each root.</summary>
    public List<GameObject> BuildMany(JsonElement array, string place)
    {
        if (array.ValueKind != JsonValueKind.Array) throw Fail(place, "expected an array of objects");
        var list = new List<GameObject>();
        int i = 0;
        foreach (var node in array.EnumerateArray())
        {
            // Each element is a reference scope of its own. The index feeds both the name and the
            // place: with place "objects", the third element is called Object2 unless it names
            // itself, and its errors begin with objects[2]. One bad element throws and discards
            // the whole list.
            list.Add(BuildRoot(node, $"Object{i}", $"{place}[{i}]"));
            i++;
        }
        return list;
    }

    /// <summary>
    /// Starts from a template copy or an empty object, hangs it under the parent, then applies the
    /// node's properties on top. Children come back here through ApplyNode. The default name is
    /// used only for an empty object; a template copy does not receive it.
    /// </summary>
    private GameObject BuildNode(JsonElement node, string defaultName, string place, GameObject? parent)
    {
        if (node.ValueKind != JsonValueKind.Object) throw Fail(place, "expected an object");
        GameObject go;
        bool fromTemplate = false;
        if (node.TryGetProperty("template", out var tpl))
        {
            string path = ReadString(tpl, place + ".template");
            // Exists is asked only after a failed load, to tell a template that is present but
            // broken from one that is missing.
            var asset = _resources.Load<GameObject>(path)
                ?? throw Fail(place + ".template", _resources.Exists(path)
                    ? $"template '{path}' cannot be built (see the error before this one)"
                    : $"template '{path}' not found");
            // The node's properties are applied to a copy, not to the loaded asset itself.
            go = Cloner.CopyTree(asset, new CloneContext());
            fromTemplate = true;
        }
        else
        {
            go = new GameObject(defaultName, null, asset: true);
        }
        // Attached before the properties are applied, so position, rotation and scale are written
        // as local values under the final parent.
        if (parent is not null) Cloner.AttachChild(parent.transform, go.transform);
        ApplyNode(go, node, place, fromTemplate, isOverride: false);
        return go;
    }

    /// <summary>
    /// Applies properties in the order the JSON lists them, and that order matters: an override
    /// finds only children that already stand, so overrides listed before children can reach the
    /// template's children but not those this node adds. Both flags let component entries change
    /// existing components; isOverride also decides whether "template" or "path" is a known
    /// property.
    /// </summary>
    private void ApplyNode(GameObject go, JsonElement node, string place, bool fromTemplate, bool isOverride)
    {
        foreach (var prop in node.EnumerateObject())
        {
            string at = place + "." + prop.Name;
            var v = prop.Value;
            switch (prop.Name)
            {
                // BuildNode has already used it. In an override the guard fails and the name ends
                // in the unknown-property error, since the object there already exists.
                case "template" when !isOverride:
                    break;
                // The overrides case has already used it to find this object; on an ordinary node
                // it is an unknown property.
                case "path" when isOverride:
                    break;
                case "name":
                    go.name = ReadString(v, at);
                    break;
                case "active":
                    go.SetActive(ReadBool(v, at));
                    break;
                case "layer":
                    // A string is looked up in the run's layer table, where a negative result
                    // means no such name; a number is the layer index itself.
                    int layer = v.ValueKind == JsonValueKind.String ? _resources.Run.Service<LayerTable>().NameToLayer(v.GetString()!) : ReadInt(v, at);
                    if (v.ValueKind == JsonValueKind.String && layer < 0) throw Fail(at, $"no layer is named '{v.GetString()}'");
                    // The unsigned cast checks both bounds at once: -1 becomes 4294967295 and
                    // fails just as 32 does.
                    if ((uint)layer > 31) throw Fail(at, "layer must be 0 to 31");
                    go.layer = layer;
                    break;
                case "tag":
                    go.tag = ReadString(v, at);
                    break;
                case "position":
                    // No target or member is passed, so a ref given here is refused instead of
                    // queued.
                    go.transform.localPosition = (Vector3)Convert(v, typeof(Vector3), at, go, null, null)!;
                    break;
                case "rotation":
                    go.transform.localRotation = (Quaternion)Convert(v, typeof(Quaternion), at, go, null, null)!;
                    break;
                case "scale":
                    // A single number scales all axes alike: 2 becomes (2, 2, 2).
                    go.transform.localScale = v.ValueKind == JsonValueKind.Number
                        ? new Vector3(ReadFloat(v, at))
                        : (Vector3)Convert(v, typeof(Vector3), at, go, null, null)!;
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) throw Fail(at, "expected an array");
                    int ci = 0;
                    // On a template copy or an override target, an entry changes the component of
                    // that type if there is one. On a fresh object each entry makes a new
                    // component, even when a type repeats.
                    foreach (var entry in v.EnumerateArray()) BuildComponent(go, entry, $"{at}[{ci++}]", fromTemplate || isOverride);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw Fail(at, "expected an array");
                    int ni = 0;
                    foreach (var child in v.EnumerateArray())
                    {
                        // The index counts within this array, so a second child without a name or
                        // template is GameObject1, and ref paths must use that name.
                        BuildNode(child, $"GameObject{ni}", $"{at}[{ni}]", go);
                        ni++;
                    }
                    break;
                case "overrides":
                    if (v.ValueKind != JsonValueKind.Array) throw Fail(at, "expected an array");
                    int oi = 0;
                    foreach (var ov in v.EnumerateArray())
                    {
                        string op = $"{at}[{oi++}]";
                        if (ov.ValueKind != JsonValueKind.Object || !ov.TryGetProperty("path", out var pathEl))
                            throw Fail(op, "an override needs a \"path\"");
                        string path = ReadString(pathEl, op + ".path");
                        // An empty path means the object that carries the overrides, which need
                        // not be the root of the tree; other paths are searched from that object
                        // too.
                        var target = path.Length == 0 ? go.transform : go.transform.Find(path);
                        if (target is null) throw Fail(op, $"no child at path '{path}'");
                        // The override is applied like a node of its own, so it may add children
                        // or hold further overrides, whose paths then start at the target.
                        ApplyNode(target.gameObject, ov, op, fromTemplate: true, isOverride: true);
                    }
                    break;
                default:
                    throw Fail(at, $"unknown property '{prop.Name}' of an object");
            }
        }
    }

    /// <summary>
    /// Finds or makes the component, then sets its members in document order, so a setter that
    /// looks at another member sees only what was set before it. Members the entry does not list
    /// keep their values.
    /// </summary>
    private void BuildComponent(GameObject go, JsonElement entry, string place, bool mayModify)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Fail(place, "a component needs a \"type\" name");
        string typeName = typeEl.GetString()!;
        var type = ComponentTypes.Find(typeName);
        if (type is null)
        {
            // Find returns null both for an unknown name and for a short name that several types
            // share; this tells them apart.
            string why = ComponentTypes.IsAmbiguous(typeName) ? "is ambiguous; use its full name" : "is not a known component type";
            throw Fail(place, $"'{typeName}' {why}");
        }
        Component? component = mayModify ? go.GetComponent(type) : null;
        if (component is null)
        {
            try
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the constructor threw; the inner message holds the real
                // cause.
                throw Fail(place, $"a {type.Name} could not be made: {(e.InnerException ?? e).Message}");
            }
            // Attached before its members are set, so setters run on a component that already
            // belongs to its object.
            go.AttachBuiltComponent(component);
        }
        foreach (var prop in entry.EnumerateObject())
        {
            if (prop.Name == "type") continue;
            string at = $"{place} ({type.Name}).{prop.Name}";
            var member = Members.Find(type, prop.Name) ?? throw Fail(at, $"'{type.Name}' has no settable member '{prop.Name}'");
            if (prop.Name == "enabled" && component is Behaviour b)
            {
                b.enabled = ReadBool(prop.Value, at);
                continue;
            }
            var value = Convert(prop.Value, member.Type, at, go, component, member);
            // For a ref, Convert has queued the work and returned null; setting that null now
            // would hand the setter a value the data never gave. An array or list with refs inside
            // is set now, and Resolve later fills the empty slots of that same instance.
            if (!IsDeferredRef(prop.Value)) SetMember(member, component, value, at);
        }
    }

    /// <summary>
    /// Must agree with the ref test in ConvertCore. If only this one saw a ref, the member would
    /// never be set; if only the other did, it would first be set to null.
    /// </summary>
    private static bool IsDeferredRef(JsonElement v) => v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out _);

    /// <summary>Converts a JSON value to the member's type; refs are recorded and set after the build.</summary>
    private object? Convert(JsonElement v, Type type, string at, GameObject owner, object? target, Member? member)
    {
        try
        {
            return ConvertCore(v, type, at, owner, target, member);
        }
        catch (TemplateException)
        {
            // Already names its own place, often a deeper one such as a list element, so it passes
            // unchanged.
            throw;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException or JsonException)
        {
            // The JSON getters throw without a place, for example for 300 in a byte member.
            // ConvertCore recurses into itself and not into Convert, so such a failure inside a
            // list is reported at the member that holds the list.
            throw Fail(at, $"cannot read {Describe(v)} as {type.Name}: {e.Message}");
        }
    }

    /// <remarks>
    /// A reference is filled in after the whole tree is built: into <paramref name="member"/> of
    /// <paramref name="target"/>, or into slot <paramref name="index"/> of the array or list <paramref name="target"/>.
    /// </remarks>
    private object? ConvertCore(JsonElement v, Type type, string at, GameObject owner, object? target, Member? member, int index = -1)
    {
        // A nullable type shares the path of its underlying type: null gives null, and anything
        // else is read as that type with the same target and slot.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
            return v.ValueKind == JsonValueKind.Null ? null : ConvertCore(v, nullable, at, owner, target, member, index);

        // Both this test and the one for res come before the tests of the member's type, so an
        // object with either key is not read as a nested object or dictionary.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var refEl))
        {
            // Members of nested objects, dictionary values and a node's own transform values pass
            // no target, which leaves nowhere to write later. A list inside a nested object does
            // work, because the list itself becomes the target.
            if (target is null || (member is null && index < 0)) throw Fail(at, "a reference can only be set on a component member or an element of its list");
            if (!(typeof(GameObject) == type || typeof(Component).IsAssignableFrom(type)))
                throw Fail(at, $"a reference cannot fill a member of type {type.Name}");
            _refs.Add(new PendingRef(ReadString(refEl, at + ".ref"), type, target, member, index, at));
            // Stands in until the second pass: BuildComponent skips it, while an array or list
            // keeps it as an empty slot.
            return null;
        }
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("res", out var resEl))
        {
            // A missing picture, font or sound leaves the member empty: the object still works
            // without it, and the error line says what is missing where.
            string path = ReadString(resEl, at + ".res");
            var asset = _resources.Load(path, type);
            // Fail is used here only to compose the text with file and place; the result is
            // logged, not thrown, and the build goes on.
            if (asset is null)
                _resources.Run.log.Error(Fail(at, _resources.Exists(path)
                    ? $"resource '{path}' cannot be read as {type.Name}"
                    : $"resource '{path}' ({type.Name}) not found").Message);
            return asset;
        }
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Nullable types have returned above, so a value type that gets here cannot hold null.
            if (type.IsValueType) throw Fail(at, $"null cannot fill a {type.Name}");
            return null;
        }

        // Other kinds keep their JSON spelling without an error: the number 1.50 becomes the text
        // "1.50".
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
        if (type == typeof(bool)) return ReadBool(v, at);
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(uint)) return v.GetUInt32();
        if (type == typeof(long)) return v.GetInt64();
        if (type == typeof(ulong)) return v.GetUInt64();
        if (type == typeof(short)) return v.GetInt16();
        if (type == typeof(ushort)) return v.GetUInt16();
        if (type == typeof(byte)) return v.GetByte();
        if (type == typeof(sbyte)) return v.GetSByte();
        if (type == typeof(float)) return v.GetSingle();
        if (type == typeof(double)) return v.GetDouble();
        if (type.IsEnum) return ReadEnum(v, type, at);
        if (type == typeof(Vector2)) { var f = Floats(v, at, 2, 2); return new Vector2(f[0], f[1]); }
        // The third number is optional: [3, 4] gives (3, 4, 0).
        if (type == typeof(Vector3)) { var f = Floats(v, at, 2, 3); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0); }
        if (type == typeof(Vector4)) { var f = Floats(v, at, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion))
        {
            var f = Floats(v, at, 3, 4);
            // The count alone decides the meaning: three numbers are Euler degrees, four are x, y,
            // z, w. The four are normalised, so [0, 0, 0, 2] becomes the identity rotation.
            return f.Length == 3 ? Rotations.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                if (!Color.TryParseHex(v.GetString()!, out var c)) throw Fail(at, $"'{v.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
                return c;
            }
            var f = Floats(v, at, 3, 4);
            // Numbers go to the channels unscaled, and a missing alpha is 1: [1, 0, 0] gives (1,
            // 0, 0, 1).
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        if (type == typeof(Rect)) { var f = Floats(v, at, 4, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            if (v.ValueKind != JsonValueKind.Array) throw Fail(at, "expected an array");
            // Made before its elements are read, because a ref among them must record this very
            // instance and its index.
            var array = Array.CreateInstance(element, v.GetArrayLength());
            int i = 0;
            foreach (var item in v.EnumerateArray()) { array.SetValue(ConvertCore(item, element, $"{at}[{i}]", owner, array, null, i), i); i++; }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) throw Fail(at, "expected an array");
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            // A ref adds null, which keeps later elements at their JSON index. With two refs, the
            // second is queued for slot 1, and slot 1 exists by the time Resolve writes to it.
            foreach (var item in v.EnumerateArray()) { list.Add(ConvertCore(item, element, $"{at}[{i}]", owner, list, null, i)); i++; }
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            var element = type.GetGenericArguments()[1];
            if (v.ValueKind != JsonValueKind.Object) throw Fail(at, "expected an object");
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            // Neither target nor slot is passed, so a ref is refused as a value. A repeated key
            // keeps its last value.
            foreach (var p in v.EnumerateObject()) dict[p.Name] = ConvertCore(p.Value, element, $"{at}.{p.Name}", owner, null, null);
            return dict;
        }
        // Keeps plain data for these types out of the nested-object branch below, which could
        // otherwise create a loose component or asset.
        if (typeof(GameObject) == type || typeof(Component).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type))
            throw Fail(at, $"a {type.Name} is set with {{\"ref\": path}} or {{\"res\": path}}");
        // A class needs a public parameterless constructor to be made here; a value type does not.
        if (v.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            // A struct is boxed here and its members are set by reflection in that one box, which
            // is then returned. Unboxing it to a local first would set them on a lost copy.
            object made = Activator.CreateInstance(type)!;
            foreach (var p in v.EnumerateObject())
            {
                var m = Members.Find(type, p.Name) ?? throw Fail($"{at}.{p.Name}", $"'{type.Name}' has no settable member '{p.Name}'");
                SetMember(m, made, ConvertCore(p.Value, m.Type, $"{at}.{p.Name}", owner, null, null), $"{at}.{p.Name}");
            }
            return made;
        }
        throw Fail(at, $"cannot read {Describe(v)} as {type.Name}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so it fits in throw expressions and the res
    /// branch can take just its message. A place reads like root.components[0] (Camera).target.
    /// </summary>
    private TemplateException Fail(string place, string message) => new($"{_file}: {place}: {message}");

    /// <summary>
    /// Arrays and objects are named rather than printed, which keeps error lines short. Strings are
    /// quoted, so "5" can be told from 5.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => v.GetRawText(),
    };

    /// <summary>
    /// Used by both passes, so a value refused by a setter is reported with its place whether it
    /// came straight from the data or from a resolved ref.
    /// </summary>
    private void SetMember(Member member, object target, object? value, string at)
    {
        try
        {
            member.Set(target, value);
        }
        catch (TargetInvocationException e)
        {
            // The setter's own exception is the inner one; the outer message speaks only of the
            // reflection call.
            var inner = e.InnerException ?? e;
            throw Fail(at, $"the value was refused: {inner.Message}");
        }
        catch (ArgumentException e)
        {
            throw Fail(at, $"the value does not fit: {e.Message}");
        }
    }

    private string ReadString(JsonElement v, string at) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(at, $"expected a string, found {Describe(v)}");

    private float ReadFloat(JsonElement v, string at) =>
        v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Fail(at, $"expected a number, found {Describe(v)}");

    private bool ReadBool(JsonElement v, string at) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(at, $"expected true or false, found {Describe(v)}"),
    };

    /// <summary>
    /// TryGetInt32 also turns down fractions and numbers beyond 32 bits, so 1.5 and 3000000000 both
    /// fail with the place.
    /// </summary>
    private int ReadInt(JsonElement v, string at) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Fail(at, $"expected an integer, found {Describe(v)}");

    private object ReadEnum(JsonElement v, Type type, string at)
    {
        // Converted whether or not the enum names the value, so combined flags can be given as one
        // number.
        if (v.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, v.GetInt64());
        string text = v.GetString() ?? "";
        // Enum.TryParse separates flag names by commas, so "A|B" is parsed as "A,B". Letter case
        // must match.
        if (Enum.TryParse(type, text.Replace('|', ','), ignoreCase: false, out var result)) return result!;
        throw Fail(at, $"'{text}' is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
    }

    /// <summary>
    /// Returns as many numbers as the data holds, within min and max, so a caller with an optional
    /// last value must look at the length.
    /// </summary>
    private float[] Floats(JsonElement v, string at, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(at, $"expected an array of {min} to {max} numbers");
        int n = v.GetArrayLength();
        if (n < min || n > max) throw Fail(at, $"expected {min} to {max} numbers, found {n}");
        var result = new float[n];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Fail(at, $"element {i} is not a number");
            result[i++] = item.GetSingle();
        }
        return result;
    }

    /// <summary>
    /// One reference waiting for the second pass. Either Member is set and Target is the component
    /// that owns it, or Member is null and Target is the array or list whose slot Index is to be
    /// filled.
    /// </summary>
    private readonly record struct PendingRef(string Path, Type Type, object Target, Member? Member, int Index, string Place)
    {
        public void Resolve(TemplateBuilder b)
        {
            var root = b._root!;
            // The search starts at the root of the tree being built, not at the object that holds
            // the ref. Both an empty path and "." mean the root itself.
            var t = Path.Length == 0 || Path == "." ? root.transform : root.transform.Find(Path);
            if (t is null) throw b.Fail(Place, $"reference to '{Path}' finds no object in this template");
            object? value;
            // The object and its transform are taken directly; another component type must be
            // present on the object found, or the whole build fails.
            if (Type == typeof(GameObject)) value = t.gameObject;
            else if (Type == typeof(Transform)) value = t;
            else value = t.gameObject.GetComponent(Type) ?? throw b.Fail(Place, $"'{Path}' has no {Type.Name}");
            if (Member is not null) b.SetMember(Member, Target, value, Place);
            else if (Target is Array array) array.SetValue(value, Index);
            else ((IList)Target)[Index] = value;
        }
    }

    /// <summary>A settable field or property, found by exact name.</summary>
    internal sealed class Member
    {
        private readonly FieldInfo? _field;
        private readonly PropertyInfo? _property;

        /// <summary>
        /// Make passes exactly one of the two, so Set can choose by testing the field alone.
        /// </summary>
        private Member(FieldInfo? field, PropertyInfo? property)
        {
            _field = field;
            _property = property;
            Type = field?.FieldType ?? property!.PropertyType;
        }

        public Type Type { get; }

        public void Set(object target, object? value)
        {
            if (_field is not null) _field.SetValue(target, value);
            else _property!.SetValue(target, value);
        }

        public static Member? Find(Type type, string name) => Members.Find(type, name);

        /// <summary>
        /// Looks for a field first, then a property. Readonly and const fields, indexers and
        /// properties without a public setter count as absent, and the null result becomes the
        /// caller's "no settable member" error.
        /// </summary>
        internal static Member? Make(Type type, string name)
        {
            var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
            if (f is not null && !f.IsInitOnly && !f.IsLiteral) return new Member(f, null);
            var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            if (p is not null && p.CanWrite && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) return new Member(null, p);
            return null;
        }
    }

    private static class Members
    {
        /// <summary>
        /// Shared by all builders, hence the lock around each use. A failed lookup is stored as
        /// null too, so the same wrong name goes through reflection only once.
        /// </summary>
        private static readonly Dictionary<(Type, string), Member?> s_cache = new();
        private static readonly object s_gate = new();

        public static Member? Find(Type type, string name)
        {
            lock (s_gate)
            {
                if (!s_cache.TryGetValue((type, name), out var m)) s_cache[(type, name)] = m = Member.Make(type, name);
                return m;
            }
        }
    }
}
