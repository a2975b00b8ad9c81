namespace QiaoKuai.App.Tests;

public sealed class FrameTimesTests
{
    [Fact]
    public void Of_HundredFrames_GivesNearestRankPercentilesTheWorstAndTheHitches()
    {
        // 1 … 100 ms, shuffled: the figures must not depend on the order the frames came in.
        var frames = Enumerable.Range(1, 100).Select(i => (double)((i * 37) % 100) + 1).ToList();

        var times = FrameTimes.Of(frames);

        Assert.Equal((50d, 95d, 99d, 100d), (times.P50, times.P95, times.P99, times.Worst));
        Assert.Equal(75, times.Over);
    }

    [Theory]
    [InlineData(new double[0], 0d, 0d, 0)]
    [InlineData(new[] { 16.7 }, 16.7, 16.7, 0)]
    [InlineData(new[] { 16.7, 16.7, 16.7, 40.0 }, 16.7, 40.0, 1)]
    // Exactly the budget is within it.
    [InlineData(new[] { 25.0, 25.0 }, 25.0, 25.0, 0)]
    public void Of_FewFrames(double[] frames, double p50, double p99, int over)
    {
        var times = FrameTimes.Of(frames);

        Assert.Equal((p50, p99, over), (times.P50, times.P99, times.Over));
    }
}
