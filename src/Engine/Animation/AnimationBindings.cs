/*
 * Turns weighted curve values into writes on scene properties. Each channel gathers values through
 * Write, and its Apply mixes them and sends the result to a component member, an object's active
 * flag or a TransformTarget. Transform axes are only staged there, so a target's Apply has to run
 * after the Apply of the channels that feed it. Both Apply methods reset their pending state,
 * which leaves the same instances ready for the next frame. Member access goes through reflection,
 * with the lookups cached by type and name.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace QiaoKuai.Engine.Animation;

/// <summary>Reads and writes a public float, double, int or bool property or field as a float.</summary>
internal sealed class MemberAccessor
{
    // Member lookups are pure functions of the type, so sharing them between worlds is safe.
    private static readonly ConcurrentDictionary<(Type, string), MemberAccessor?> Cache = new();

    /// <summary>
    /// Exactly one of these two is set, as For builds the accessor from either a property or a
    /// field; Get and Set rely on that when they dereference the field without a check.
    /// </summary>
    private readonly PropertyInfo? _property;
    private readonly FieldInfo? _field;
    private readonly Type _valueType;

    private MemberAccessor(PropertyInfo? property, FieldInfo? field, Type valueType)
    {
        _property = property;
        _field = field;
        _valueType = valueType;
    }

    /// <summary>
    /// Tries a property before a field, and the exact name before a case-insensitive one. A
    /// property that fails the checks falls through to the field lookup. A null result is cached
    /// too, so a missing name is searched for through reflection once and not on each bind.
    /// </summary>
    public static MemberAccessor? For(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;
        var (type, name) = key;
        var property = type.GetProperty(name, Flags) ?? type.GetProperty(name, Flags | BindingFlags.IgnoreCase);
        // The Public flag matches a property when either accessor is public, so the setter is
        // checked on its own. Indexers are refused because Get and Set pass no index.
        if (property is { CanWrite: true, CanRead: true } && property.GetIndexParameters().Length == 0
            && property.SetMethod!.IsPublic && IsSupported(property.PropertyType))
        {
            return new MemberAccessor(property, null, property.PropertyType);
        }

        var field = type.GetField(name, Flags) ?? type.GetField(name, Flags | BindingFlags.IgnoreCase);
        // Readonly and const fields are refused, as Set must be able to assign the field.
        if (field is { IsInitOnly: false, IsLiteral: false } && IsSupported(field.FieldType))
        {
            return new MemberAccessor(null, field, field.FieldType);
        }

        return null;
    });

    private static bool IsSupported(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(bool);

    public float Get(object target)
    {
        var value = _property is not null ? _property.GetValue(target) : _field!.GetValue(target);
        return value switch
        {
            float f => f,
            double d => (float)d,
            int i => i,
            bool b => b ? 1f : 0f,
            _ => 0f,
        };
    }

    public void Set(object target, float value)
    {
        // Each branch boxes its own type, since reflection will not narrow a float to an int or
        // turn it into a bool. Rounding sends midpoints to the even number: 2.5 gives 2 and 3.5
        // gives 4. A bool needs more than 0.5, so exactly 0.5 is false.
        object boxed = _valueType == typeof(float) ? value
            : _valueType == typeof(double) ? (double)value
            : _valueType == typeof(int) ? (int)MathF.Round(value)
            : value > 0.5f;
        if (_property is not null)
        {
            _property.SetValue(target, boxed);
        }
        else
        {
            _field!.SetValue(target, boxed);
        }
    }
}

/// <summary>The pose of one transform being written this frame; axes not driven keep their current value.</summary>
internal sealed class TransformTarget(Transform transform)
{
    public readonly Transform Transform = transform;
    public Vector3 Position;
    public Vector3 Euler;
    public Vector3 Scale;
    /// <summary>
    /// Bits 1, 2 and 4 stand for X, Y and Z. An axis in the vectors above counts only while its bit
    /// is set; otherwise it may hold a value from an earlier frame.
    /// </summary>
    public int PositionMask;
    public int EulerMask;
    public int ScaleMask;
    public bool Touched;

    public void Apply()
    {
        Touched = false;
        var t = Transform;
        if (t.IsDestroyed)
        {
            // Pending axes are dropped, as there is no transform left to receive them.
            PositionMask = EulerMask = ScaleMask = 0;
            return;
        }

        if (PositionMask != 0)
        {
            var p = Merge(t.LocalPosition, Position, PositionMask);
            // The setter runs only when the merged value differs from the current one.
            if (p != t.LocalPosition)
            {
                t.LocalPosition = p;
            }
        }

        if (EulerMask != 0)
        {
            // Only read back the current angles when some axis is not animated; ToEuler is lossy near the poles.
            var e = EulerMask == 7 ? Euler : Merge(t.LocalEulerAngles, Euler, EulerMask);
            var q = Rotation.Euler(e);
            if (q != t.LocalRotation)
            {
                t.LocalRotation = q;
            }
        }

        if (ScaleMask != 0)
        {
            var s = Merge(t.LocalScale, Scale, ScaleMask);
            if (s != t.LocalScale)
            {
                t.LocalScale = s;
            }
        }

        PositionMask = EulerMask = ScaleMask = 0;
    }

    /// <summary>
    /// With mask 5, X and Z come from the driven vector and Y keeps its current value.
    /// </summary>
    private static Vector3 Merge(Vector3 current, Vector3 driven, int mask) => new(
        (mask & 1) != 0 ? driven.X : current.X,
        (mask & 2) != 0 ? driven.Y : current.Y,
        (mask & 4) != 0 ? driven.Z : current.Z);
}

/// <summary>
/// One animated property of one target, shared by every clip of an animator that drives it, so a
/// cross-fade can mix the two clips' values by weight.
/// </summary>
internal sealed class AnimationChannel
{
    public ClipProperty Kind;
    /// <summary>
    /// Kind decides which of these is used. Target and Member are dereferenced unchecked for their
    /// kinds, so they must be set, while a null Object or Component just skips the write.
    /// </summary>
    public TransformTarget? Target;
    public SceneObject? Object;
    public Component? Component;
    public MemberAccessor? Member;
    public float Sum;
    public float Weight;
    public float Last;
    public bool Touched;

    public void Write(float value, float weight)
    {
        Sum += value * weight;
        Weight += weight;
        Last = value;
    }

    /// <summary>Writes the mixed value to the property; transform axes go to the target, applied together afterwards.</summary>
    public void Apply()
    {
        // Dividing by the total lets weights add up to something other than 1: 10 and 20, each at
        // weight 0.2, give 6 / 0.4 = 15. When the total is close to zero the last written value is
        // used, which avoids a division by zero.
        var value = Weight > 1e-6f ? Sum / Weight : Last;
        Sum = Weight = 0f;
        Touched = false;
        switch (Kind)
        {
            case ClipProperty.LocalPositionX:
            case ClipProperty.LocalPositionY:
            case ClipProperty.LocalPositionZ:
                {
                    // Relies on X, Y and Z being consecutive in ClipProperty: LocalPositionZ gives
                    // axis 2 and mask bit 4. The rotation and scale cases need the same order.
                    var axis = Kind - ClipProperty.LocalPositionX;
                    Target!.Position = With(Target.Position, axis, value);
                    Target.PositionMask |= 1 << axis;
                    break;
                }

            case ClipProperty.LocalEulerX:
            case ClipProperty.LocalEulerY:
            case ClipProperty.LocalEulerZ:
                {
                    var axis = Kind - ClipProperty.LocalEulerX;
                    Target!.Euler = With(Target.Euler, axis, value);
                    Target.EulerMask |= 1 << axis;
                    break;
                }

            case ClipProperty.LocalScaleX:
            case ClipProperty.LocalScaleY:
            case ClipProperty.LocalScaleZ:
                {
                    var axis = Kind - ClipProperty.LocalScaleX;
                    Target!.Scale = With(Target.Scale, axis, value);
                    Target.ScaleMask |= 1 << axis;
                    break;
                }

            case ClipProperty.Active:
                {
                    // The threshold applies to the mixed value, so an "on" clip at weight 0.7
                    // against an "off" clip at 0.3 gives 0.7 and switches the object on.
                    var on = value > 0.5f;
                    if (Object is { IsDestroyed: false } o && o.ActiveSelf != on)
                    {
                        o.SetActive(on);
                    }

                    break;
                }

            case ClipProperty.Member:
                if (Component is { IsDestroyed: false } c)
                {
                    // Conversion to int or bool happens here, after mixing, so a cross-fade
                    // between whole numbers steps through the rounded values in between.
                    Member!.Set(c, value);
                }

                break;

            default:
                break;
        }
    }

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}

/// <summary>A clip's curves resolved against one animator's tree: one channel per binding, null where the target is missing.</summary>
internal sealed class BoundClip(int version, AnimationChannel?[] channels)
{
    public readonly int Version = version;
    public readonly AnimationChannel?[] Channels = channels;
}
