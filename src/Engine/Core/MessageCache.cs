/*
 * Resolves methods by name through reflection and caches lookups per type. Invoke and
 * InvokeRoutine both narrow candidates with Find and let Pick match the argument; Invoke logs what
 * the called method throws, while InvokeRoutine hands back the enumerator and lets exceptions
 * reach the caller. HooksOf separately works out which frame callbacks a type overrides.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace QiaoKuai.Engine;

/// <summary>Finds and calls public methods by name for named messages and tasks started by name.</summary>
internal static class MessageCache
{
    // Method lookups are pure functions of the type, so sharing them between worlds is safe.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();

    private static MethodInfo[] Find(Type type, string name) =>
        Methods.GetOrAdd((type, name), static key =>
            [.. key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)]);

    /// <summary>
    /// The first one-parameter method that accepts the argument wins; otherwise the parameterless
    /// one is used and the argument is dropped. With Hit(int) and Hit(), 5 picks Hit(int) and "a"
    /// picks Hit().
    /// </summary>
    private static MethodInfo? Pick(MethodInfo[] candidates, object? argument)
    {
        MethodInfo? noParameter = null;
        foreach (var m in candidates)
        {
            var parameters = m.GetParameters();
            if (parameters.Length == 0)
            {
                noParameter ??= m;
                continue;
            }

            var type = parameters[0].ParameterType;
            // Null fits reference and nullable parameters only. Other arguments must already have
            // the type: an int does not match a float parameter.
            if (argument is null ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null : type.IsInstanceOfType(argument))
            {
                return m;
            }
        }

        return noParameter;
    }

    /// <summary>Calls the method if this behaviour has one; returns whether it did.</summary>
    public static bool Invoke(Behaviour target, string name, object? argument)
    {
        var method = Pick(Find(target.GetType(), name), argument);
        if (method is null)
        {
            return false;
        }

        try
        {
            method.Invoke(target, method.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // A failing method still counts as found, so the result stays true; without a world
            // the error is not logged.
            target.World?.Log.Error($"Message {name} to {target} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
        }

        return true;
    }

    public static IEnumerator? InvokeRoutine(Behaviour target, string name, object? argument)
    {
        // Filtering by return type before picking keeps a void overload from being chosen over a
        // routine.
        var method = Pick(
            [.. Find(target.GetType(), name).Where(m => typeof(IEnumerator).IsAssignableFrom(m.ReturnType))],
            argument);
        if (method is null)
        {
            // Falls back to a parameterless method that may be non-public, ignoring the argument.
            // Private methods declared in a base class are not found this way.
            var any = target.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return any is not null && typeof(IEnumerator).IsAssignableFrom(any.ReturnType) ? (IEnumerator?)any.Invoke(target, null) : null;
        }

        return (IEnumerator?)method.Invoke(target, method.GetParameters().Length == 0 ? null : [argument]);
    }

    private static readonly ConcurrentDictionary<Type, BehaviourHooks> HookCache = new();

    /// <summary>Which per-frame hooks a behaviour type overrides, so the world only calls those.</summary>
    public static BehaviourHooks HooksOf(Type type) => HookCache.GetOrAdd(type, static t =>
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(t, "FixedUpdate"))
        {
            hooks |= BehaviourHooks.FixedUpdate;
        }

        if (Overrides(t, "Update"))
        {
            hooks |= BehaviourHooks.Update;
        }

        if (Overrides(t, "LateUpdate"))
        {
            hooks |= BehaviourHooks.LateUpdate;
        }

        return hooks;
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Behaviour's virtual, so a method that merely hides it does
        // not count, while an override inherited from an intermediate class does.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
