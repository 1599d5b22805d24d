using System.Globalization;
using System.Reflection;

namespace Guide;

/// <summary>
/// How scripts name and read things: components by class name in the open scenes, fields and
/// properties by name, and values as invariant text (a label or input field is its text, an object
/// whether it is shown).
/// </summary>
public static class ScriptValues
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private static readonly Lazy<Dictionary<string, Type>> ComponentTypes = new(() =>
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        // The guide's and the platform's classes first, so their names win over any other assembly's.
        var assemblies = new[] { typeof(ScriptValues).Assembly, typeof(Behaviour).Assembly }
            .Concat(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == typeof(Behaviour).Assembly.GetName().Name)));
        foreach (var assembly in assemblies.Distinct())
            foreach (var t in assembly.GetTypes())
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !types.ContainsKey(t.Name)) types[t.Name] = t;
        return types;
    });

    public static Type? FindComponentType(string name) => ComponentTypes.Value.GetValueOrDefault(name);

    /// <summary>The first component of that class in the open scenes, inactive ones included.</summary>
    public static Component? FindComponent(string className)
    {
        var type = FindComponentType(className);
        if (type == null) return null;
        foreach (var go in Runtime.Current.AllObjects(includeInactive: true))
        {
            var c = go.GetComponent(type);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>An object by name, or by a path of names from a root ("Canvas/Panel/Button").</summary>
    public static GameObject? FindObject(string nameOrPath)
    {
        var all = Runtime.Current.AllObjects(includeInactive: true).ToList();
        if (!nameOrPath.Contains('/'))
            return all.FirstOrDefault(o => o.ActiveInHierarchy && o.Name == nameOrPath) ?? all.FirstOrDefault(o => o.Name == nameOrPath);
        var parts = nameOrPath.Split('/', 2);
        foreach (var root in all.Where(o => o.Name == parts[0]))
        {
            var found = root.Transform.Find(parts[1]);
            if (found != null) return found.GameObject;
        }
        return null;
    }

    public static MemberInfo? FindMember(Type type, string name)
        => (MemberInfo?)type.GetField(name, Members) ?? type.GetProperty(name, Members);

    public static object? Read(object owner, MemberInfo member) => member switch
    {
        FieldInfo f => f.GetValue(owner),
        PropertyInfo p => p.GetValue(owner),
        _ => null,
    };

    public static Type MemberType(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    /// <summary>The text a script compares with: a label's or field's text, an object's shown state, or a value.</summary>
    public static string Describe(object? value)
    {
        switch (value)
        {
            case null: return "null";
            case EngineObject e when !EngineObject.IsAlive(e): return "null";
            case GameObject go: return go.ActiveInHierarchy ? "true" : "false";
            case Component c when TextOf(c) is string text: return text;
            case Component c: return c.GameObject.ActiveInHierarchy ? "true" : "false";
            case bool b: return b ? "true" : "false";
            case float f: return f.ToString("R", CultureInfo.InvariantCulture);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case Vector3 v: return string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})");
            case IFormattable f: return f.ToString(null, CultureInfo.InvariantCulture);
            default: return value.ToString() ?? "";
        }
    }

    /// <summary>A component that shows text (label, input field) has a string property "Text".</summary>
    public static string? TextOf(Component c)
        => c.GetType().GetProperty("Text", BindingFlags.Instance | BindingFlags.Public) is { PropertyType: var t } p && t == typeof(string) ? (string?)p.GetValue(c) ?? "" : null;

    public static bool TrySetText(Component c, string text)
    {
        var p = c.GetType().GetProperty("Text", BindingFlags.Instance | BindingFlags.Public);
        if (p == null || p.PropertyType != typeof(string) || !p.CanWrite) return false;
        p.SetValue(c, text);
        return true;
    }

    /// <summary>Converts a script argument to a parameter or field type.</summary>
    public static object? Convert(string text, Type type)
    {
        if (type == typeof(string)) return text;
        if (type == typeof(bool)) return text switch { "true" => true, "false" => false, _ => throw new FormatException($"'{text}' is not true or false") };
        if (type == typeof(int)) return int.Parse(text, CultureInfo.InvariantCulture);
        if (type == typeof(long)) return long.Parse(text, CultureInfo.InvariantCulture);
        if (type == typeof(float)) return float.Parse(text, CultureInfo.InvariantCulture);
        if (type == typeof(double)) return double.Parse(text, CultureInfo.InvariantCulture);
        if (type.IsEnum) return Enum.Parse(type, text);
        if (type == typeof(GameObject)) return FindObject(text) ?? throw new FormatException($"there is no object '{text}'");
        if (typeof(Component).IsAssignableFrom(type))
        {
            var go = FindObject(text) ?? throw new FormatException($"there is no object '{text}'");
            return go.GetComponent(type) ?? throw new FormatException($"object '{text}' has no {type.Name}");
        }
        if (type == typeof(Vector3))
        {
            var n = text.Trim('(', ')').Split(',').Select(s => float.Parse(s.Trim(), CultureInfo.InvariantCulture)).ToArray();
            if (n.Length != 3) throw new FormatException($"'{text}' is not a vector (x, y, z)");
            return new Vector3(n[0], n[1], n[2]);
        }
        throw new FormatException($"a script cannot give a value of type {type.Name}");
    }
}
