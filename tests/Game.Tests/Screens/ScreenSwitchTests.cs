/*
 * Checks which screens GuanQia shows and how many copies of the play template the play holder has
 * afterwards. The ScreensWorld tests enter level 1 through the menu first, so a copy already
 * exists when GuanQia or ShuaXin is called, and the tick that follows lets a replaced copy go. The
 * last test activates a holder in a bare world that has no template.
 */
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

public class ScreenSwitchTests
{
    /// <summary>From play (level 1 built), one GuanQia(i): menu root, play holder, page 2, page 3 afterwards.</summary>
    [Theory]
    [InlineData(0, true, false, true, false)]
    [InlineData(1, true, false, false, true)]
    [InlineData(2, false, true, false, true)]
    [InlineData(3, false, true, false, true)]
    [InlineData(-1, false, true, false, true)]
    public void GuanQia_FromPlay_ShowsExactlyTheChosenScreen(int i, bool menu, bool holder, bool firstPage, bool secondPage)
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(1);
        fx.UntilBuilt();

        fx.Switcher.GuanQia(i);
        fx.Tick();

        Assert.Equal(menu, fx.Menu.ActiveSelf);
        Assert.Equal(holder, fx.Holder.ActiveSelf);
        Assert.Equal(firstPage, fx.TitlePage.ActiveSelf);
        // ActiveSelf is the object's own flag: for 2, 3 and -1 page 3 still reads true, as the
        // route through the level select left it, although the menu root is off.
        Assert.Equal(secondPage, fx.LevelPage.ActiveSelf);
        Assert.Equal(holder ? 1 : 0, fx.Holder.Transform.ChildCount);
    }

    [Fact]
    public void GuanQia2_Twice_KeepsOneCopyOfTheTemplate()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(1);
        var first = fx.Copy;

        fx.Switcher.GuanQia(2);
        fx.Tick();

        Assert.Same(first, fx.Copy);
        Assert.Equal(1, fx.Holder.Transform.ChildCount);
    }

    [Fact]
    public void ShuaXin_LeavesTheOldCopyForTheRestOfTheFrame_ThenExactlyTheNewOne()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(1);
        fx.UntilBuilt();
        var old = fx.Copy;

        fx.Holder.GetComponent<ChangJingCSh>()!.ShuaXin();

        // The new copy is added at once while the old one waits for the frame to end, hence two
        // children here and one after the tick.
        Assert.Equal(2, fx.Holder.Transform.ChildCount);
        fx.Tick();
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, fx.Copy);
        Assert.Equal(1, fx.Holder.Transform.ChildCount);
        // The flag must have dropped, or UntilBuilt below would return on the old copy's result.
        Assert.False(fx.State.ChushiHua_bool);
        fx.UntilBuilt();
    }

    [Fact]
    public void PlayHolder_WithoutAPlayTemplate_LogsAndHoldsNothing()
    {
        using var world = new Engine.World();
        using var current = world.MakeCurrent();
        var holder = new Engine.SceneObject("Holder");
        holder.SetActive(false);
        holder.AddComponent<ChangJingCSh>();
        world.Spawn(holder);

        holder.SetActive(true);
        world.Tick(ScreensWorld.FrameTime);

        Assert.Empty(holder.Transform.Children);
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("UIDT", StringComparison.Ordinal));
    }
}
