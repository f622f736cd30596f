/*
 * Gives the round-trip and fuzz tests objects with varied content. Fill sets each public instance
 * field to what Value returns for its type, and Value calls back into Fill for nested records.
 * Values depend only on the Random passed in and the order of fields, so the same seed and type
 * give the same object.
 */
using System.Collections;
using System.Reflection;

namespace Sortie.Protocol.Tests;

/// <summary>Fills catalogue objects with reproducible random values, walking public fields.</summary>
internal static class Filler
{
    /// <summary>
    /// Covers the cases that strain the text codec: no text, characters of two, three and four
    /// UTF-8 bytes, a length above 127 and a line break.
    /// </summary>
    private static readonly string[] Texts = ["", "a", "héllo", "机甲出击", "😀 emoji", new string('z', 200), "line\nbreak"];

    public static T Fill<T>(T target, Random random, int depth = 0) where T : notnull
    {
        foreach (var field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            field.SetValue(target, Value(field.FieldType, random, depth));
        }
        return target;
    }

    public static object Value(Type type, Random random, int depth)
    {
        if (type == typeof(byte)) return (byte)random.Next(256);
        if (type == typeof(sbyte)) return (sbyte)random.Next(-128, 128);
        if (type == typeof(bool)) return random.Next(2) == 1;
        if (type == typeof(ushort)) return (ushort)random.Next(65536);
        if (type == typeof(short)) return (short)random.Next(-32768, 32768);
        // The upper bound is exclusive, so 1L << 32 lets uint.MaxValue occur.
        if (type == typeof(uint)) return (uint)random.NextInt64(0, 1L << 32);
        if (type == typeof(int)) return random.Next(int.MinValue, int.MaxValue);
        // NextInt64 gives at most 63 bits. Doubling it and adding a random low bit reaches the
        // upper half of the range as well.
        if (type == typeof(ulong)) return (ulong)random.NextInt64() * 2 + (ulong)random.Next(2);
        if (type == typeof(long)) return random.NextInt64(long.MinValue, long.MaxValue);
        if (type == typeof(string)) return Texts[random.Next(Texts.Length)];
        if (type == typeof(byte[]))
        {
            var bytes = new byte[random.Next(4)];
            random.NextBytes(bytes);
            return bytes;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            // Below depth 2 lists stay empty, which ends the recursion for records that contain
            // lists of themselves.
            int count = depth > 2 ? 0 : random.Next(4);
            for (int i = 0; i < count; i++)
            {
                list.Add(Value(type.GetGenericArguments()[0], random, depth + 1));
            }
            return list;
        }
        // Whatever is left is taken as a record, so it needs a parameterless constructor. A new
        // primitive field type needs its own case above.
        return Fill(Activator.CreateInstance(type)!, random, depth + 1);
    }
}
