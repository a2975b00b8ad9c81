using System.Collections;

namespace QiaoKuai.Engine;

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

        // Anything else is a runtime-only helper, not saved state: the copy shares it.
        return value;
    }
}
