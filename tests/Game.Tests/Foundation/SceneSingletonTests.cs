/*
 * Holds three singletons to one contract: one instance per World, kept on a named object in the
 * persistent scene, and made again after that object is destroyed. The theory runs once per row of
 * Singletons, where a row pairs the expected object name with a delegate that reads Instance, so
 * the lookup happens only after the test has made a world current.
 */
using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Tests.Foundation;

/// <summary>The game's singletons that live on a surviving object of their own, held to one contract.</summary>
public class SceneSingletonTests
{
    private const double Frame = 1.0 / 60.0;

    public static TheoryData<string, Func<Behaviour>> Singletons => new()
    {
        { nameof(PublishSubscribeSystem), () => PublishSubscribeSystem.Instance },
        { nameof(QieHuanXianCheng), () => QieHuanXianCheng.Instance },
        { TuoZhan.ObjectName, () => TuoZhan.Instance },
    };

    [Theory]
    [MemberData(nameof(Singletons))]
    public void Instance_OnePerWorld_OnItsOwnSurvivingObject_MadeAgainOnceDestroyed(string objectName, Func<Behaviour> instance)
    {
        using var world = new World();
        using var other = new World();
        Behaviour inOther;
        // This scope ends before the other world becomes current, so the two lookups happen in
        // different worlds.
        using (other.MakeCurrent())
        {
            inOther = instance();
        }

        using var _ = world.MakeCurrent();
        var first = instance();
        Assert.NotSame(inOther, first);
        Assert.Same(first, instance());
        Assert.Equal(objectName, first.SceneObject.Name);
        Assert.Same(world.Scenes.Persistent, first.SceneObject.Scene);
        Assert.Single(world.Objects, o => o.Name == objectName && !o.IsDestroyed);

        world.Scenes.Register(0, "Next", w => w.CreateObject("Floor"));
        world.Scenes.Load(0);
        world.Tick(Frame);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, instance());

        world.Destroy(first.SceneObject);
        world.Tick(Frame);
        var again = instance();
        Assert.NotSame(first, again);
        Assert.False(again.IsDestroyed);
        Assert.Single(world.Objects, o => o.Name == objectName && !o.IsDestroyed);
    }
}
