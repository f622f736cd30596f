/*
 * Turns a component type and a member name into compiled delegates that read and write that
 * member. Find looks the pair up in a static cache and calls Make on a miss; Make checks the
 * member by reflection, then compiles a getter and a setter. Just one pair of delegates is set,
 * float or Color, so a caller must check isColor before choosing which methods to use.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Sortie.Framework.Animation;

/// <summary>
/// Compiled access to a public float or <see cref="Color"/> field or settable property of a component
/// type, so animators drive it every frame without reflection or boxing. Made once per (type, member)
/// and shared by every animator.
/// </summary>
internal sealed class ComponentMember
{
    /// <summary>
    /// Failures are cached too, as a null accessor with its reason, so a bad member name costs
    /// reflection once and later lookups return the same text.
    /// </summary>
    private static readonly Dictionary<(Type, string), (ComponentMember?, string)> s_cache = new();
    private static readonly object s_gate = new();

    private readonly Func<Component, float>? _getFloat;
    private readonly Action<Component, float>? _setFloat;
    private readonly Func<Component, Color>? _getColor;
    private readonly Action<Component, Color>? _setColor;

    private ComponentMember(Type componentType, string name, bool isColor, Delegate getter, Delegate setter)
    {
        this.componentType = componentType;
        this.name = name;
        this.isColor = isColor;
        if (isColor)
        {
            _getColor = (Func<Component, Color>)getter;
            _setColor = (Action<Component, Color>)setter;
        }
        else
        {
            _getFloat = (Func<Component, float>)getter;
            _setFloat = (Action<Component, float>)setter;
        }
    }

    public Type componentType { get; }
    public string name { get; }
    public bool isColor { get; }

    /// <summary>
    /// The component must be of componentType or derived from it, because the delegate casts it and
    /// throws InvalidCastException otherwise. The delegate is null when isColor is true.
    /// </summary>
    public float GetFloat(Component c) => _getFloat!(c);
    public void SetFloat(Component c, float v) => _setFloat!(c, v);
    public Color GetColor(Component c) => _getColor!(c);
    public void SetColor(Component c, Color v) => _setColor!(c, v);

    /// <summary>
    /// The accessor of <paramref name="member"/> on <paramref name="type"/>, or null with
    /// <paramref name="problem"/> saying why it cannot be animated.
    /// </summary>
    public static ComponentMember? Find(Type type, string member, out string problem)
    {
        // Held while Make runs, so two threads asking for the same new pair compile it once and
        // share the result.
        lock (s_gate)
        {
            if (!s_cache.TryGetValue((type, member), out var entry))
            {
                var made = Make(type, member, out var why);
                s_cache[(type, member)] = entry = (made, why);
            }
            problem = entry.Item2;
            return entry.Item1;
        }
    }

    private static ComponentMember? Make(Type type, string member, out string problem)
    {
        problem = "";
        Type valueType;
        // A public field is tried first; properties are searched when no field has this exact,
        // case-sensitive name.
        FieldInfo? field = type.GetField(member, BindingFlags.Instance | BindingFlags.Public);
        PropertyInfo? property = null;
        if (field is not null)
        {
            if (field.IsInitOnly || field.IsLiteral)
            {
                problem = $"{type.Name}.{member} is read-only";
                return null;
            }
            valueType = field.FieldType;
        }
        else
        {
            property = FindProperty(type, member);
            if (property is null)
            {
                problem = $"{type.Name} has no public field or property '{member}'";
                return null;
            }
            if (property.SetMethod is not { IsPublic: true } || property.GetMethod is null)
            {
                problem = $"{type.Name}.{member} cannot be both read and set";
                return null;
            }
            valueType = property.PropertyType;
        }
        // The types must match exactly, with no conversion: an int or double member is refused,
        // since the delegates below are typed for float or Color.
        if (valueType != typeof(float) && valueType != typeof(Color))
        {
            problem = $"{type.Name}.{member} is {Describe(valueType)}; only float and Color members can be animated";
            return null;
        }

        // Compiled once: an assignment through a typed cast, the same code a hand-written setter would be.
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(valueType, "v");
        // The delegates take the base Component so that one delegate type fits every component;
        // the cast to the real type happens inside them.
        var typed = Expression.Convert(c, type);
        MemberExpression access = field is not null ? Expression.Field(typed, field) : Expression.Property(typed, property!);
        bool isColor = valueType == typeof(Color);
        var getterType = isColor ? typeof(Func<Component, Color>) : typeof(Func<Component, float>);
        var setterType = isColor ? typeof(Action<Component, Color>) : typeof(Action<Component, float>);
        var getter = Expression.Lambda(getterType, access, c).Compile();
        // The assignment expression yields the assigned value, which the Action type discards.
        var setter = Expression.Lambda(setterType, Expression.Assign(access, v), c, v).Compile();
        return new ComponentMember(type, member, isColor, getter, setter);
    }

    // The most derived public instance property of that name (a "new" property hides the base one).
    private static PropertyInfo? FindProperty(Type type, string member)
    {
        PropertyInfo? best = null;
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.Name != member || p.GetIndexParameters().Length != 0) continue;
            // Reflection can list both a hiding property and the hidden one. If a base has a float
            // alpha and a derived type declares a new Color alpha, the derived one wins in either
            // order: it replaces the base one, or is kept when the base one comes later.
            if (best is null || p.DeclaringType!.IsSubclassOf(best.DeclaringType!)) best = p;
        }
        return best;
    }

    /// <summary>
    /// Gives the C# keywords for error text, where Type.Name would say "Single" for float.
    /// </summary>
    internal static string Describe(Type t) =>
        t == typeof(float) ? "float" : t == typeof(int) ? "int" : t == typeof(bool) ? "bool" : t == typeof(double) ? "double"
        : t == typeof(string) ? "string" : t.Name;
}
