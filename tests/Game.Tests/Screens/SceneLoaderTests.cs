/*
 * Tests the loading screen's ChangJingJiaZai frame by frame: TiaoZhuang starts loading a scene,
 * the bar's fill follows the loader's target, and the scene becomes active only once the fill has
 * passed FullFill. Each test builds a LoaderWorld, where the start scene is active and the target
 * scene is only registered, then advances it with Frame and watches Arrived. The last test covers
 * JiaZaiChangJing, which switches scenes without waiting for the bar.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

public class SceneLoaderTests
{
    private const int Target = 7;

    private sealed class LoaderWorld : FixtureWorld
    {
        public LoaderWorld(bool withBar = true)
            : base(new World())
        {
            World.Scenes.Register(0, "Start", _ => { });
            World.Scenes.Register(Target, "Target", w => w.CreateObject("Arrived"));
            World.Scenes.LoadNow(0);
            var screen = new SceneObject("Loading", new RectTransform());
            screen.AddComponent<Canvas>();
            Loader = screen.AddComponent<ChangJingJiaZai>();
            if (withBar)
            {
                var bar = new SceneObject("Bar", new RectTransform());
                bar.Transform.SetParent(screen.Transform, keepWorld: false);
                Bar = bar.AddComponent<Image>();
                Bar.Type = ImageType.Filled;
                // A fill other than zero, so Creation_EmptiesTheBar can tell a bar that was
                // emptied from one that was never touched.
                Bar.FillAmount = 0.7f;
                Loader.progressBar = Bar;
            }

            // Spawned last, with the bar already assigned: Creation_EmptiesTheBar runs no frame,
            // so the loader has to empty the bar during this call.
            World.Spawn(screen);
        }

        public ChangJingJiaZai Loader { get; }

        public Image? Bar { get; }

        public bool Arrived => World.Scenes.Active.Name == "Target";

        public void Frame(double dt = Frame60) => Tick(1, dt);
    }

    [Fact]
    public void Creation_EmptiesTheBar()
    {
        using var fx = new LoaderWorld();

        Assert.Equal(0f, fx.Bar!.FillAmount);
    }

    [Fact]
    public void Loading_EasesTheBarTowardTheProgress_AndSwitchesOnTheFirstFrameAboveNinetyNine()
    {
        using var fx = new LoaderWorld();
        fx.Loader.TiaoZhuang(Target);
        var previousFill = 0f;
        var sawPartialProgress = false;
        int? fullFrame = null;
        for (var frame = 0; frame < 2000 && !fx.Arrived; frame++)
        {
            fx.Frame();
            // The arrival frame skips the checks below, since it is the one frame on which the
            // fill may exceed FullFill.
            if (fx.Arrived)
            {
                fullFrame = frame;
                break;
            }

            var fill = fx.Bar!.FillAmount;
            Assert.InRange(fill, previousFill, 1f);
            if (fx.Loader.target < 1f)
            {
                // Still loading: the bar never runs ahead of the load, and the scene stays out.
                sawPartialProgress = true;
                Assert.True(fill <= fx.Loader.target + 1e-6f);
            }

            Assert.True(fill <= ChangJingJiaZai.FullFill, "a full bar lets the scene in on that same frame");
            Assert.False(fx.Loader.Operation!.AllowSceneActivation && fill < 1f);
            previousFill = fill;
        }

        Assert.True(sawPartialProgress);
        Assert.NotNull(fullFrame);
        Assert.NotNull(fx.World.Find("Arrived"));
    }

    [Fact]
    public void Loading_HoldsTheSceneBackWhileTheBarIsNotFull()
    {
        using var fx = new LoaderWorld();
        fx.Loader.TiaoZhuang(Target);

        // A few seconds: loaded long ago, but the bar still creeps at the start.
        for (var frame = 0; frame < 120; frame++)
        {
            fx.Frame();
        }

        // A target of 1 shows that the load itself is finished, so only the bar can be holding the
        // scene back.
        Assert.Equal(1f, fx.Loader.target);
        Assert.InRange(fx.Bar!.FillAmount, 0.01f, ChangJingJiaZai.FullFill);
        Assert.False(fx.Arrived);
    }

    [Fact]
    public void Loader_UpForAHundredSeconds_JumpsStraightToTheProgress()
    {
        using var fx = new LoaderWorld();
        // 301 frames of a third of a second come to about 100.3 seconds, just past the hundred
        // after which the bar copies the target instead of easing.
        for (var frame = 0; frame < 301; frame++)
        {
            fx.Frame(1.0 / 3.0);
        }

        fx.Loader.TiaoZhuang(Target);
        var partway = 0;
        while (!fx.Arrived)
        {
            // The bar moves in Update, before the loading task reads this frame's progress.
            var aimedAt = fx.Loader.target;
            fx.Frame();
            if (aimedAt is > 0f and < 1f)
            {
                partway++;
            }

            Assert.Equal(aimedAt, fx.Bar!.FillAmount);
        }

        // At least one frame must have aimed strictly between 0 and 1; a bar seen only at the two
        // ends would not show that it copies partial progress.
        Assert.True(partway > 0);
    }

    [Fact]
    public void Loader_WithoutABar_LoadsButNeverSwitches()
    {
        using var fx = new LoaderWorld(withBar: false);
        fx.Loader.TiaoZhuang(Target);
        for (var frame = 0; frame < 600; frame++)
        {
            fx.Frame();
        }

        Assert.Equal(1f, fx.Loader.target);
        Assert.False(fx.Arrived);
    }

    [Fact]
    public void An_ReplacesTheSceneAtTheEndOfTheFrame()
    {
        using var fx = new LoaderWorld();
        var button = fx.World.CreateObject("Button").AddComponent<JiaZaiChangJing>();

        button.An(Target);

        // An only requests the switch; the start scene stays active until the next frame has run.
        Assert.False(fx.Arrived);
        fx.Frame();
        Assert.True(fx.Arrived);
    }
}
