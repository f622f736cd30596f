/*
 * Turns JSON text into clips and controllers by walking the parsed document with small readers
 * that check values as they take them. A state's inline clip goes through the same ReadClip as a
 * standalone clip, while a clip path goes back to the resource service. ReadClip hands curves to
 * ReadChannels, which adds one channel, or four for a colour member, and leaves key sorting and
 * tangents to the AnimationCurve constructor. A place string such as "clip.curves[2].keys[0]"
 * grows on the way down so that Fail can say where a value was refused.
 */
using System.Globalization;
using System.Text.Json;

namespace Sortie.Framework.Animation;

/// <summary>
/// Reads ".clip.json" clips and ".controller.json" controllers (formats in docs/animation.md).
/// The run's resources register them at start; <see cref="Register"/> adds them to another service.
/// </summary>
public static class AnimationLoaders
{
    /// <summary>
    /// The loaders hold no state, so services that get their own instances share nothing.
    /// </summary>
    public static void Register(ResourceService resources)
    {
        resources.AddLoader(new ClipLoader());
        resources.AddLoader(new ControllerLoader());
    }

    /// <summary>Parses a clip from its JSON text; <paramref name="file"/> names it in error messages.</summary>
    public static AnimationClip ParseClip(string json, string file)
    {
        // The document can be disposed on return because the readers copy strings and numbers out
        // of it; a clip that kept a JsonElement would fail when used later.
        using var doc = Parse(json, file);
        return ReadClip(doc.RootElement, file, "clip");
    }

    /// <summary>
    /// Parses a controller; state clips given as paths are loaded through <paramref name="resources"/>
    /// (a clip that cannot be found is logged and its state cannot play).
    /// </summary>
    public static AnimatorController ParseController(string json, string file, ResourceService? resources)
    {
        using var doc = Parse(json, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw Fail(file, "controller", "expected an object");
        var controller = new AnimatorController();
        // A missing or non-string name is passed over, not refused, and the asset keeps the name
        // it was created with. ReadClip does the same.
        if (root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) controller.name = n.GetString()!;
        if (!root.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array)
            throw Fail(file, "controller", "\"states\" must be an array");
        int i = 0;
        foreach (var s in states.EnumerateArray())
        {
            // Built before the checks, so an error about the first state already reads
            // "states[0]".
            string place = $"states[{i++}]";
            if (s.ValueKind != JsonValueKind.Object) throw Fail(file, place, "expected an object");
            string name = String(s, "name", file, place) ?? throw Fail(file, place, "a state needs a \"name\"");
            // FindState answers below zero for an unknown name. Names have to be unique because
            // "default" below refers to a state by name alone.
            if (controller.FindState(name) >= 0) throw Fail(file, place, $"state '{name}' is defined twice");
            AnimationClip? clip = null;
            if (s.TryGetProperty("clip", out var c))
            {
                if (c.ValueKind == JsonValueKind.Object)
                {
                    clip = ReadClip(c, file, place + ".clip");
                    // Only an inline clip borrows the state's name; a clip loaded by path may be
                    // used elsewhere and is left as it came.
                    if (clip.name.Length == 0) clip.name = name;
                }
                else if (c.ValueKind == JsonValueKind.String)
                {
                    string path = c.GetString()!;
                    // With no resource service the result is null as well, so a controller can be
                    // parsed alone: its path states are logged and still added.
                    clip = resources?.Load<AnimationClip>(path);
                    if (clip is null)
                        DebugLog.Error($"{file}: {place}: state '{name}' names missing clip '{path}'; the state cannot play");
                }
                else throw Fail(file, place + ".clip", "expected a clip path or a clip object");
            }
            else DebugLog.Error($"{file}: {place}: state '{name}' has no clip; the state cannot play");
            float speed = Number(s, "speed", file, place) ?? 1f;
            // Null means the file does not say, which AddState receives as something different
            // from an explicit false.
            bool? loop = s.TryGetProperty("loop", out var l) ? Bool(l, file, place + ".loop") : null;
            // Reached with a null clip too, so the state keeps its place and "default" may still
            // name it.
            controller.AddState(name, clip, speed, loop);
        }
        if (root.TryGetProperty("default", out var d))
        {
            string def = d.GetString() ?? "";
            // Has to run after the loop, since the lookup sees only states already added. Without
            // a "default" entry, defaultState is left untouched.
            if (controller.FindState(def) < 0) throw Fail(file, "default", $"default state '{def}' is not one of the states");
            controller.defaultState = def;
        }
        return controller;
    }

    private static JsonDocument Parse(string json, string file) => DataJson.Parse(json, file, "not valid JSON");

    private static AnimationClip ReadClip(JsonElement root, string file, string place)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail(file, place, "expected an object");
        var clip = new AnimationClip();
        if (root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) clip.name = n.GetString()!;
        if (root.TryGetProperty("loop", out var loop)) clip.loop = Bool(loop, file, place + ".loop");
        // When absent, the clip works its length out on request: a last key at 1.5 and an event at
        // 2 give 2 seconds.
        if (Number(root, "length", file, place) is { } len)
        {
            // The length setter takes a negative value to mean "not set", so without this check -3
            // would silently become an automatic length. Zero passes and counts as explicitly set.
            if (len < 0) throw Fail(file, place + ".length", "must not be negative");
            clip.length = len;
        }
        if (root.TryGetProperty("curves", out var curves))
        {
            if (curves.ValueKind != JsonValueKind.Array) throw Fail(file, place + ".curves", "expected an array");
            int i = 0;
            foreach (var c in curves.EnumerateArray()) ReadChannels(clip, c, file, $"{place}.curves[{i++}]");
        }
        if (root.TryGetProperty("events", out var events))
        {
            if (events.ValueKind != JsonValueKind.Array) throw Fail(file, place + ".events", "expected an array");
            int i = 0;
            // Events may be listed in any order: AddEvent sorts them by time and keeps file order
            // among equal times.
            foreach (var e in events.EnumerateArray()) clip.AddEvent(ReadEvent(e, file, $"{place}.events[{i++}]"));
        }
        return clip;
    }

