using System.Collections;
using System.Reflection;

namespace Sortie.LocalServer.Game;

/// <summary>
/// Finds a null where a stored document must hold a value: a file edited by hand or cut short can
/// parse as JSON and still lack a list or a record, which would fail later, deep inside a handler.
/// </summary>
internal static class StoredGraph
{
    /// <summary>The path of the first null text, list, dictionary or record; null when there is none.</summary>
    public static string? FirstNull(object root) => Walk(root, "$", 0);

    private static string? Walk(object value, string path, int depth)
    {
        if (depth > 16)
        {
            return path + " (nested too deep)";
        }
        switch (value)
        {
            case string:
                return null;
            case IDictionary dictionary:
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (entry.Value == null)
                    {
                        return $"{path}[{entry.Key}]";
                    }
                    if (Walk(entry.Value, $"{path}[{entry.Key}]", depth + 1) is { } found)
                    {
                        return found;
                    }
                }
                return null;
            case IList list:
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] == null)
                    {
                        return $"{path}[{i}]";
                    }
                    if (Walk(list[i]!, $"{path}[{i}]", depth + 1) is { } found)
                    {
                        return found;
                    }
                }
                return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return null;
        }
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (Member(field.FieldType, field.GetValue(value), $"{path}.{field.Name}", depth) is { } found)
            {
                return found;
            }
        }
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length == 0 && property.CanWrite
                && Member(property.PropertyType, property.GetValue(value), $"{path}.{property.Name}", depth) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static string? Member(Type type, object? value, string path, int depth)
    {
        if (type.IsValueType)
        {
            return null;
        }
        return value == null ? path : Walk(value, path, depth + 1);
    }
}
