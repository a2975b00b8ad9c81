using System.Reflection;
using QiaoKuai.Engine;

namespace QiaoKuai.Game.Foundation;

/// 发布订阅系统 — the string-keyed event bus.
// One per world, created on first use with its own object that survives scene changes. Main thread only.
// One name carries one handler signature: subscribing another signature under it throws in the caller.
public class PublishSubscribeSystem : Behaviour
{
    /// <summary>Event name → the combined handlers in subscription order; null is a name whose handlers were all removed.</summary>
    private readonly Dictionary<string, Delegate?> listeners_ = new(StringComparer.Ordinal);

    /// <summary>The current world's bus, created on first use.</summary>
    public static PublishSubscribeSystem Instance => World.Current.Services.SceneSingleton<PublishSubscribeSystem>();

    /// <summary>Names currently in the map, including those left with no handlers (for diagnostics and tests).</summary>
    public IReadOnlyCollection<string> Names => listeners_.Keys;

    /// <summary>How many handlers are subscribed under the name (0 when absent or emptied).</summary>
    public int HandlerCount(string ev_name) =>
        listeners_.TryGetValue(ev_name, out var d) && d is not null ? d.GetInvocationList().Length : 0;

    public object Subscribe(string ev_name, MyAction subscriber) => AddListeners(ev_name, subscriber);

    public object Subscribe<T1>(string ev_name, MyAction<T1> subscriber) => AddListeners(ev_name, subscriber);

    public object Subscribe<T1, T2>(string ev_name, MyAction<T1, T2> subscriber) => AddListeners(ev_name, subscriber);

    public object Subscribe<T1, T2, T3>(string ev_name, MyAction<T1, T2, T3> subscriber) => AddListeners(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4>(string ev_name, MyAction<T1, T2, T3, T4> subscriber) => AddListeners(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5>(string ev_name, MyAction<T1, T2, T3, T4, T5> subscriber) =>
        AddListeners(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6>(string ev_name, MyAction<T1, T2, T3, T4, T5, T6> subscriber) =>
        AddListeners(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6, T7>(string ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7> subscriber) =>
        AddListeners(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6, T7, T8>(string ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7, T8> subscriber) =>
        AddListeners(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6, T7, T8, T9>(
        string ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7, T8, T9> subscriber) => AddListeners(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(
        string ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10> subscriber) => AddListeners(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(
        string ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11> subscriber) => AddListeners(ev_name, subscriber);

    public object Subscribe<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(
        string ev_name, MyAction<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12> subscriber) => AddListeners(ev_name, subscriber);

    private ReceiptInfo AddListeners(string ev_name, Delegate d)
    {
        ArgumentNullException.ThrowIfNull(ev_name);
        ArgumentNullException.ThrowIfNull(d);
        listeners_.TryGetValue(ev_name, out var old);

        // Combine refuses a different delegate type, which is what keeps one signature per name.
        listeners_[ev_name] = old is null ? d : Delegate.Combine(old, d);
        return new ReceiptInfo(ev_name, d);
    }

    /// <summary>Takes out what the receipt stands for: one occurrence, the last, if the same handler was subscribed twice.</summary>
    public void RemoveLitener(object? receipt)
    {
        if (receipt is not ReceiptInfo { delegate_: { } d } info || !listeners_.TryGetValue(info.name_, out var combined))
        {
            return;
        }

        // The key stays even when nothing is left; the next publish of the name drops it.
        listeners_[info.name_] = combined is null ? null : Delegate.Remove(combined, d);
    }

    /// <summary>
    /// Calls every handler of the name in subscription order with the arguments. Mismatched arguments or a
    /// failing handler are logged; the handlers after it are skipped for this publish and the caller goes on.
    /// </summary>
    public void Publish(string ev_name, params object?[]? parameters)
    {
        try
        {
            if (!listeners_.TryGetValue(ev_name, out var combined))
            {
                return;
            }

            if (combined is null)
            {
                listeners_.Remove(ev_name);
                return;
            }

            // Delegates are immutable: handlers subscribed by a handler are not part of this publish.
            var args = parameters ?? [];
            CheckArguments(ev_name, combined, args);
            foreach (var handler in combined.GetInvocationList())
            {
                if (handler is MyAction plain)
                {
                    plain();
                }
                else
                {
                    handler.DynamicInvoke(args);
                }
            }
        }
        catch (Exception ex)
        {
            var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
            ErrorLog().Error($"Publish \"{ev_name}\" failed: {cause.GetType().Name}: {cause.Message}");
        }
    }

    // Checked once up front so that a mismatch calls none of the handlers rather than failing on the first.
    private static void CheckArguments(string ev_name, Delegate combined, object?[] args)
    {
        // The delegate type's own signature: Method would show the bound target of a closed static handler.
        var expected = combined.GetType().GetMethod("Invoke")!.GetParameters();
        if (expected.Length != args.Length)
        {
            throw new ArgumentException(
                $"\"{ev_name}\" handlers take {expected.Length} argument(s); {args.Length} given.");
        }

        for (var i = 0; i < args.Length; i++)
        {
            var type = expected[i].ParameterType;
            var fits = args[i] is null ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null : type.IsInstanceOfType(args[i]);
            if (!fits)
            {
                throw new ArgumentException(
                    $"\"{ev_name}\" argument {i} must be {type.Name}; {args[i]?.GetType().Name ?? "null"} given.");
            }
        }
    }

    private Engine.Diagnostics.Log ErrorLog() => World?.Log ?? Engine.World.Current.Log;
}