    private static void ReadChannels(AnimationClip clip, JsonElement c, string file, string place)
    {
        if (c.ValueKind != JsonValueKind.Object) throw Fail(file, place, "expected an object");
        string path = String(c, "path", file, place) ?? "";
        string property = String(c, "property", file, place) ?? throw Fail(file, place, "a curve needs a \"property\"");
        // An empty component name still takes this branch and is refused there. With a component,
        // the property is a free member name and is not looked up in TryProperty's list.
        if (String(c, "component", file, place) is { } component)
        {
            ReadComponentTrack(clip, c, path, component, property, file, place);
            return;
        }
        if (!TryProperty(property, out var kind, out var materialProperty))
            throw Fail(file, place, $"unknown property '{property}'");
        var mode = Tangents(c, file, place);
        if (kind == ClipProperty.Active) mode = TangentMode.Constant; // activity steps, it never blends within a clip
        var list = new List<Keyframe>();
        int i = 0;
        // Keys need not be in time order, as the curve constructor sorts them and keeps equal
        // times in file order. An empty array is accepted and gives a curve that evaluates to 0.
        foreach (var k in Keys(c, file, place).EnumerateArray()) list.Add(ReadKey(k, mode, file, $"{place}.keys[{i++}]"));
        clip.AddChannel(new ClipChannel(path, kind, new AnimationCurve(list.ToArray()), materialProperty));
    }

