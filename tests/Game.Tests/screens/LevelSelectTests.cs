/*
 * Covers the level select page: how its icons are cloned and numbered, which ones the stored
 * record unlocks, and what pressing one does. The template icon stands for level 1 and icons[i]
 * for level i + 2, an offset that the tests' indexes rely on. ShowLevelSelect stores the record
 * and then opens the page from the title.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Tests.Screens;

public class LevelSelectTests
{
    /// <summary>
    /// The record has to be stored before the press, because the page sets its locks from it when
    /// shown.
    /// </summary>
    private static void ShowLevelSelect(ScreensWorld fx, int highest)
    {
        fx.Store.SetInt(SavedKeys.HighestLevel, highest);
        ScreensWorld.Press(fx.TitlePage, "KaiShi");
        fx.Tick();
    }

    private static Text Number(SceneObject icon) => icon.Transform.Find(GuanKaShuJu.TextChild)!.SceneObject.GetComponent<Text>()!;

    /// <summary>Icons in order of level, the first being the template; their numbers and which can be pressed.</summary>
    [Theory]
    [InlineData(5, 2, new[] { true, true, true, false, false })]
    [InlineData(5, 0, new[] { true, false, false, false, false })]
    [InlineData(4, 13, new[] { true, true, true, true })]
    [InlineData(1, 0, new[] { true })]
    public void FirstShowing_NumbersTheIconsAndLocksTheLevelsNotReached(int levels, int highest, bool[] open)
    {
        using var fx = new ScreensWorld(levels);
        ShowLevelSelect(fx, highest);
        var select = fx.LevelSelect;

        Assert.Equal(levels, select.icons.Length);
        // The array has one slot per level, but the template takes level 1, so the last slot stays
        // empty: five levels need four clones, in slots 0 to 3.
        Assert.Null(select.icons[^1]);
        SceneObject[] shown = [select.icon!, .. select.icons.Take(levels - 1).Select(i => i!)];
        Assert.Equal([.. Enumerable.Range(1, levels).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))], shown.Select(i => Number(i).Value));
        Assert.Equal(["icon", .. Enumerable.Range(1, levels - 1).Select(n => "icon" + n.ToString(System.Globalization.CultureInfo.InvariantCulture))], shown.Select(i => i.Name));
        // Level n is open when n - 1 is at most the record: a record of 2 opens levels 1 to 3, and
        // 0 opens only the first.
        Assert.Equal(open, shown.Select(i => i.GetComponent<Button>()!.Interactable));
        Assert.Equal(open.Select(o => !o), shown.Select(i => i.Transform.Find(GuanKaShuJu.LockChild)!.SceneObject.ActiveSelf));
        Assert.Equal(levels, select.icon!.Transform.Parent!.ChildCount);
    }

    [Fact]
    public void ShowingAgainWithAHigherRecord_UnlocksTheNewIconsWithoutCloning()
    {
        using var fx = new ScreensWorld(5);
        ShowLevelSelect(fx, 1);
        var select = fx.LevelSelect;
        var icons = select.icons.ToArray();
        // Slot 1 is level 3, one beyond what a record of 1 opens.
        Assert.False(icons[1]!.GetComponent<Button>()!.Interactable);

        ScreensWorld.Press(fx.LevelPage, "FanHui");
        fx.Tick();
        ShowLevelSelect(fx, 3);

        // The same objects in the same slots, and five children as before, show that the second
        // showing reused the icons.
        Assert.Equal(icons, select.icons);
        Assert.Equal(5, select.icon!.Transform.Parent!.ChildCount);
        Assert.Equal([true, true, true, false], icons.Take(4).Select(i => i!.GetComponent<Button>()!.Interactable));
    }

    [Fact]
    public void LockedIcon_PressedDoesNothing()
    {
        using var fx = new ScreensWorld(5);
        ShowLevelSelect(fx, 1);

        // Slot 2 is level 4, while a record of 1 opens only levels 1 and 2.
        fx.LevelSelect.icons[2]!.GetComponent<Button>()!.Press();
        fx.Tick();

        Assert.Equal(1, fx.State.GuanShu);
        Assert.True(fx.LevelPage.ActiveInHierarchy);
        Assert.False(fx.Holder.ActiveSelf);
        Assert.False(fx.State.GuoDu!.ActiveSelf);
    }

    [Fact]
    public void OpenIcon_ShowsTheOverlaySetsItsLevelAndSwitchesToPlay()
    {
        using var fx = new ScreensWorld(5);
        ShowLevelSelect(fx, 13);

        fx.LevelSelect.icons[2]!.GetComponent<Button>()!.Press();

        Assert.Equal(4, fx.State.GuanShu);
        Assert.True(fx.State.GuoDu!.ActiveSelf);
        Assert.False(fx.Menu.ActiveSelf);
        Assert.Equal("UIDT(Clone)", fx.Copy.Name);
    }

    [Fact]
    public void IconWithoutANumber_StartsNothing()
    {
        using var fx = new ScreensWorld(3);
        ShowLevelSelect(fx, 13);
        Number(fx.LevelSelect.icons[0]!).Value = "二";

        // Calls the handler directly, so the button's lock plays no part; the text "二" is not made
        // of digits and gives no level to start.
        fx.LevelSelect.XianQinChuangKou(fx.LevelSelect.icons[0]!);

        Assert.Equal(1, fx.State.GuanShu);
        Assert.False(fx.Holder.ActiveSelf);
        Assert.False(fx.State.GuoDu!.ActiveSelf);
    }
}
