/*
 * Checks two things about layout and stage: where a toast lies over the free-money dialog, and
 * which figures stand on stage while the skin shop is open. The first compares screen rectangles
 * at two resolutions, the second reads the active switches of the showcase figures before and
 * after leaving the shop.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Figures;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Economy;

/// <summary>A toast never covers the buttons of the dialog it speaks over.</summary>
public class ToastPlaceTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void ATwoLineToast_LeavesEveryButtonOfFreeMoneyUncovered(int width, int height)
    {
        using var fx = new ScreensWorld();
        fx.World.Screen.Width = width;
        fx.World.Screen.Height = height;
        ScreensWorld.Press(fx.TitlePage, EconomyScreens.FreeMoneyEntry);
        fx.Tick(2);
        var dialog = ScreensWorld.Find(fx.Menu, FreeMoneyScreen.Name);
        Assert.True(dialog.ActiveInHierarchy);

        // The toast layer's own measures: 40 units a line, 1.25 lines apart, 18 units above and below.
        var scale = height / 1080f;
        // Takes a toast 80% of the screen wide with two lines of text. At height 1080 the pill is
        // 100 + 36 = 136 pixels high; at 720 the scale is 2/3 and it is about 91.
        var pill = ToastQueue.Pill(width, height, width * 0.8f, (2 * 40f * 1.25f * scale) + (36f * scale));
        var buttons = dialog.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).ToList();
        // Without this, the check below would pass on an empty list and prove nothing.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.False(UiSight.ScreenRect(b.TargetGraphic!).Overlaps(pill), $"{b.Name} under the toast"));
    }
}

/// <summary>The skin shop dresses the character in use, and the stage shows that one alone.</summary>
public class SkinStageTests
{
    [Fact]
    public void TheSkinStage_ShowsOnlyTheCharacterInUse_AndTheCharacterScreenAllOfThemAfter()
    {
        using var w = new ShopWorld(seed: p =>
        {
            p.SetString(SavedKeys.Owned, "true,false,true,false,false");
            p.SetString(SavedKeys.InUse, "false,false,true,false,false");
        });
        // Hidden figures are included, or the count would depend on what is on show. Ordinal name
        // order makes the position in the string below the character's index.
        var figures = w.World.FindObjectsOfType<Transform>(includeInactive: true).Select(t => t.SceneObject).Where(o => o.Name.StartsWith("ZhanShi", StringComparison.Ordinal)).OrderBy(o => o.Name, StringComparer.Ordinal).ToList();
        Assert.Equal(Characters.Count, figures.Count);

        w.Open(EconomyScreens.SkinEntry);
        w.Fx.Tick(30);
        // Character 2 is in use, so only the third digit is 1; character 0 is owned too but stays
        // hidden.
        Assert.Equal("00100", string.Concat(figures.Select(f => f.ActiveInHierarchy ? '1' : '0')));

        ScreensWorld.Press(w.SkinScreen, "FanHui");
        w.Fx.Tick();
        // Asks for each figure's own switch, so the answer does not depend on whether the stage
        // around it is active.
        Assert.All(figures, f => Assert.True(f.ActiveSelf));
    }
}