    // A track of a component's member: numbers drive a float, colours ("#RRGGBB[AA]" or [r, g, b, a])
    // drive a Color as four curves. Whether the member exists and has that type is checked at bind.
    private static void ReadComponentTrack(AnimationClip clip, JsonElement c, string path, string component, string member, string file, string place)
    {
        if (component.Length == 0) throw Fail(file, place + ".component", "is empty");
        if (member.Length == 0) throw Fail(file, place + ".property", "is empty");
        var mode = Tangents(c, file, place);
        var keys = Keys(c, file, place);
        bool isColor = false;
        // The first key settles the type of the whole track. An empty array counts as numbers and
        // becomes one float channel with an empty curve.
        if (keys.GetArrayLength() > 0) isColor = IsColourValue(KeyValue(keys[0], file, place + ".keys[0]"));
        if (!isColor)
        {
            var list = new List<Keyframe>();
            int i = 0;
            foreach (var k in keys.EnumerateArray())
            {
                string kp = $"{place}.keys[{i++}]";
                // Caught here so that the message names the mix-up. The opposite case, a number in
                // a colour track, is refused by Colour.
                if (IsColourValue(KeyValue(k, file, kp))) throw Fail(file, kp, "a colour key in a track of numbers");
                list.Add(ReadKey(k, mode, file, kp));
            }
            clip.AddChannel(ClipChannel.ForComponent(path, component, member, ClipProperty.ComponentFloat, new AnimationCurve(list.ToArray())));
            return;
        }
        var r = new List<Keyframe>();
        var g = new List<Keyframe>();
        var b = new List<Keyframe>();
        var a = new List<Keyframe>();
        int n = 0;
        foreach (var k in keys.EnumerateArray())
        {
            string kp = $"{place}.keys[{n++}]";
            // Also protects k[0] below, because only the first key has been through KeyValue so
            // far. A key like [0, "#FF0000", 0, 0] is refused for its length of four.
            if (k.ValueKind == JsonValueKind.Array && k.GetArrayLength() != 2
                || k.ValueKind == JsonValueKind.Object && (k.TryGetProperty("inTangent", out _) || k.TryGetProperty("outTangent", out _)))
                throw Fail(file, kp, "a colour key is [time, colour] or { \"time\", \"value\" } (tangents come from \"tangents\")");
            float time = k.ValueKind == JsonValueKind.Array ? Num(k[0], file, kp)
                : Number(k, "time", file, kp) ?? throw Fail(file, kp, "a key needs a \"time\"");
            var colour = Colour(KeyValue(k, file, kp), file, kp);
            // The four lists get the same time and mode for each key, so the colour's parts stay
            // in step and a "constant" track switches all four at once.
            r.Add(Keyframe.WithModes(time, colour.r, mode, mode));
            g.Add(Keyframe.WithModes(time, colour.g, mode, mode));
            b.Add(Keyframe.WithModes(time, colour.b, mode, mode));
            a.Add(Keyframe.WithModes(time, colour.a, mode, mode));
        }
        // Path, component and member are identical in the four channels; only the property kind
        // tells which part of the colour a curve drives.
        clip.AddChannel(ClipChannel.ForComponent(path, component, member, ClipProperty.ComponentColorR, new AnimationCurve(r.ToArray())));
        clip.AddChannel(ClipChannel.ForComponent(path, component, member, ClipProperty.ComponentColorG, new AnimationCurve(g.ToArray())));
        clip.AddChannel(ClipChannel.ForComponent(path, component, member, ClipProperty.ComponentColorB, new AnimationCurve(b.ToArray())));
        clip.AddChannel(ClipChannel.ForComponent(path, component, member, ClipProperty.ComponentColorA, new AnimationCurve(a.ToArray())));
    }

    /// <summary>
    /// The mode applies to both sides of keys that bring no tangents of their own. Slopes are
    /// computed later by the curve, once neighbours are known: linear keys (0, 0) and (2, 4) get a
    /// slope of 2 between them.
    /// </summary>
    private static TangentMode Tangents(JsonElement c, string file, string place) => String(c, "tangents", file, place) switch
    {
        null or "linear" => TangentMode.Linear,
        "smooth" => TangentMode.ClampedAuto,
        "auto" => TangentMode.Auto,
        "constant" => TangentMode.Constant,
        "free" => TangentMode.Free,
        var t => throw Fail(file, place + ".tangents", $"unknown tangent mode '{t}' (linear, smooth, auto, constant, free)"),
    };

    private static JsonElement Keys(JsonElement c, string file, string place)
    {
        if (!c.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array)
            throw Fail(file, place, "a curve needs \"keys\" (an array)");
        return keys;
    }

    private static Keyframe ReadKey(JsonElement k, TangentMode mode, string file, string kp)
    {
        if (k.ValueKind == JsonValueKind.Array)
        {
            int len = k.GetArrayLength();
            // Three elements are refused because a lone tangent in an array would not say which
            // side it belongs to.
            if (len != 2 && len != 4) throw Fail(file, kp, "a key is [time, value] or [time, value, inTangent, outTangent]");
            // A four-element key uses the file's tangents and ignores the track's mode. Only those
            // two numbers may be infinite, which makes a step; time and value must be finite.
            return len == 2
                ? Keyframe.WithModes(Num(k[0], file, kp), Num(k[1], file, kp), mode, mode)
                : new Keyframe(Num(k[0], file, kp), Num(k[1], file, kp), Num(k[2], file, kp, tangent: true), Num(k[3], file, kp, tangent: true));
        }
        if (k.ValueKind == JsonValueKind.Object)
        {
            var key = new Keyframe(Number(k, "time", file, kp) ?? throw Fail(file, kp, "a key needs a \"time\""),
                Number(k, "value", file, kp) ?? throw Fail(file, kp, "a key needs a \"value\""));
            float? tin = Number(k, "inTangent", file, kp, tangent: true), tout = Number(k, "outTangent", file, kp, tangent: true);
            // The track's mode is packed in only when both tangents are absent, and the curve then
            // overwrites the zeros stored below unless the mode is Free. If just one is given, the
            // other is stored as 0, so "inTangent": 2 alone comes with a flat outTangent.
            if (tin is null && tout is null) key.tangentMode = Keyframe.Pack(mode, mode);
            key.inTangent = tin ?? 0;
            key.outTangent = tout ?? 0;
            return key;
        }
        throw Fail(file, kp, "a key is an array or an object");
    }

