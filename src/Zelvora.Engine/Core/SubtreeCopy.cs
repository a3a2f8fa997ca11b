using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zelvora.Engine.Core;

/// <summary>
/// Copies a subtree for <see cref="SceneObject.Instantiate"/>. Components are copied field by field; lists and arrays
/// get their own instance before <see cref="Component.OnCloned"/> runs, so a copy never edits its template's collection,
/// and once the whole subtree exists every field, list or array entry that refers to an object or component inside it
/// is pointed at its copy. Anything else a component owns is its <see cref="Component.OnCloned"/> job.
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

    /// <summary>Gives a fresh shallow copy its own lists and arrays.</summary>
    public static void OwnCollections(Component clone)
    {
        foreach (var f in FieldsOf(clone.GetType()))
        {
            switch (f.GetValue(clone))
            {
                case Array a:
                    f.SetValue(clone, a.Clone());
                    break;
                case IList list when IsList(list.GetType(), out _):
                    var own = (IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var item in list) own.Add(item);
                    f.SetValue(clone, own);
                    break;
            }
        }
    }

    private static void RemapFields(Component clone, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var f in FieldsOf(clone.GetType()))
        {
            switch (f.GetValue(clone))
            {
                case null:
                    break;
                case Array a when !IsPlainData(a.GetType().GetElementType()!):
                    for (int i = 0; i < a.Length; i++)
                    {
                        if (a.GetValue(i) is { } item) a.SetValue(Map(item, a.GetType().GetElementType()!, objects, components), i);
                    }
                    break;
                case Array:
                    break;
                case IList list when IsList(list.GetType(), out var itemType) && !IsPlainData(itemType):
                    for (int i = 0; i < list.Count; i++)
                    {
                        if (list[i] is { } item) list[i] = Map(item, itemType, objects, components);
                    }
                    break;
                case IList:
                    break;
                case var value:
                    var mapped = Map(value, f.FieldType, objects, components);
                    if (!ReferenceEquals(mapped, value)) f.SetValue(clone, mapped);
                    break;
            }
        }
    }

    private static object Map(object value, Type declared, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components) => value switch
    {
        SceneObject o when objects.TryGetValue(o, out var copy) => copy,
        Component c when components.TryGetValue(c, out var copy) && declared.IsInstanceOfType(copy) => copy,
        _ => value,
    };

    private static bool IsPlainData(Type t) => t.IsValueType || t == typeof(string);

    private static bool IsList(Type t, out Type itemType)
    {
        itemType = typeof(object);
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(List<>)) return false;
        itemType = t.GetGenericArguments()[0];
        return true;
    }

    // Instance fields of the component's own classes that can hold references or collections; the engine's bookkeeping
    // on Component and Behaviour is reset by CloneFor instead.
    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (MayHoldReference(f.FieldType)) fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    private static bool MayHoldReference(Type t)
        => typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(object)
            || t.IsArray || IsList(t, out _) || t.IsInterface || (t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t));
}
