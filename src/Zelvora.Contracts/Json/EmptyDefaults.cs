using System.Text.Json.Serialization.Metadata;

namespace Zelvora.Contracts;

/// <summary>
/// Keeps every text, nested record and array of a record present: a JSON null never replaces the empty default
/// when reading, and a field someone set to null is written as its empty form.
/// </summary>
internal static class EmptyDefaults
{
    public static void Apply(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        foreach (var property in typeInfo.Properties)
        {
            var type = property.PropertyType;
            if (type.IsValueType)
            {
                continue;
            }

            var empty = EmptyFactory(type);
            if (empty is null)
            {
                continue;
            }

            var get = property.Get;
            var set = property.Set;
            if (get is not null)
            {
                property.Get = owner => get(owner) ?? empty();
            }

            if (set is not null)
            {
                property.Set = (owner, value) =>
                {
                    if (value is not null)
                    {
                        set(owner, value);
                    }
                };
            }
        }
    }

    private static Func<object>? EmptyFactory(Type type)
    {
        if (type == typeof(string))
        {
            return static () => "";
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            return () => Array.CreateInstance(element, 0);
        }

        if (type == typeof(object) || type.GetConstructor(Type.EmptyTypes) is null)
        {
            return null;
        }

        return () => Activator.CreateInstance(type)!;
    }
}
