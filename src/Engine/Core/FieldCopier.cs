/*
 * Copies object state by reflection. CopyFields walks a cached field list for the type, passes
 * each source value through CloneContext.CopyValue and stores the result in the target. CopyValue
 * calls back into CopyFields for serializable classes, so the two recurse through nested data.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace QiaoKuai.Engine;

/// <summary>Copies the saved state of components and serializable classes field by field.</summary>
internal static class FieldCopier
{
    // Field lists are pure functions of the type, so sharing them between worlds is safe.
    private static readonly ConcurrentDictionary<(Type, Type?), FieldInfo[]> Fields = new();

    public static void Copy(Component source, Component target, CloneContext context) =>
        CopyFields(source, target, context, source.GetType(), typeof(Component));

    public static void CopyFields(object source, object target, CloneContext context, Type type, Type? stopAt = null)
    {
        foreach (var field in SavedFields(type, stopAt))
        {
            field.SetValue(target, context.CopyValue(field.GetValue(source)));
        }
    }

    private static FieldInfo[] SavedFields(Type type, Type? stopAt) => Fields.GetOrAdd((type, stopAt), static key =>
    {
        var list = new List<FieldInfo>();
        // Goes from the derived type towards the base, asking each level for its own fields,
        // because GetFields on a derived type omits private fields declared by its bases.
        for (var t = key.Item1; t is not null && t != key.Item2 && t != typeof(object); t = t.BaseType)
        {
            // Copy passes Component as the stop, which lies above Behaviour; this check keeps
            // Behaviour's own lifecycle fields out of the list.
            if (t == typeof(Behaviour) || t == typeof(Component))
            {
                break;
            }

            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false) || IsPublicAutoPropertyBackingField(t, f))
                {
                    list.Add(f);
                }
            }
        }

        return [.. list];
    });

    private static bool IsPublicAutoPropertyBackingField(Type type, FieldInfo field)
    {
        if (!field.Name.StartsWith('<') || !field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        {
            return false;
        }

        // "<Speed>k__BackingField" yields "Speed"; a property with a private setter then fails the
        // check below and is not copied.
        var name = field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)];
        var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property is { CanRead: true, CanWrite: true } && property.GetMethod!.IsPublic && property.SetMethod!.IsPublic;
    }
}
