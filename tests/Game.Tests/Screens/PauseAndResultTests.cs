/*
 * Checks what pausing, finishing and leaving do to a running level: the time scale, the panels
 * that are up, the stored record and the level copy that is alive. Playing starts a level and
 * hands back a world ready for presses; Part and Victory then look objects up in the current copy.
 * A finish is staged by stopping time and then switching the victory panel on, not by walking to
 * the goal. The test of the scheme at the start builds its own world, because the stored text and
 * the flag must be in place before the level is entered.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

public class PauseAndResultTests
{
    /// <summary>
    /// StartLevel must accept the level, and UntilBuilt has to run before anything is looked up in
    /// the copy. If the panel JiaoXue is up it is put away by its own button, so a test starts with
    /// nothing in front of the level. The caller owns the world and disposes it.
    /// </summary>
    private static ScreensWorld Playing(int levels = 3, int level = 1)
    {
        var fx = new ScreensWorld(levels);
        Assert.True(MainScene.StartLevel(fx.World, level));
        fx.UntilBuilt();
        if (ScreensWorld.Find(fx.Copy, "JiaoXue").ActiveSelf)
        {
            ScreensWorld.Press(fx.Copy, "ZhiDaoLe");
        }

        return fx;
    }

    /// <summary>
    /// The copy is read anew at each call, so after a restart this finds the object of the new
    /// copy; a test that needs the old one must keep a reference.
    /// </summary>
    private static SceneObject Part(ScreensWorld fx, string name) => ScreensWorld.Find(fx.Copy, name);

    private static SceneObject Victory(ScreensWorld fx) => Part(fx, GuoGuan.VictoryName);

    [Fact]
    public void PauseButton_FreezesWithThePanel_AndResumeRunsAgain()
    {
        using var fx = Playing();

        ScreensWorld.Press(fx.Copy, "ZanTing");
        Assert.Equal(0f, fx.World.Time.TimeScale);
        Assert.True(Part(fx, "ZanTingMianBan").ActiveSelf);

        // The button is looked up inside the pause panel, so a JiXu elsewhere in the copy could
        // not pass for it.
        ScreensWorld.Press(Part(fx, "ZanTingMianBan"), "JiXu");
        Assert.Equal(1f, fx.World.Time.TimeScale);
        Assert.False(Part(fx, "ZanTingMianBan").ActiveSelf);
    }

    [Fact]
    public void Escape_PausesWithOnePressAndResumesWithTheNext()
    {
        using var fx = Playing();

        fx.Press(KeyCode.Escape);
        Assert.Equal(0f, fx.World.Time.TimeScale);
        Assert.True(Part(fx, "ZanTingMianBan").ActiveSelf);

        // The same key again, now with the panel up: it must close the panel and not pause a
        // second time.
        fx.Press(KeyCode.Escape);
        Assert.Equal(1f, fx.World.Time.TimeScale);
        Assert.False(Part(fx, "ZanTingMianBan").ActiveSelf);
    }

    [Fact]
    public void LosingTheFocus_PausesWithThePanel_AndGettingItBackLeavesThePauseToThePlayer()
    {
        using var fx = Playing();

        fx.World.Screen.HasFocus = false;
        // Setting the flag alone changes nothing yet; the level sees the lost focus during a tick.
        fx.Tick();
        Assert.Equal(0f, fx.World.Time.TimeScale);
        Assert.True(Part(fx, "ZanTingMianBan").ActiveSelf);

        fx.World.Screen.HasFocus = true;
        // Several ticks with the focus back, so a resume that came a little late would be caught
        // too.
        fx.Tick(3);
        Assert.Equal(0f, fx.World.Time.TimeScale);

        ScreensWorld.Press(Part(fx, "ZanTingMianBan"), "JiXu");
        Assert.Equal(1f, fx.World.Time.TimeScale);
    }

    [Fact]
    public void LosingTheFocus_OverAResult_OpensNoPausePanel()
    {
        using var fx = Playing();
        // Stopped time and the victory panel together stand for a finished level, the state in
        // which a lost focus must add no second panel.
        fx.World.Time.TimeScale = 0f;
        Victory(fx).SetActive(true);

        fx.World.Screen.HasFocus = false;
        fx.Tick();

        Assert.False(Part(fx, "ZanTingMianBan").ActiveSelf);
        Assert.True(Victory(fx).ActiveSelf);
    }

    /// <summary>
    /// A finish with a stored record: what is stored afterwards (raised only when higher), forced to disk once by the
    /// finish, and 下一关 then starts the next level without saving again.
    /// </summary>
    [Theory]
    [InlineData(3, 13, 13)]
    [InlineData(15, 13, 15)]
    [InlineData(2, 0, 2)]
    [InlineData(2, 2, 2)]
    public void Victory_RaisesTheRecordOnlyWhenHigher_AndNextLevelStartsTheNextLevel(int level, int stored, int expected)
    {
        // Twenty levels leave a next one even after level 15, so the press on XiaYiGuan has
        // somewhere to go.
        using var fx = Playing(levels: 20, level: level);
        fx.Store.SetInt(SavedKeys.HighestLevel, stored);
        // The counter is cleared after the start and the seeding, so what it shows at the end
        // comes from the finish and the step to the next level alone.
        fx.Store.Saves = 0;
        var old = fx.Copy;
        fx.World.Time.TimeScale = 0f;
        Victory(fx).SetActive(true);
        // Read before any button is pressed: showing the panel is enough to count the finish.
        // Level 15 over a stored 13 gives 15, level 3 over 13 leaves 13.
        Assert.Equal(expected, fx.Store.GetInt(SavedKeys.HighestLevel, 0));

        ScreensWorld.Press(Victory(fx), "XiaYiGuan");
        fx.Tick();

        Assert.Equal(expected, fx.Store.GetInt(SavedKeys.HighestLevel, 0));
        // One save in all four rows, also where the record did not rise, and none added by going
        // on to the next level.
        Assert.Equal(1, fx.Store.Saves);
        Assert.Equal(level + 1, fx.State.GuanShu);
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, fx.Copy);
        Assert.Equal(1f, fx.World.Time.TimeScale);
        // The last levelFinish line must name the level just finished, not the one now running.
        // The closing quote belongs to the text searched for, so level 2 cannot match a line about
        // level 20.
        Assert.Contains("\"level\":\"level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"", fx.Analytics.Lines.Last(l => l.Contains("levelFinish", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void Enter_OnTheVictoryPanel_GoesOnToTheNextLevel()
    {
        using var fx = Playing();
        fx.World.Time.TimeScale = 0f;
        Victory(fx).SetActive(true);

        fx.Press(KeyCode.Return);

        Assert.Equal(2, fx.State.GuanShu);
        // By now this is the victory panel of the new copy, which must start hidden.
        Assert.False(Victory(fx).ActiveSelf);
    }

    [Fact]
    public void Escape_OverTheVictoryPanel_GoesBackToTheLevelSelectInsteadOfPausing()
    {
        using var fx = Playing();
        fx.World.Time.TimeScale = 0f;
        Victory(fx).SetActive(true);

        // In play this key pauses; over a result it has to leave the level, which removes the copy
        // and lets time run again.
        fx.Press(KeyCode.Escape);

        Assert.True(fx.LevelPage.ActiveInHierarchy);
        Assert.Empty(fx.Copies);
        Assert.Equal(1f, fx.World.Time.TimeScale);
    }

    /// <summary>Each way out of a frozen level: the button, then menu root, the page shown, and a fresh copy or none.</summary>
    [Theory]
    [InlineData("ChongLai", false, null, true)]
    [InlineData("XuanGuan", true, ChangJingGuanLi.SecondPage, false)]
    [InlineData("ZhuCaiDan", true, ChangJingGuanLi.FirstPage, false)]
    public void WaysOut_OfThePausedLevel_LeaveTimeRunning(string button, bool menu, int? page, bool freshCopy)
    {
        using var fx = Playing();
        // Kept before the press, since fx.Copy may be another object or none afterwards.
        var old = fx.Copy;
        ScreensWorld.Press(fx.Copy, "ZanTing");
        Assert.Equal(0f, fx.World.Time.TimeScale);

        ScreensWorld.Press(Part(fx, "ZanTingMianBan"), button);
        fx.Tick();

        Assert.Equal(1f, fx.World.Time.TimeScale);
        Assert.Equal(menu, fx.Menu.ActiveSelf);
        Assert.True(old.IsDestroyed);
        // A restart leaves exactly one copy, the new one; both ways to the menu leave none.
        Assert.Equal(freshCopy ? 1 : 0, fx.Copies.Count);
        // The restart row has no page, as the menu stays hidden; for the other rows one page must
        // be up and the other one down.
        if (page is { } shown)
        {
            Assert.True(fx.Switcher.games[shown]!.ActiveSelf);
            Assert.False(fx.Switcher.games[shown == ChangJingGuanLi.FirstPage ? ChangJingGuanLi.SecondPage : ChangJingGuanLi.FirstPage]!.ActiveSelf);
        }
    }

    [Fact]
    public void BackFromTheResult_ToTheLevelSelect_FindsTheNextLevelOpen()
    {
        // The finish counts at the goal, however the player leaves the card.
        using var fx = Playing();
        fx.World.Time.TimeScale = 0f;
        Victory(fx).SetActive(true);

        ScreensWorld.Press(Victory(fx), "FanHui");
        fx.Tick();

        // The default of -1 tells a missing record from a stored 0.
        Assert.Equal(1, fx.Store.GetInt(SavedKeys.HighestLevel, -1));
        Assert.True(fx.LevelPage.ActiveInHierarchy);
        Assert.Equal(1f, fx.World.Time.TimeScale);
        // With three levels and a record of 1, levels 1 and 2 can be pressed and level 3 is still
        // locked.
        Assert.Equal([true, true, false], fx.LevelSelect.GetComponent<PagedLevelList>()!.Items.Select(i => i!.GetComponent<Button>()!.Interactable));
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(3, 2, true)]
    [InlineData(1, 1, false)]
    public void NextLevelButton_IsHiddenOnTheLastLevelOnly(int levels, int level, bool shown)
    {
        // The button depends on the number of levels, not on a fixed level: level 3 of 3 and level
        // 1 of 1 hide it, level 2 of 3 shows it.
        using var fx = Playing(levels, level);

        Assert.Equal(shown, Part(fx, "XiaYiGuan").ActiveSelf);
    }

    [Fact]
    public void SchemeSwitch_Twice_ReturnsLabelControlsFlagAndStoredText()
    {
        using var fx = Playing();
        var buttons = fx.Buttons;
        var label = buttons.KongJian[SIWangZhanTing.SchemeLabel]!.GetComponent<Text>()!;
        // A snapshot of label, both controls and flag, compared as a whole after the second
        // switch.
        var first = (label.Value, Tilt: buttons.KongJian[1]!.ActiveSelf, Stick: buttons.KongJian[2]!.ActiveSelf, fx.State.JiHuo_YaoGan);
        Assert.Equal((SIWangZhanTing.TiltLabel, true, false, false), (first.Value, first.Tilt, first.Stick, first.JiHuo_YaoGan));

        buttons.ChaoZhuoQieHuan();
        Assert.Equal((SIWangZhanTing.JoystickLabel, false, true, true), (label.Value, buttons.KongJian[1]!.ActiveSelf, buttons.KongJian[2]!.ActiveSelf, fx.State.JiHuo_YaoGan));
        Assert.Equal("True", fx.Store.GetString(SavedKeys.ControlScheme, ""));

        buttons.ChaoZhuoQieHuan();
        // All that the player sees is back, but the store is not as it was: it now holds the text
        // "False" where the first switch had written "True".
        Assert.Equal(first, (label.Value, buttons.KongJian[1]!.ActiveSelf, buttons.KongJian[2]!.ActiveSelf, fx.State.JiHuo_YaoGan));
        Assert.Equal("False", fx.Store.GetString(SavedKeys.ControlScheme, ""));
    }

    /// <summary>
    /// A stored text that reads as a truth value wins over the flag, whatever its case: "false"
    /// beats a flag of true. With no text, or one like "maybe", the flag decides.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData("True", false, true)]
    [InlineData("false", true, false)]
    [InlineData("maybe", true, true)]
    public void SchemeAtStart_ComesFromTheStoredTextElseThePlayState_AndStoresNothing(string? stored, bool flag, bool joystick)
    {
        using var fx = new ScreensWorld(seed: p =>
        {
            if (stored is not null)
            {
                p.SetString(SavedKeys.ControlScheme, stored);
            }
        });
        // Set before the level is entered, because that is when the scheme is chosen.
        fx.State.JiHuo_YaoGan = flag;
        fx.EnterLevel(1);
        fx.Tick();

        Assert.Equal(joystick, fx.State.JiHuo_YaoGan);
        Assert.Equal(joystick, fx.Buttons.KongJian[SIWangZhanTing.JoystickControl]!.ActiveSelf);
        // Null stands for a missing key, so a start that wrote its choice to the store would fail
        // the first two rows, and one that tidied "maybe" would fail the last.
        Assert.Equal(stored, fx.Store.HasKey(SavedKeys.ControlScheme) ? fx.Store.GetString(SavedKeys.ControlScheme, "") : null);
    }
}
