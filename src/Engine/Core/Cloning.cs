using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace QiaoKuai.Engine;

/// <summary>Shared data (meshes, materials, sprites, clips): cloning an object tree shares these, never copies them.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    public override string ToString() => $"{GetType().Name} {Name}";
}

/// <summary>A value that knows how to copy itself when the tree holding it is cloned (event bindings, for one).</summary>
public interface ICloneRemappable
{
    object CloneFor(CloneContext context);
}

/// <summary>
/// The map from original objects and components to their copies while a tree is cloned.
/// References into the copied tree are remapped; references outside it are kept.
/// </summary>
public sealed class CloneContext
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    public T Remap<T>(T original) where T : class => _map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => _map.ContainsKey(original);

    /// <summary>Copies one saved value: references remapped, collections new, serializable classes deep-copied, assets shared.</summary>
    public object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Asset or Delegate:
                return value;
            case SceneObject or Component:
                return Remap(value);
            case ICloneRemappable remappable:
                return remappable.CloneFor(this);
            case Array array:
                {
                    var elementType = array.GetType().GetElementType()!;
                    if (array.Rank != 1)
                    {
                        return array.Clone();
                    }

                    var copy = Array.CreateInstance(elementType, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(CopyValue(array.GetValue(i)), i);
                    }

                    return copy;
                }

            default:
                break;
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
            {
                copy.Add(CopyValue(item));
            }

            return copy;
        }

        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            if (_map.TryGetValue(value, out var existing))
            {
                return existing;
            }

            var copy = Activator.CreateInstance(type)!;
            _map[value] = copy;
            FieldCopier.CopyFields(value, copy, this, type);
            return copy;
        }

        // Anything else (runtime-only helpers) is shared, as the original engine would not save it.
        return value;
    }
}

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
        for (var t = key.Item1; t is not null && t != key.Item2 && t != typeof(object); t = t.BaseType)
        {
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

        var name = field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)];
        var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property is { CanRead: true, CanWrite: true } && property.GetMethod!.IsPublic && property.SetMethod!.IsPublic;
    }
}
