/*
 * Turns a template GameObject into a live copy in two passes. CopyStructure first creates the
 * objects and components and records each source with its copy in a map; CopyFields then fills the
 * component fields through CopyValue, which looks references up in that map. The map has to be
 * complete before the second pass, since a field may point at an object later in the tree. Only
 * after that does the copy get its parent or scene, and its components are announced to the
 * runtime last.
 */
using System.Collections;
using System.Reflection;

namespace Platform.Scenes;

/// <summary>Marks a component field that copies of a template do not take over (caches, handles).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>A field value that knows how to copy itself for a template copy, remapping references.</summary>
public interface ITemplateCopyable
{
    /// <summary>
    /// The result is stored in the copy as it is, so pass each held value that may refer into the
    /// tree through remap.
    /// </summary>
    object CopyForTemplate(Func<object?, object?> remap);
}

/// <summary>
/// Deep copies of object trees: every object, its transform values and its components, with each
/// component field copied; references to objects and components inside the copied tree point at
/// their copies, references outside it stay. Lists and arrays are copied element by element, so a
/// copy never shares a list with its template.
/// </summary>
internal static class TemplateCopier
{
    /// <summary>
    /// DeclaredOnly fits the walk in CopyFields, which visits each base class itself: private base
    /// fields are reached and no field is copied twice.
    /// </summary>
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays)
        => Instantiate(template, parent, worldPositionStays, out _);

    public static GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays,
        out Dictionary<EngineObject, EngineObject> map)
    {
        if (!EngineObject.IsAlive(template)) throw new ArgumentException("The template has been destroyed.");
        var runtime = Runtime.Current;
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(template, map);
        // A local function can't capture an out parameter, hence this second variable for the same
        // map.
        var remapTable = map;
        object? Remap(object? value) => CopyValue(value, remapTable);
        foreach (var (source, target) in map)
            if (source is Component c) CopyFields(c, (Component)target, Remap);

        // Used only with a parent and worldPositionStays. Without rotation or scale, a template at
        // world x = 11 stays at 11 under a parent at x = 5, while its local x = 1 would put it at
        // 6.
        var sourceWorldPos = template.Transform.Position;
        var sourceWorldRot = template.Transform.Rotation;
        copy.IsTemplateRoot = false;
        if (parent != null)
        {
            copy.Transform.AttachToParent(parent);
            if (worldPositionStays)
            {
                copy.Transform.Position = sourceWorldPos;
                copy.Transform.Rotation = sourceWorldRot;
            }
        }
        else runtime.Scenes.AdoptNewRoot(copy);

        foreach (var go in Runtime.Subtree(copy))
            foreach (var c in go.componentList)
                if (c is not Transform) runtime.OnComponentAdded(c, deferAwake: true);
        runtime.Reconcile(copy, wasLive: false);
        return copy;
    }

    /// <summary>
    /// Destroyed components and children are skipped and get no map entry, so a field that refers
    /// to one keeps pointing at the source.
    /// </summary>
    private static GameObject CopyStructure(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType())!;
        var copy = GameObject.CreateDetached(source.Name, transform);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSilently(source.ActiveSelf);
        transform.CopyLocalValuesFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = transform;
        foreach (var c in source.componentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            clone.Attach(copy);
            copy.componentList.Add(clone);
            // Set here because the field pass stops at Behaviour and never reaches its own state.
            if (c is Behaviour b) ((Behaviour)clone).SetEnabledSilently(b.Enabled);
            map[c] = clone;
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyStructure(child.GameObject, map);
            childCopy.IsTemplateRoot = false;
            childCopy.Transform.AttachToParent(transform);
        }
        return copy;
    }

    private static void CopyFields(Component source, Component target, Func<object?, object?> remap)
    {
        for (var type = source.GetType(); type != null && !IsPlatformBase(type); type = type.BaseType)
        {
            foreach (var field in type.GetFields(Fields))
            {
                // A skipped field keeps what the clone's constructor gave it.
                if (field.IsDefined(typeof(NotCopiedAttribute)) || field.IsLiteral) continue;
                if (field.Name.Contains("k__BackingField") && field.FieldType.IsAssignableTo(typeof(Delegate))) continue;
                field.SetValue(target, remap(field.GetValue(source)));
            }
        }
    }

    private static bool IsPlatformBase(Type t)
        => t == typeof(Transform) || t == typeof(Behaviour) || t == typeof(Component) || t == typeof(EngineObject) || t == typeof(object);

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject e: return map.TryGetValue(e, out var mapped) ? mapped : e;
            case string: return value;
            case ITemplateCopyable c: return c.CopyForTemplate(v => CopyValue(v, map));
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            // Matches List<T> itself only; a class derived from it falls to the default case.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            // Numbers and structs arrive boxed and are copied by SetValue; any other object, such
            // as a dictionary, is shared with the template.
            default: return value;
        }
    }
}
