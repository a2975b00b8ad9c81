/*
 * Runs a world without a window and checks why and when the run stops. HeadlessHost.Run takes a
 * frame limit and a frame duration, and its result carries the outcome, the frame count and the
 * seconds. The tests end it by the frame limit, by a quit request from a behaviour, and by the
 * StopWhen condition.
 */
namespace QiaoKuai.Engine.Tests.Rendering;

public class HeadlessHostTests
{
    private sealed class QuitAtFrame : Behaviour
    {
        public int Frame;

        protected internal override void Update()
        {
            if (TheWorld.Time.FrameCount >= Frame)
            {
                TheWorld.QuitRequested = true;
            }
        }
    }

    [Fact]
    public void Run_StopsAtTheFrameLimitWithFixedTime()
    {
        using var world = new World();
        var result = new HeadlessHost(world).Run(120, 1.0 / 60.0);
        // 120 frames of 1/60 s add up to 2 seconds; the next check allows for rounding in that
        // sum.
        Assert.Equal(new RunResult(RunOutcome.Frames, 120, world.Time.UnscaledTime), result);
        Assert.Equal(2.0, result.Seconds, 1e-9);
    }

    [Fact]
    public void Run_StopsOnTheFrameTheGameQuitsAndBeforeTheInputEnd()
    {
        using var world = new World();
        world.CreateObject("quitter").AddComponent<QuitAtFrame>().Frame = 7;
        // StopWhen turns true on the same frame as the quit request, so the outcome shows that
        // quitting takes precedence.
        var host = new HeadlessHost(world) { StopWhen = () => world.Time.FrameCount >= 7 };
        var result = host.Run(100);
        Assert.Equal(RunOutcome.Quit, result.Outcome);
        Assert.Equal(7, result.Frames);
    }

    [Fact]
    public void Run_StopsWhenTheInputScriptEnds()
    {
        using var world = new World();
        var script = Engine.Input.ScriptedInputSource.Parse("0.5 end");
        world.Input.AddSource(script);
        // Five steps of 0.1 s reach the script's end at 0.5 s, long before the limit of 1000.
        var result = new HeadlessHost(world) { StopWhen = () => script.Ended }.Run(1000, 0.1);
        Assert.Equal(RunOutcome.InputEnd, result.Outcome);
        Assert.Equal(5, result.Frames);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Run_RefusesAFrameDurationThatIsNotPositive(double dt)
    {
        using var world = new World();
        // NaN fails every ordered comparison, so a plain test for dt <= 0 would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(world).Run(1, dt));
    }
}
