using System.Globalization;
using System.Reflection;

namespace Guide.App.Host.Automation;

/// <summary>
/// How scripts name and read things: components by class name in the open scenes, objects by
/// name, path or the field that holds them, fields and properties by name, and values as invariant text (a label or input field is its text, an object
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

    /// <summary>The one component of that class in the open scenes, inactive ones included.</summary>
    public static Component SingleComponent(string className)
    {
        var type = FindComponentType(className) ?? throw new ScriptFailureException($"expected a {className} in the open scene, found none");
        var found = Runtime.Current.AllObjects(includeInactive: true).Select(go => go.GetComponent(type)).OfType<Component>().Take(2).ToList();
        return found.Count switch
        {
            0 => throw new ScriptFailureException($"expected a {className} in the open scene, found none"),
            1 => found[0],
            _ => throw new ScriptFailureException($"expected one {className} in the open scene, found several; PATH:{className}.field names the one on an object"),
        };
    }

    /// <summary>Whether a reference names a field ("Class.field", "PATH:Class.field") rather than an object.</summary>
    public static bool IsFieldReference(string reference) => reference.Contains(':') || (reference.Contains('.') && !reference.Contains('/'));

    /// <summary>
    /// The component and member a field reference names: "Class.field" on the open scene's single
    /// component of that class, "PATH:Class.field" on the object at PATH (of several objects of that
    /// name, the one that has such a component).
    /// </summary>
    public static (Component owner, MemberInfo member) ResolveField(string reference)
    {
        int colon = reference.IndexOf(':');
        string path = colon >= 0 ? reference[..colon] : "", classDotField = reference[(colon + 1)..];
        int dot = classDotField.IndexOf('.');
        if (dot <= 0) throw new ScriptFailureException($"'{reference}' is not Class.field or PATH:Class.field");
        string cls = classDotField[..dot], field = classDotField[(dot + 1)..];
        Component owner;
        if (colon < 0) owner = SingleComponent(cls);
        else
        {
            var type = FindComponentType(cls) ?? throw new ScriptFailureException($"there is no component class {cls}");
            var holders = FindNamed(path);
            if (holders.Count == 0) throw new ScriptFailureException($"expected an object '{path}', found none");
            owner = holders.Select(go => go.GetComponent(type)).OfType<Component>().FirstOrDefault()
                ?? throw new ScriptFailureException($"object '{path}' has no {cls}");
        }
        var member = FindMember(owner.GetType(), field) ?? throw new ScriptFailureException($"{cls} has no field '{field}'");
        return (owner, member);
    }

    /// <summary>
    /// The objects a reference names, shown ones first: by name, by a path of names from any object
    /// ("Canvas/Panel/Button"), or the object held in a field ("PATH:Class.field", "Class.field").
    /// </summary>
    public static IReadOnlyList<GameObject> FindObjects(string reference)
    {
        if (!IsFieldReference(reference)) return FindNamed(reference);
        var (owner, member) = ResolveField(reference);
        return Read(owner, member) switch
        {
            EngineObject e when !EngineObject.IsAlive(e) => [],
            GameObject go => [go],
            Component c => [c.GameObject],
            null => [],
            _ => throw new ScriptFailureException($"'{reference}' holds no object"),
        };
    }

    /// <summary>The first object a reference names (see <see cref="FindObjects"/>).</summary>
    public static GameObject? FindObject(string reference)
    {
        var found = FindObjects(reference);
        return found.Count > 0 ? found[0] : null;
    }

    private static List<GameObject> FindNamed(string nameOrPath)
    {
        var all = Runtime.Current.AllObjects(includeInactive: true);
        var parts = nameOrPath.Split('/', 2);
        var found = parts.Length == 1 ? all.Where(o => o.Name == nameOrPath)
            : all.Where(o => o.Name == parts[0]).Select(o => o.Transform.Find(parts[1])?.GameObject).OfType<GameObject>();
        return found.OrderBy(o => o.ActiveInHierarchy ? 0 : 1).ToList();
    }

    /// <summary>Where an object sits: the names from its root down, as a PATH names it.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (Transform? t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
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
            // Of several objects of that name (a model and its list entry), the one with the component.
            var named = FindObjects(text);
            if (named.Count == 0) throw new FormatException($"there is no object '{text}'");
            return named.Select(go => go.GetComponent(type)).FirstOrDefault(c => c != null) ?? throw new FormatException($"object '{text}' has no {type.Name}");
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