    // The value element of a key, for telling numbers from colours.
    private static JsonElement KeyValue(JsonElement k, string file, string kp)
    {
        // Asks only for two elements, enough to reach the value; the exact length is checked by
        // ReadKey (2 or 4) and by the colour loop (2).
        if (k.ValueKind == JsonValueKind.Array)
        {
            if (k.GetArrayLength() < 2) throw Fail(file, kp, "a key is [time, value]");
            return k[1];
        }
        if (k.ValueKind == JsonValueKind.Object)
            return k.TryGetProperty("value", out var v) ? v : throw Fail(file, kp, "a key needs a \"value\"");
        throw Fail(file, kp, "a key is an array or an object");
    }

    /// <summary>
    /// Text counts as a colour only with a leading '#', after any spaces, so a number written as
    /// "0.5" stays a number for Num to parse.
    /// </summary>
    private static bool IsColourValue(JsonElement v) =>
        v.ValueKind == JsonValueKind.Array || v.ValueKind == JsonValueKind.String && v.GetString()!.TrimStart().StartsWith('#');

    private static Color Colour(JsonElement v, string file, string kp)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            if (v.GetString()!.TrimStart().StartsWith('#') && Color.TryParseHex(v.GetString()!, out var c)) return c;
            throw Fail(file, kp, $"'{v.GetString()}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // Three parts get an alpha of 1, so [1, 0.5, 0] reads as (1, 0.5, 0, 1). The parts
            // must be finite but are not checked against a range here.
            return new Color(Num(v[0], file, kp), Num(v[1], file, kp), Num(v[2], file, kp), v.GetArrayLength() == 4 ? Num(v[3], file, kp) : 1f);
        }
        throw Fail(file, kp, "a colour is \"#RRGGBB[AA]\" or [r, g, b] or [r, g, b, a]");
    }

    /// <summary>Reads a channel's property name (see docs/animation.md for the list).</summary>
    public static bool TryProperty(string text, out ClipProperty kind, out string materialProperty)
    {
        // Both outputs are set first, so a false return leaves an empty name. Matching is
        // case-sensitive.
        materialProperty = "";
        kind = default;
        switch (text)
        {
            case "localPosition.x": kind = ClipProperty.PositionX; return true;
            case "localPosition.y": kind = ClipProperty.PositionY; return true;
            case "localPosition.z": kind = ClipProperty.PositionZ; return true;
            case "localEulerAngles.x": kind = ClipProperty.RotationX; return true;
            case "localEulerAngles.y": kind = ClipProperty.RotationY; return true;
            case "localEulerAngles.z": kind = ClipProperty.RotationZ; return true;
            case "localScale.x": kind = ClipProperty.ScaleX; return true;
            case "localScale.y": kind = ClipProperty.ScaleY; return true;
            case "localScale.z": kind = ClipProperty.ScaleZ; return true;
            case "active": kind = ClipProperty.Active; return true;
            case "rootPosition.x": kind = ClipProperty.RootPositionX; return true;
            case "rootPosition.y": kind = ClipProperty.RootPositionY; return true;
            case "rootPosition.z": kind = ClipProperty.RootPositionZ; return true;
            case "rootEulerAngles.x": kind = ClipProperty.RootRotationX; return true;
            case "rootEulerAngles.y": kind = ClipProperty.RootRotationY; return true;
            case "rootEulerAngles.z": kind = ClipProperty.RootRotationZ; return true;
        }
        const string prefix = "material.";
        if (!text.StartsWith(prefix, StringComparison.Ordinal) || text.Length == prefix.Length) return false;
        var rest = text[prefix.Length..];
        int dot = rest.LastIndexOf('.');
        // True only for a non-empty name followed by a dot and one character. For
        // "material.tint.r" the rest is "tint.r", with length 6 and the dot at 4, giving "tint"
        // and red. The last dot is used, so "a.b.r" gives the name "a.b".
        if (dot > 0 && dot == rest.Length - 2)
        {
            switch (rest[^1])
            {
                case 'r': kind = ClipProperty.MaterialColorR; break;
                case 'g': kind = ClipProperty.MaterialColorG; break;
                case 'b': kind = ClipProperty.MaterialColorB; break;
                case 'a': kind = ClipProperty.MaterialColorA; break;
                default: return false;
            }
            materialProperty = rest[..dot];
            return true;
        }
        // A dotted ending that is not a single letter, as in "tint.red", is refused instead of
        // being taken for a float property's name.
        if (rest.Contains('.')) return false;
        kind = ClipProperty.MaterialFloat;
        materialProperty = rest;
        return true;
    }

    private static AnimationEvent ReadEvent(JsonElement e, string file, string place)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(file, place, "expected an object");
        var ev = new AnimationEvent
        {
            time = Number(e, "time", file, place) ?? throw Fail(file, place, "an event needs a \"time\""),
            functionName = String(e, "function", file, place) ?? throw Fail(file, place, "an event needs a \"function\""),
        };
        if (ev.functionName.Length == 0) throw Fail(file, place, "\"function\" is empty");
        // Without an argument the event keeps its defaults, an empty string and zeros, which a
        // handler that takes a parameter then receives.
        if (e.TryGetProperty("argument", out var arg))
        {
            switch (arg.ValueKind)
            {
                case JsonValueKind.String:
                    ev.stringParameter = arg.GetString()!;
                    break;
                case JsonValueKind.Number:
                    // Both numeric fields are filled because the dispatcher picks one by the
                    // handler's parameter type, which is not known here.
                    ev.floatParameter = arg.GetSingle();
                    // The integer is read from the JSON itself first, as going through float would
                    // lose digits: 16777217 would become 16777216. A fraction is not an integer,
                    // so the cast cuts 2.7 to 2.
                    ev.intParameter = arg.TryGetInt32(out int iv) ? iv : (int)ev.floatParameter;
                    break;
                default:
                    throw Fail(file, place + ".argument", "expected a string or a number");
            }
        }
        return ev;
    }

    private static string? String(JsonElement o, string name, string file, string place)
    {
        // Null means absent, which lets callers choose between a default and "?? throw". A JSON
        // null is present and so is refused as not a string.
        if (!o.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fail(file, place + "." + name, "expected a string");
        return v.GetString();
    }

    private static float? Number(JsonElement o, string name, string file, string place, bool tangent = false) =>
        o.TryGetProperty(name, out var v) ? Num(v, file, place + "." + name, tangent) : null;

    private static float Num(JsonElement v, string file, string place, bool tangent = false)
    {
        // The finite check turns away numbers too large for a float, such as 1e99, which could
        // otherwise arrive as infinity.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (v.ValueKind == JsonValueKind.String)
        {
            // Tangents may be written as "inf"/"-inf" for steps.
            var s = v.GetString();
            // "or" joins the two patterns, so the tangent flag guards both spellings. For other
            // numbers these words fall through to the parse below and are refused.
            if (tangent && s is "inf" or "Infinity") return float.PositiveInfinity;
            if (tangent && s is "-inf" or "-Infinity") return float.NegativeInfinity;
            // The invariant culture makes "1.5" read the same on every machine.
            if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f)) return f;
        }
        throw Fail(file, place, "expected a number");
    }

    private static bool Bool(JsonElement v, string file, string place) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(file, place, "expected true or false"),
    };

    /// <summary>
    /// Returns the exception for the caller to throw, so it can stand in "?? throw" and in switch
    /// arms.
    /// </summary>
    private static ResourceException Fail(string file, string place, string message) => new($"{file}: {place}: {message}");

    private sealed class ClipLoader : IAssetLoader
    {
        public Type AssetType => typeof(AnimationClip);

        /// <summary>
        /// Compares the whole double extension, case included; ".json" alone does not match.
        /// </summary>
        public bool Accepts(string extension) => extension == ".clip.json";

        public object Load(ResourceFile file, ResourceService resources) => ParseClip(file.ReadAllText(), file.location);
    }

    private sealed class ControllerLoader : IAssetLoader
    {
        public Type AssetType => typeof(AnimatorController);

        public bool Accepts(string extension) => extension == ".controller.json";

        /// <summary>
        /// The service is passed on so that state clips given as paths load through the same
        /// service as the controller.
        /// </summary>
        public object Load(ResourceFile file, ResourceService resources) => ParseController(file.ReadAllText(), file.location, resources);
    }
}
