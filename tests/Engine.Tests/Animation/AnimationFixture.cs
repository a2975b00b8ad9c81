using QiaoKuai.Engine.Animation;

namespace QiaoKuai.Engine.Tests.Animation;

/// <summary>Hears clip events: counts each call by name and keeps the arguments.</summary>
public class EventReceiver : Behaviour
{
    public List<string> Calls = [];

    /// <summary>Set by a test to run inside the next handler call.</summary>
    public Action<Animator>? OnHit;

    public void Hit()
    {
        Calls.Add("Hit");
        OnHit?.Invoke(GetComponent<Animator>()!);
    }

    public void Say(string text) => Calls.Add("Say:" + text);

    public void Count(int n) => Calls.Add("Count:" + n);

    public void Level(float f) => Calls.Add("Level:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>A light-like component whose members clips drive by name.</summary>
public class Lamp : Behaviour
{
    public float Intensity { get; set; }

    public bool Lit;
}

internal static class Anim
{
    /// <summary>Exact in binary, so times add up without rounding.</summary>
    public const double Step = 0.125;

    public static World CreateWorld()
    {
        var world = new World();
        world.AddSystem(new AnimationSystem());
        return world;
    }

    public static void RunFrames(this World world, int frames, double dt = Step)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Tick(dt);
        }
    }

    /// <summary>A clip moving the object's local x from 0 to 1 over its length.</summary>
    public static AnimationClip Slide(string name = "Slide", float length = 1f, bool loop = false)
    {
        var clip = new AnimationClip(name) { Loop = loop };
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear((0f, 0f), (length, 1f)));
        return clip;
    }

    public static (SceneObject Object, Animator Animator, EventReceiver Receiver) Spawn(World world, AnimatorController controller, string name = "Thing")
    {
        var o = new SceneObject(name);
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        var receiver = o.AddComponent<EventReceiver>();
        world.Spawn(o);
        return (o, animator, receiver);
    }

    public static AnimatorController OneState(AnimationClip clip, float speed = 1f)
    {
        var controller = new AnimatorController("One");
        controller.AddState("Play", clip, speed);
        return controller;
    }
}
