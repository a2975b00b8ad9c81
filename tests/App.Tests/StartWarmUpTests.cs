/*
 * Checks that the warm-up compiles an assembly's methods and obeys its stop callback.
 */
namespace QiaoKuai.App.Tests;

public sealed class StartWarmUpTests
{
    private static readonly System.Reflection.Assembly Engine = typeof(QiaoKuai.Engine.World).Assembly;

    [Fact]
    public void Run_UntilDone_CompilesTheAssemblysMethods()
    {
        var compiled = StartWarmUp.Run([Engine], () => false);

        Assert.True(compiled > 100, $"only {compiled} methods compiled");
    }

    [Fact]
    public void Run_StopsWhenTold()
    {
        var asked = 0;

        // The callback answers false ten times and true from the eleventh call on.
        var compiled = StartWarmUp.Run([Engine], () => ++asked > 10);

        Assert.InRange(compiled, 1, 10);
    }
}
