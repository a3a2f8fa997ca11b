using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zelvora.Engine.Core;

/// <summary>
/// Copies a subtree for <see cref="SceneObject.Instantiate"/>. Components are copied field by field; a field that refers to
/// an object or component inside the subtree is pointed at its copy, and lists and arrays get their own instance so a copy
/// never edits its template's collection. Anything else a component owns is its <see cref="Component.OnCloned"/> job.
/// </summary>
internal static class SubtreeCopy
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static SceneObject Copy(SceneObject root)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var copy = root.CloneShape(objects, components);
        foreach (var clone in components.Values) RemapFields(clone, objects, components);
        foreach (var clone in components.Values) clone.ResolveReferences(objects);
        return copy;
    }

    private static void RemapFields(Component clone, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var f in FieldsOf(clone.GetType()))
        {
            var value = f.GetValue(clone);
            if (value == null) continue;
            var mapped = Map(value, f.FieldType, objects, components);
            if (!ReferenceEquals(mapped, value)) f.SetValue(clone, mapped);
        }
    }

    private static object Map(object value, Type declared, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case SceneObject o:
                return objects.TryGetValue(o, out var oc) ? oc : o;
            case Component c:
                return components.TryGetValue(c, out var cc) && declared.IsInstanceOfType(cc) ? cc : c;
            case Array a when a.GetType().GetElementType() is { } element:
                var array = (Array)a.Clone();
                if (IsReference(element))
                {
                    for (int i = 0; i < array.Length; i++)
                    {
                        if (array.GetValue(i) is { } item) array.SetValue(Map(item, element, objects, components), i);
                    }
                }
                return array;
            case IList list when IsGenericList(value.GetType(), out var itemType):
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(item != null && IsReference(itemType) ? Map(item, itemType, objects, components) : item);
                return copy;
            default:
                return value;
        }
    }

    private static bool IsReference(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(object);

    private static bool IsGenericList(Type t, out Type itemType)
    {
        itemType = typeof(object);
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(List<>)) return false;
        itemType = t.GetGenericArguments()[0];
        return true;
    }

    // Instance fields of the component's own classes; the engine's bookkeeping on Component and Behaviour is reset by CloneFor.
    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (NeedsMapping(f.FieldType)) fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    private static bool NeedsMapping(Type t)
        => IsReference(t) || t.IsArray || IsGenericList(t, out _) || t.IsInterface || t.IsAbstract;
}
