namespace QiaoKuai.Engine.UI;

/// <summary>
/// A list of calls a button or trigger makes. A binding made with a target component survives cloning:
/// the copy of a template calls the copy of the target when the target lies inside the copied tree, so
/// bind the game's methods as <c>OnClick.AddListener(geng, g => g.GuanQia(2))</c>, never as a lambda that
/// captures the template's behaviour. Plain actions are copied as they are.
/// </summary>
public sealed class UiEvent : ICloneRemappable
{
    private readonly List<Binding> _bindings = [];

    public int ListenerCount => _bindings.Count;

    /// <summary>A call that captures nothing from a cloned tree.</summary>
    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _bindings.Add(new Binding(null, null, call));
    }

    /// <summary>A call on a component; cloning redirects it to the component's copy.</summary>
    public void AddListener<T>(T target, Action<T> call) where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        _bindings.Add(new Binding(target, c => call((T)c), call));
    }

    /// <summary>Removes the bindings made with this delegate.</summary>
    public void RemoveListener(Delegate call) => _bindings.RemoveAll(b => Equals(b.Key, call));

    public void RemoveAllListeners() => _bindings.Clear();

    /// <summary>Calls every binding in order; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        foreach (var b in _bindings.ToArray())
        {
            if (b.Target is { IsDestroyed: true })
            {
                continue;
            }

            try
            {
                if (b.Target is not null)
                {
                    b.OnTarget!(b.Target);
                }
                else
                {
                    ((Action)b.Key).Invoke();
                }
            }
            catch (Exception ex)
            {
                UiEventLog.Report(ex, b.Target);
            }
        }
    }

    object ICloneRemappable.CloneFor(CloneContext context)
    {
        var copy = new UiEvent();
        foreach (var b in _bindings)
        {
            copy._bindings.Add(b with { Target = b.Target is null ? null : context.Remap(b.Target) });
        }

        return copy;
    }

    private readonly record struct Binding(Component? Target, Action<Component>? OnTarget, Delegate Key);
}

/// <summary>A list of calls that take a value (a toggle's new state, a trigger's pointer data); cloned like <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<TValue> : ICloneRemappable
{
    private readonly List<Binding> _bindings = [];

    public int ListenerCount => _bindings.Count;

    public void AddListener(Action<TValue> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _bindings.Add(new Binding(null, null, call));
    }

    public void AddListener<T>(T target, Action<T, TValue> call) where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        _bindings.Add(new Binding(target, (c, v) => call((T)c, v), call));
    }

    public void RemoveListener(Delegate call) => _bindings.RemoveAll(b => Equals(b.Key, call));

    public void RemoveAllListeners() => _bindings.Clear();

    public void Invoke(TValue value)
    {
        foreach (var b in _bindings.ToArray())
        {
            if (b.Target is { IsDestroyed: true })
            {
                continue;
            }

            try
            {
                if (b.Target is not null)
                {
                    b.OnTarget!(b.Target, value);
                }
                else
                {
                    ((Action<TValue>)b.Key).Invoke(value);
                }
            }
            catch (Exception ex)
            {
                UiEventLog.Report(ex, b.Target);
            }
        }
    }

    object ICloneRemappable.CloneFor(CloneContext context)
    {
        var copy = new UiEvent<TValue>();
        foreach (var b in _bindings)
        {
            copy._bindings.Add(b with { Target = b.Target is null ? null : context.Remap(b.Target) });
        }

        return copy;
    }

    private readonly record struct Binding(Component? Target, Action<Component, TValue>? OnTarget, Delegate Key);
}

internal static class UiEventLog
{
    public static void Report(Exception ex, Component? target)
    {
        var where = target is null ? "a UI event listener" : $"a UI event listener on {target}";
        var message = $"{ex.GetType().Name} in {where}: {ex.Message}\n{ex.StackTrace}";
        var log = target?.World?.Log ?? World.CurrentOrNull?.Log;
        if (log is not null)
        {
            log.Error(message);
        }
        else
        {
            Console.Error.WriteLine(message);
        }
    }
}
