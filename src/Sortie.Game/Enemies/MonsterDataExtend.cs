/*
 * Turns bracketed text cells into typed lists, vectors and colours, and puts transforms back to
 * neutral values. Text goes through Pieces, which separates an absent cell (null) from an empty
 * one (no items); the list parsers then convert each piece, and the vector and colour readers
 * build on the float list. Numbers are read in the invariant culture, so the device's language
 * cannot change the decimal sign. A malformed number throws out of the parser.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sortie.Framework;

namespace Sortie.Game.Enemies;

/// <summary>
/// Parsers of list-valued text cells ("[1,2,3]": the first and last characters are dropped and the rest
/// split at a separator) and transform resets.
/// </summary>
public static class MonsterDataExtend
{
    /// <summary>
    /// Null or empty text gives null, while "[]" or a single character gives an empty array, so
    /// callers can tell the two apart.
    /// </summary>
    private static string[]? Pieces(string? text, char split)
    {
        if (string.IsNullOrEmpty(text)) return null;
        string inner = text.Length >= 2 ? text.Substring(1, text.Length - 2) : "";
        // A cell with nothing between its brackets is an empty list, not one empty number.
        return inner.Trim().Length == 0 ? [] : inner.Split(split);
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Spaces around a number are accepted, so "[1, 2]" gives 1 and 2; an empty piece, as in
    /// "[1,,2]", throws.
    /// </summary>
    public static List<int>? GetIntList(string? text)
    {
        var p = Pieces(text, ',');
        if (p is null) return null;
        var list = new List<int>(p.Length);
        foreach (var s in p) list.Add(int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));
        return list;
    }

    public static List<uint>? GetUIntList(string? text)
    {
        var p = Pieces(text, ',');
        if (p is null) return null;
        var list = new List<uint>(p.Length);
        foreach (var s in p) list.Add(uint.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));
        return list;
    }

    public static List<float>? GetFloatList(string? text, char split = ',')
    {
        var p = Pieces(text, split);
        if (p is null) return null;
        var list = new List<float>(p.Length);
        foreach (var s in p) list.Add(F(s));
        return list;
    }

    /// <summary>
    /// Pieces are kept untrimmed: "[a, b]" gives "a" and " b".
    /// </summary>
    public static List<string>? GetStringList(string? text, char split = ',')
    {
        var p = Pieces(text, split);
        return p is null ? null : new List<string>(p);
    }

    /// <summary>
    /// Null or empty text gives zero; any other cell must hold at least two numbers, as both are
    /// indexed unchecked.
    /// </summary>
    public static Vector2 GetVector2(string? text)
    {
        var l = GetFloatList(text);
        return l is null ? Vector2.Zero : new Vector2(l[0], l[1]);
    }

    public static Vector2 GetVector2(List<float> list) => new(list[0], list[1]);

    public static Vector3 GetVector3(string? text, int index = 0, char split = ',')
    {
        var l = GetFloatList(text, split);
        return GetVector3(l, index, split);
    }

    /// <summary>
    /// The list is read as consecutive triples and index picks one: index 1 takes items 3 to 5 and
    /// so needs six items. A null or too short list gives zero.
    /// </summary>
    public static Vector3 GetVector3(List<int>? list, int index = 0, char split = ',')
    {
        if (list is null || list.Count <= 2 || list.Count < 3 * index + 3) return Vector3.Zero;
        return new Vector3(list[3 * index], list[3 * index + 1], list[3 * index + 2]);
    }

    public static Vector3 GetVector3(List<float>? list, int index = 0, char split = ',')
    {
        if (list is null || list.Count <= 2 || list.Count < 3 * index + 3) return Vector3.Zero;
        return new Vector3(list[3 * index], list[3 * index + 1], list[3 * index + 2]);
    }

    /// <summary>
    /// Channels are written 0 to 255 and scaled to 0 to 1: "[255,51,0]" gives (1, 0.2, 0) with
    /// alpha 1, since a missing fourth number means opaque.
    /// </summary>
    public static Color GetColor(string? text)
    {
        var l = GetFloatList(text);
        if (l is null) return new Color(0, 0, 0, 1);
        return new Color(l[0] / 255f, l[1] / 255f, l[2] / 255f, l.Count > 3 ? l[3] / 255f : 1f);
    }

    /// <summary>
    /// Unlike the text overload, fewer than three channels give opaque black here.
    /// </summary>
    public static Color GetColor(List<int>? list)
    {
        if (list is null || list.Count < 3) return new Color(0, 0, 0, 1);
        return new Color(list[0] / 255f, list[1] / 255f, list[2] / 255f, list.Count > 3 ? list[3] / 255f : 1f);
    }

    /// <summary>
    /// Whole numbers above 16777216 may be rounded, as a float holds 24 significant bits.
    /// </summary>
    public static List<float> ToFloatList(List<uint> list)
    {
        var r = new List<float>(list.Count);
        foreach (var v in list) r.Add(v);
        return r;
    }

    public static List<List<float>> ToFloatList(List<List<uint>> list)
    {
        var r = new List<List<float>>(list.Count);
        foreach (var v in list) r.Add(ToFloatList(v));
        return r;
    }

    /// <summary>
    /// Null items stay null, so positions match the source list.
    /// </summary>
    public static List<string?>? ToStringList(System.Collections.IList? list)
    {
        if (list is null) return null;
        var r = new List<string?>(list.Count);
        foreach (var v in list) r.Add(v is null ? null : Convert.ToString(v, CultureInfo.InvariantCulture));
        return r;
    }

    public static T? ToObject<T>(string text) => JsonSerializer.Deserialize<T>(text);

    public static void Reset(Transform t)
    {
        t.localPosition = Vector3.Zero;
        t.localEulerAngles = Vector3.Zero;
        t.localScale = Vector3.One;
    }

    /// <summary>
    /// Leaves localScale as it is, for transforms whose size must survive the reset.
    /// </summary>
    public static void ResetNoScale(Transform t)
    {
        t.localPosition = Vector3.Zero;
        t.localEulerAngles = Vector3.Zero;
    }
}
