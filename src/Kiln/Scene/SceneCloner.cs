using System.Collections;
using System.Reflection;

namespace Kiln;

/// <summary>Pairs each object and component of a template tree with its clone, for remapping references.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object template, object clone) => _map[template] = clone;

    /// <summary>The clone of a reference into the template tree; any other reference is returned as is.</summary>
    public object? Remap(object? reference) =>
        reference is not null && _map.TryGetValue(reference, out var clone) ? clone : reference;
}

/// <summary>
/// Clones a template object with its descendants and components. The clone tree is built detached, every
/// component is made with its parameterless constructor (so its private state starts fresh) and then
/// copies its settings from the template; only then is the tree attached, which runs the lifecycle of the
/// components that are active.
/// </summary>
internal static class SceneCloner
{
    public static SceneObject Clone(SceneObject template, SceneObject? parent, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot clone the destroyed object '{template.Name}'");
        }
        var map = new CloneMap();
        var pairs = new List<(Component Template, Component Clone)>();
        var root = BuildDetached(template, template.Engine, map, pairs);
        foreach (var (source, clone) in pairs)
        {
            clone.CopySettingsFrom(source, map);
        }
        root.Reparent(parent, worldPositionStays ? template.Transform.LocalToWorldMatrix : null);
        return root;
    }

    private static SceneObject BuildDetached(SceneObject template, Engine engine, CloneMap map,
        List<(Component, Component)> pairs)
    {
        var transform = (Transform)CreateInstance(template.Transform.GetType());
        var clone = new SceneObject(engine, template.Name, transform, attach: false);
        clone.SetActiveSelfSilently(template.ActiveSelf);
        clone.PersistsAcrossScenes = template.PersistsAcrossScenes;
        map.Add(template, clone);
        map.Add(template.Transform, clone.Transform);
        pairs.Add((template.Transform, clone.Transform));
        foreach (var component in template.ComponentList)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }
            var copy = (Component)CreateInstance(component.GetType());
            copy.SetEnabledSilently(component.Enabled);
            copy.Attach(clone);
            clone.ComponentList.Add(copy);
            map.Add(component, copy);
            pairs.Add((component, copy));
        }
        foreach (var child in template.ChildList)
        {
            if (child.IsDestroyed)
            {
                continue;
            }
            var childClone = BuildDetached(child, engine, map, pairs);
            childClone.ParentInternal = clone;
            clone.ChildList.Add(childClone);
        }
        return clone;
    }

    private static object CreateInstance(Type type) =>
        Activator.CreateInstance(type, nonPublic: true) ??
        throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be cloned");
}

/// <summary>
/// The default settings copy of a clone: public instance fields and fields marked
/// <see cref="SettingAttribute"/>, through the whole class chain below <see cref="Component"/>. References
/// into the template tree point to their clones; lists and arrays are copied element by element;
/// delegates (event subscriptions) are not copied; other references are shared.
/// </summary>
internal static class ComponentSettingsCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = [];
    private static readonly Lock s_lock = new();

    public static void Copy(Component template, Component clone, CloneMap map)
    {
        foreach (var field in FieldsOf(template.GetType()))
        {
            field.SetValue(clone, CopyValue(field.GetValue(template), map));
        }
    }

    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.Remap(value);
            case Array array:
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                {
                    arrayCopy.SetValue(CopyValue(arrayCopy.GetValue(i), map), i);
                }
                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    listCopy.Add(CopyValue(item, map));
                }
                return listCopy;
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_lock)
        {
            if (s_fields.TryGetValue(type, out var cached))
            {
                return cached;
            }
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var isSetting = field.IsPublic || field.IsDefined(typeof(SettingAttribute));
                    if (isSetting && !typeof(Delegate).IsAssignableFrom(field.FieldType) && !field.IsInitOnly)
                    {
                        fields.Add(field);
                    }
                }
            }
            var result = fields.ToArray();
            s_fields[type] = result;
            return result;
        }
    }
}
