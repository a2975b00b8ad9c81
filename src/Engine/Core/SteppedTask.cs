using System.Collections;

namespace QiaoKuai.Engine;

/// <summary>A running routine: resumed by the world after one frame or when what it waits on is over.</summary>
public sealed class SteppedTask : IWaitCondition
{
    private readonly Stack<IEnumerator> _stack = new();

    internal SteppedTask(Behaviour owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Name = name;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public string? Name { get; }

    public bool IsRunning { get; private set; } = true;

    internal IWaitCondition? Waiting { get; set; }

    internal int LastStepFrame { get; set; } = -1;

    internal Stack<IEnumerator> Stack => _stack;

    public void Stop() => IsRunning = false;

    internal void End() => IsRunning = false;

    bool IWaitCondition.KeepWaiting(World world) => IsRunning;
}
