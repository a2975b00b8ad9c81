/*
 * Follows the app from its start into a level through ScreensWorld: first the title page with an
 * empty play holder, then a cloned play screen whose overlay stays up until the level is built.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Tests.Screens;

public class GameLoopTests
{
    [Fact]
    public void StartOfTheApp_ShowsTheTitlePageWithThePlayHolderOffAndThirteenStored()
    {
        using var fx = new ScreensWorld();

        Assert.True(fx.Menu.ActiveSelf);
        Assert.False(fx.Holder.ActiveSelf);
        Assert.True(fx.TitlePage.ActiveInHierarchy);
        Assert.False(fx.LevelPage.ActiveSelf);
        Assert.Empty(fx.Holder.Transform.Children);
        // The fallback of 0 differs from 13, so this passes only if start-up really stored the
        // value.
        Assert.Equal(13, fx.Store.GetInt(SavedKeys.HighestLevel, 0));
        Assert.NotNull(fx.World.FindWithTag(GuangGao_QuanJu.HolderTag));
        Assert.NotNull(fx.World.Find(TuoZhan.ObjectName));
        Assert.True(Musice_BaoLiu.audio!.IsPlaying);
        Assert.Equal(3, fx.State.GuanShu_Zong);
    }

    [Fact]
    public void EnteringALevel_ClonesTheTemplateSetsTheLevelAndBuildsIt()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(2);

        Assert.Equal(2, fx.State.GuanShu);
        Assert.False(fx.Menu.ActiveSelf);
        Assert.Equal("UIDT(Clone)", fx.Copy.Name);
        Assert.True(fx.State.GuoDu!.ActiveSelf);
        fx.UntilBuilt();
        // The overlay was active before UntilBuilt, so finishing the build is what hides it.
        Assert.False(fx.State.GuoDu.ActiveSelf);
        Assert.Equal(1f, fx.World.Time.TimeScale);
    }
}
