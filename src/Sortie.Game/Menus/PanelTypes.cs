/*
 * Scans the assembly of PanelBase once, on first use, and lets MenuScreens.Open turn a class name
 * into a type; an unknown name gives null.
 */
using Sortie.Game.Foundation;

namespace Sortie.Game.Menus;

/// <summary>The client's panel classes by name, as the panel framework names their templates.</summary>
internal static class PanelTypes
{
    private static readonly Dictionary<string, Type> ByName = Build();

    private static Dictionary<string, Type> Build()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in typeof(PanelBase).Assembly.GetTypes())
        {
            // TryAdd keeps the first of two classes that share a simple name, where Add would
            // throw.
            if (!type.IsAbstract && typeof(PanelBase).IsAssignableFrom(type)) map.TryAdd(type.Name, type);
        }
        return map;
    }

    public static Type? Find(string panelClass) => ByName.TryGetValue(panelClass, out var type) ? type : null;
}
