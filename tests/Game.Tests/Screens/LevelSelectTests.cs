/*
 * Checks the level-select page by driving a whole game world the way a player does, with button
 * presses, keys, pad, wheel and mouse, and then reading icons, focus and stored progress. Most
 * tests write a record to the store, open the page from the title and inspect it through the small
 * lookups Number, Pages, FocusedNumber and ShownLevels. With record r, levels 1 to r + 1 are open,
 * cut off at the number of levels. Level 1 is the template icon and the clones follow it, so
 * icons[k] belongs to level k + 2.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

public class LevelSelectTests
{
    /// <summary>
    /// The record goes into the store before the button is pressed, because the page works out its
    /// locks and its opening page when it is shown. The tick lets the showing take effect before a
    /// test looks.
    /// </summary>
    private static void ShowLevelSelect(ScreensWorld fx, int highest)
    {
        fx.Store.SetInt(SavedKeys.HighestLevel, highest);
        ScreensWorld.Press(fx.TitlePage, "KaiShi");
        fx.Tick();
    }

    /// <summary>
    /// Measures the level names with the metrics of the game's font file, over pages, languages and
    /// text sizes. Faults are gathered and reported together, so one run lists all the names to
    /// shorten.
    /// </summary>
    [Fact]
    public void EveryShippedLevelName_FitsItsIcon_InBothLanguages_AtEveryTextSize()
    {
        var table = File.ReadAllText(RepositoryRoot.Combine("data", "levels.json"));
        var count = System.Text.Json.JsonDocument.Parse(table).RootElement.GetProperty("levels").GetArrayLength();
        using var fx = new ScreensWorld(count, levelTable: table);
        fx.World.Screen.Width = 1280;
        fx.World.Screen.Height = 720;
        // Record 1 opens levels 1 and 2, so the page list starts at its first page and the loop
        // below can walk forward with PageDown.
        ShowLevelSelect(fx, 1);
        var font = TrueTypeMetrics.Load(RepositoryRoot.Combine("assets", "fonts", "WenQuanYiMicroHei-subset.ttf"));
        var faults = new List<string>();
        var names = 0;
        for (var page = 0; page < Pages(fx).PageCount; page++)
        {
            foreach (var english in new[] { false, true })
            {
                TextLanguage.Of(fx.World).Use(english ? TextTable.English : null);
                foreach (var percent in AccessSettings.TextSizes)
                {
                    TextSize.Of(fx.World).Scale = percent / 100f;
                    // Only names in sight count: icons of other pages and empty names are left
                    // out, which is why the loop has to turn the pages.
                    foreach (var name in fx.LevelSelect.GetComponentsInChildren<Text>().Where(t => t.Name == LevelIcons.NameChild && t.Value.Length > 0 && UiSight.IsSeen(t)))
                    {
                        names++;
                        if (UiSight.Measure(name, font).Overflows)
                        {
                            faults.Add($"\"{name.ShownValue}\" at {percent} %");
                        }
                    }
                }
            }

            fx.Press(KeyCode.PageDown);
        }

        // Guards against passing with nothing measured. Six sightings per level are two languages
        // times three text sizes, so 10 levels would need at least 60.
        Assert.True(names >= count * 6, $"only {names} names were seen");
        Assert.True(faults.Count == 0, "level names cut off on their icons:\n" + string.Join('\n', faults.Distinct()));
    }

    /// <summary>
    /// Reads the text child that holds the icon's level number; an icon without that child makes
    /// the test fail with an exception.
    /// </summary>
    private static Text Number(SceneObject icon) => icon.Transform.Find(GuanKaShuJu.TextChild)!.SceneObject.GetComponent<Text>()!;

    /// <summary>Icons in order of level, the first being the template; their numbers and which can be pressed.</summary>
    [Theory]
    [InlineData(5, 2, new[] { true, true, true, false, false })]
    [InlineData(5, 0, new[] { true, false, false, false, false })]
    [InlineData(4, 13, new[] { true, true, true, true })]
    [InlineData(1, 0, new[] { true })]
    public void FirstShowing_NumbersTheIconsAndLocksTheLevelsNotReached(int levels, int highest, bool[] open)
    {
        // The rows trace the lock rule: record 2 of 5 opens levels 1 to 3, record 0 still opens
        // level 1, and record 13 with only 4 levels opens all four.
        using var fx = new ScreensWorld(levels);
        ShowLevelSelect(fx, highest);
        var select = fx.LevelSelect;

        Assert.Equal(levels, select.icons.Length);
        // The array has one slot per level, but level 1 uses the template, so the last slot stays
        // null. With a single level the array is just that null.
        Assert.Null(select.icons[^1]);
        SceneObject[] shown = [select.icon!, .. select.icons.Take(levels - 1).Select(i => i!)];
        Assert.Equal([.. Enumerable.Range(1, levels).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))], shown.Select(i => Number(i).Value));
        // Names run one behind the numbers: "icon" shows 1, "icon1" shows 2.
        Assert.Equal(["icon", .. Enumerable.Range(1, levels - 1).Select(n => "icon" + n.ToString(System.Globalization.CultureInfo.InvariantCulture))], shown.Select(i => i.Name));
        Assert.Equal(open, shown.Select(i => i.GetComponent<Button>()!.Interactable));
        Assert.Equal(open.Select(o => !o), shown.Select(i => i.Transform.Find(GuanKaShuJu.LockChild)!.SceneObject.ActiveSelf));
        // The parent holds the template and its clones and nothing else, so a surplus clone would
        // show here.
        Assert.Equal(levels, select.icon!.Transform.Parent!.ChildCount);
    }

    [Fact]
    public void ShowingAgainWithAHigherRecord_UnlocksTheNewIconsWithoutCloning()
    {
        using var fx = new ScreensWorld(5);
        ShowLevelSelect(fx, 1);
        var select = fx.LevelSelect;
        // A copy, so the later comparison notices if the page has put other icons into its own
        // array.
        var icons = select.icons.ToArray();
        Assert.False(icons[1]!.GetComponent<Button>()!.Interactable);

        ScreensWorld.Press(fx.LevelPage, "FanHui");
        fx.Tick();
        ShowLevelSelect(fx, 3);

        Assert.Equal(icons, select.icons);
        Assert.Equal(5, select.icon!.Transform.Parent!.ChildCount);
        // Record 3 opens levels 1 to 4. These four slots are levels 2 to 5, so only the last is
        // still locked; the null fifth slot is left out.
        Assert.Equal([true, true, true, false], icons.Take(4).Select(i => i!.GetComponent<Button>()!.Interactable));
    }

    [Fact]
    public void LockedIcon_PressedDoesNothing()
    {
        using var fx = new ScreensWorld(5);
        ShowLevelSelect(fx, 1);

        // Slot 2 is level 4, while record 1 opens only levels 1 and 2. The press goes through the
        // button, so its Interactable flag is what is tested here.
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

        // No tick follows the press, so the level number, the overlay and the switch from menu to
        // play must all be done within it.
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
        // Record 13 has opened all three levels, so the lock cannot be what stops the start; only
        // the unreadable number can. Had level 2 started, GuanShu would be 2.
        Number(fx.LevelSelect.icons[0]!).Value = "二";

        fx.LevelSelect.XianQinChuangKou(fx.LevelSelect.icons[0]!);

        Assert.Equal(1, fx.State.GuanShu);
        Assert.False(fx.Holder.ActiveSelf);
        Assert.False(fx.State.GuoDu!.ActiveSelf);
    }

    private static PagedLevelList Pages(ScreensWorld fx) => fx.LevelSelect.GetComponent<PagedLevelList>()!;

    /// <summary>
    /// Null when nothing has the focus or when the focused object has no number child, so a wrong
    /// focus fails the comparison instead of throwing.
    /// </summary>
    private static string? FocusedNumber(ScreensWorld fx) => fx.Focused?.Transform.Find(GuanKaShuJu.TextChild)?.SceneObject.GetComponent<Text>()?.Value;

    /// <summary>
    /// Items are in order of level from index 0, hence k + 1. An icon counts as shown by its own
    /// active flag.
    /// </summary>
    private static int[] ShownLevels(ScreensWorld fx) =>
        [.. Pages(fx).Items.Select((item, k) => (item, k)).Where(x => x.item!.ActiveSelf).Select(x => x.k + 1)];

    [Fact]
    public void SixteenLevels_ShowEightAPage_OpeningOnThePageOfTheHighestOpenLevel_AndTurnByKeysPadAndWheel()
    {
        using var fx = new ScreensWorld(16);
        // Record 10 makes level 11 the highest open one. At eight a page it is the third icon of
        // the second page, so Page is 1 while the label reads "2 / 2".
        ShowLevelSelect(fx, 10);
        var pages = Pages(fx);
        var label = ScreensWorld.Find(fx.LevelPage, LevelIcons.PageLabelName).GetComponent<Text>()!;

        Assert.Equal(2, pages.PageCount);
        Assert.Equal([9, 10, 11, 12, 13, 14, 15, 16], ShownLevels(fx));
        Assert.Equal("11", FocusedNumber(fx));
        Assert.Equal("2 / 2", label.Value);
        Assert.Equal((true, false), (pages.Previous!.Interactable, pages.Next!.Interactable));

        // The page keys move the focus to the same place on the other page.
        fx.Press(KeyCode.PageUp);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], ShownLevels(fx));
        Assert.Equal("3", FocusedNumber(fx));
        Assert.Equal("1 / 2", label.Value);
        fx.Play("0 pad press RB");
        Assert.Equal("11", FocusedNumber(fx));
        fx.Play("0 pad press LB");
        Assert.Equal("3", FocusedNumber(fx));
        fx.Press(KeyCode.PageUp); // no page before the first
        Assert.Equal((0, "3"), (pages.Page, FocusedNumber(fx)));

        // The arrows walk off the page's edge onto its arrow; pressing it turns the page.
        fx.Press(KeyCode.RightArrow);
        fx.Press(KeyCode.RightArrow);
        Assert.Equal(LevelIcons.NextName, fx.Focused?.Name);
        fx.Press(KeyCode.Return);
        Assert.Equal(1, pages.Page);
        Assert.Equal("9", FocusedNumber(fx)); // the arrow can go no further: the page's first open level
        fx.Press(KeyCode.LeftArrow);
        Assert.Equal(LevelIcons.PreviousName, fx.Focused?.Name);
        fx.Play("0 pad press A");
        Assert.Equal((0, "1"), (pages.Page, FocusedNumber(fx)));

        // The wheel toward the player turns on, away from the player back.
        fx.Play("0 wheel -1 640 360\n+0.3 mouse 640 360");
        Assert.Equal(1, pages.Page);
        fx.Play("0 wheel 1 640 360\n+0.3 mouse 640 360");
        Assert.Equal(0, pages.Page);

        // And the mouse clicks the arrows (window pixels, 1280 by 720, y up).
        fx.Play("0 tap 1090 347");
        Assert.Equal(1, pages.Page);
        fx.Play("0 tap 190 347");
        Assert.Equal(0, pages.Page);
        Assert.True(fx.LevelPage.ActiveInHierarchy);
        Assert.False(fx.Holder.ActiveSelf);
    }

    /// <summary>
    /// With record 0 the second page has no open icon to focus and no page after it, so the arrow
    /// back is the one place left for the focus.
    /// </summary>
    [Fact]
    public void APageOfLockedLevels_LeavesTheFocusOnTheWayBack()
    {
        using var fx = new ScreensWorld(16);
        ShowLevelSelect(fx, 0);
        Assert.Equal("1", FocusedNumber(fx));

        fx.Press(KeyCode.PageDown);

        Assert.Equal(1, Pages(fx).Page);
        Assert.Equal(LevelIcons.PreviousName, fx.Focused?.Name);
        Assert.All(Pages(fx).Items.Skip(8), i => Assert.True(i!.Transform.Find(GuanKaShuJu.LockChild)!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Eight levels fill the page exactly and must not bring up an empty second page.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void OnePageOfLevels_ShowsNoArrowsAndNoPageNumber(int levels)
    {
        using var fx = new ScreensWorld(levels);
        ShowLevelSelect(fx, 0);

        Assert.False(ScreensWorld.Find(fx.LevelPage, LevelIcons.PreviousName).ActiveSelf);
        Assert.False(ScreensWorld.Find(fx.LevelPage, LevelIcons.NextName).ActiveSelf);
        Assert.False(ScreensWorld.Find(fx.LevelPage, LevelIcons.PageLabelName).ActiveSelf);
        Assert.Equal(levels, ShownLevels(fx).Length);
    }

    [Fact]
    public void UnlockAllLevels_OpensEveryIcon_WithoutWritingProgress()
    {
        using var fx = new ScreensWorld(12);
        // The setting is in place before the page opens. ShowLevelSelect is not used, because it
        // would write the very key whose absence is checked below.
        GameSettings.Use(fx.World, GameSettings.Shipped with { UnlockAllLevels = true });
        ScreensWorld.Press(fx.TitlePage, "KaiShi");
        fx.Tick();

        Assert.All(Pages(fx).Items, i => Assert.True(i!.GetComponent<Button>()!.Interactable));
        Assert.Equal("12", FocusedNumber(fx));
        Assert.False(fx.Store.HasKey(SavedKeys.HighestLevel));
    }

    [Fact]
    public void ALockedLevel_IsNotStarted_EvenWhenItsIconIsPassedStraightIn()
    {
        using var fx = new ScreensWorld(3);
        ShowLevelSelect(fx, 0);

        // Calls the handler directly and so goes round the disabled button. Slot 1 is level 3,
        // locked under record 0, and the handler itself has to refuse it.
        fx.LevelSelect.XianQinChuangKou(fx.LevelSelect.icons[1]!);

        Assert.Equal(1, fx.State.GuanShu);
        Assert.False(fx.Holder.ActiveSelf);
        Assert.False(fx.State.GuoDu!.ActiveSelf);
    }
}
