using System.Numerics;
using QiaoKuai.Engine.Input;

namespace QiaoKuai.Engine.Tests.Input;

/// <summary>A polling source the test sets by hand, plus a one-shot hook for queued events.</summary>
internal sealed class ManualSource : IInputSource
{
    public HashSet<KeyCode> Keys { get; } = [];

    public Dictionary<int, Vector2> Contacts { get; } = [];

    public HashSet<string> Buttons { get; } = [];

    public Dictionary<string, float> Axes { get; } = [];

    /// <summary>Runs once, on the next sample, before held state is written.</summary>
    public Action<RawInput>? Once { get; set; }

    public void Sample(RawInput into, double unscaledTime)
    {
        Once?.Invoke(into);
        Once = null;
        into.KeysHeld.UnionWith(Keys);
        into.ButtonsHeld.UnionWith(Buttons);
        foreach (var (id, at) in Contacts)
        {
            into.Contacts[id] = at;
        }

        foreach (var (name, value) in Axes)
        {
            into.AddAxis(name, value);
        }
    }
}

/// <summary>An input system stepped at a fixed frame duration, the way the world steps it.</summary>
internal sealed class FrameClock(double dt)
{
    public InputSystem Input { get; } = new();

    public double Time { get; private set; }

    /// <summary>Frames stepped so far; the first <see cref="Step"/> is frame 0 at time 0.</summary>
    public int Frame { get; private set; } = -1;

    public InputSystem Step()
    {
        if (Frame >= 0)
        {
            Time += dt;
        }

        Frame++;
        Input.BeginFrame(Time, Frame == 0 ? 0 : dt);
        return Input;
    }

    public static FrameClock With(IInputSource source, double dt = 1.0 / 60)
    {
        var clock = new FrameClock(dt);
        clock.Input.AddSource(source);
        return clock;
    }
}
