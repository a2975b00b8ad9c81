/*
 * Drives the 辅助 settings page in a whole ScreensWorld and checks what it shows, what it stores and
 * what a new start reads back. The two restart tests share a pattern: a first world works on a
 * prefs file with a fresh GUID name, is disposed at the end of its using block, and a second world
 * then opens on the same file. The last test seeds a bad stored value instead. Captions are read
 * from the built buttons, while the results are read from AccessSettings, so both the page and the
 * settings behind it are held to each step.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>The 辅助 page: reached from the title page by keys alone and by the pad alone, and kept across a restart.</summary>
public class AccessSettingsTests
{
    /// <summary>
    /// Reads Value, the text as it was set, and not ShownValue, the text after translation. That is
    /// why Chinese captions can still be compared by their Chinese wording.
    /// </summary>
    private static string Caption(SceneObject root, string button) =>
        ScreensWorld.Find(root, button).Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// The two rows run the same walk over the page, so a layout change that moves a button breaks
    /// both. The walk depends on five rows in each column and on the order in which they are
    /// visited.
    /// </summary>
    [Theory]
    [InlineData("key press Down", "key press Up", "key press Left", "key press Right", "key press Return")]
    [InlineData("pad press Down", "pad press Up", "pad press Left", "pad press Right", "pad press A")]
    public void ThePage_IsReachedAndWorked_WithoutAMouse_AndWhatItSetsSurvivesARestart(string down, string up, string left, string right, string confirm)
    {
        var file = Path.Combine(Path.GetTempPath(), $"qiaokuai-prefs-{Guid.NewGuid():N}.json");
        try
        {
            using (var fx = new ScreensWorld(prefsFile: file))
            {
                void Press(string what) => fx.Play("0 " + what);
                // Moves once, checks where the focus landed, and only then confirms. A wrong
                // neighbour therefore fails at the move, before the press could change some other
                // setting.
                void PressOn(string what, string button, int times = 1)
                {
                    Press(what);
                    Assert.Equal("KaiGuan" + button, fx.Focused?.Name);
                    for (var k = 0; k < times; k++)
                    {
                        Press(confirm);
                    }
                }

                // Marks start switched on, so the single press on 形状标记 at the end of the walk must
                // turn them off, and the second world must read false.
                Assert.True(AccessSettings.Of(fx.World).Marks);
                Press(down);
                Press(down);
                Assert.Equal("SheZhi", fx.Focused?.Name);
                Press(confirm);
                var settings = ScreensWorld.Find(fx.Menu, SettingsScreen.Name);
                // The focus starts on the first tab, so a row of N tabs takes N - 1 moves to reach
                // the last one, where this page is.
                for (var k = 0; k < SettingsScreen.TabNames.Length - 1; k++)
                {
                    Press(right);
                }

                Assert.Equal("Tab" + (SettingsScreen.TabNames.Length - 1), fx.Focused?.Name);
                Press(confirm);
                Assert.True(ScreensWorld.Find(settings, AccessPage.Name).ActiveSelf);

                // The right column from the top, then across and up the left one.
                PressOn(down, "游戏速度", times: 2);
                Assert.Equal("60%", Caption(settings, "KaiGuan游戏速度"));
                PressOn(down, "宽松起跳");
                PressOn(down, "蹲下切换");
                PressOn(down, "慢走切换");
                PressOn(down, "语言");
                Assert.Equal(("English", GameLanguage.English), (Caption(settings, "KaiGuan语言"), AccessSettings.Of(fx.World).Language));
                // A second press brings the language back to Chinese, so the rest of the walk runs
                // in the language it began in.
                Press(confirm);
                Assert.Equal("中文", Caption(settings, "KaiGuan语言"));
                // Goes up one row from 语言 first, because the move to the left from there is the
                // one that lands on 声音字幕.
                Press(up);
                PressOn(left, "声音字幕");
                PressOn(down, "文字大小", times: 2);
                Assert.Equal("150%", Caption(settings, "KaiGuan文字大小"));
                // Steps back over 声音字幕, which is already set. Confirming here would switch it off
                // again, so this is a bare move.
                Press(up);
                PressOn(up, "柔和效果");
                PressOn(up, "色觉配色", times: 2);
                Assert.Equal("绿色弱", Caption(settings, "KaiGuan色觉配色"));
                PressOn(up, "形状标记");
                Assert.Equal(AccessSwitch.OffText, Caption(settings, "KaiGuan形状标记"));
            }

            // A new world on the same file: whatever it reports now came through the stored
            // preferences and not from objects of the first one.
            using var again = new ScreensWorld(prefsFile: file);
            var a = AccessSettings.Of(again.World);
            Assert.Equal((false, ColourVision.Deutan, true, true), (a.Marks, a.Palette, a.Calm, a.Captions));
            Assert.Equal((60, true, true, true), (a.GameSpeed, a.Forgiving, a.ToggleCrouch, a.ToggleWalk));
            Assert.Equal((150, 1.5f), (a.TextSize, TextSize.Of(again.World).Scale));
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so a failure before anything was
            // written is not hidden by a second one here.
            File.Delete(file);
        }
    }

    [Fact]
    public void TheLanguageRow_ShowsEveryTextBuiltSoFarInEnglishAtOnce_ThenChineseAgain_AndIsKept()
    {
        var file = Path.Combine(Path.GetTempPath(), $"qiaokuai-prefs-{Guid.NewGuid():N}.json");
        try
        {
            using (var fx = new ScreensWorld(prefsFile: file))
            {
                var settings = ScreensWorld.Find(fx.Menu, SettingsScreen.Name);
                // Found once by its Chinese Value and kept, so the later checks show that this
                // same object changes its wording without being built again.
                var start = fx.World.FindObjectsOfType<Text>(includeInactive: true).First(t => t.Value == "开始游戏");
                ScreensWorld.Press(fx.TitlePage, "SheZhi");
                fx.Tick();
                ScreensWorld.Press(settings, "Tab" + (SettingsScreen.TabNames.Length - 1));
                Assert.Equal("中文", Caption(settings, "KaiGuan语言"));
                Assert.Equal(AccessPage.LanguageRow, ScreensWorld.Find(settings, "MingZi语言").GetComponent<Text>()!.ShownValue);

                ScreensWorld.Press(settings, "KaiGuan语言");
                // Value keeps the Chinese source while ShownValue follows the language. The switch
                // back to Chinese relies on that source still being there.
                Assert.Equal(("English", "Start", "开始游戏"), (Caption(settings, "KaiGuan语言"), start.ShownValue, start.Value));
                Assert.Equal("English", fx.Store.GetString(SavedKeys.Language, ""));
                AssertNoChinese(fx, "the menu's screens, built before the switch");
                // The level's screens are built after the switch, so the second search covers new
                // texts as well as those that had to change in place.
                fx.EnterLevel(2);
                fx.UntilBuilt();
                fx.Tick();
                AssertNoChinese(fx, "the menu's and a level's screens");

                // Back to Chinese from the level's own settings (its pause panel's copy of the page).
                var inLevel = fx.World.FindObjectsOfType<AccessSwitch>(includeInactive: true)
                    .Single(a => a.Setting == AccessSetting.Language && !a.Transform.IsChildOf(fx.Menu.Transform));
                // Steps the level's copy of the row, yet the next line also checks the title
                // page's text: both copies must work on one shared setting.
                inLevel.Step();
                Assert.Equal(("中文", "开始游戏", GameLanguage.Chinese), (inLevel.Caption, start.ShownValue, AccessSettings.Of(fx.World).Language));
                // Leaves English stored, since Chinese after the restart could not be told from a
                // choice that was lost.
                inLevel.Step();
            }

            using var again = new ScreensWorld(prefsFile: file);
            Assert.Equal(GameLanguage.English, AccessSettings.Of(again.World).Language);
            Assert.Same(TextTable.English, TextLanguage.Of(again.World).Translator);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Searches inactive objects too, so closed panels count. The language row's own label is
    /// exempt, because its English translation may keep Chinese characters for readers looking for
    /// their language.
    /// </summary>
    private static void AssertNoChinese(ScreensWorld fx, string where)
    {
        var left = fx.World.FindObjectsOfType<Text>(includeInactive: true)
            .Select(t => t.ShownValue)
            .Where(v => TextTable.HasCjk(v) && v != TextTable.English.Translate(AccessPage.LanguageRow))
            .Distinct()
            .ToList();
        Assert.True(left.Count == 0, $"still in Chinese in {where}:\n" + string.Join('\n', left));
    }

    /// <summary>
    /// An unreadable palette name must not stop the settings from loading, nor disturb its
    /// neighbours: Marks still reads as on.
    /// </summary>
    [Fact]
    public void AStoredPaletteThatDoesNotRead_FallsBackToTheLevelsOwnColours()
    {
        using var fx = new ScreensWorld(seed: p => p.SetString(SavedKeys.AccessPalette, "Sepia"));
        Assert.Equal(ColourVision.Normal, AccessSettings.Of(fx.World).Palette);
        Assert.True(AccessSettings.Of(fx.World).Marks);
    }
}
