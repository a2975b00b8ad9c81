using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>
/// The whole loop with no mouse: title → settings and back → level 3 → pause → retry → win → next level → back to
/// the level select → title → quit dialog → quit, once by the keyboard alone and once by the pad buttons and
/// sticks alone, every step through the scripted input. Level 3 is played with its own solution, moved to the
/// frame its copy was made on the retry.
/// </summary>
public class KeysAndPadLoopTests
{
    /// <summary>What a step presses: on the keyboard, or the pad button that does the same.</summary>
    public sealed record Controls(string Confirm, string Back, string Up, string Down, string Left, string Right, string Pause, Func<string, string> Solution)
    {
        public override string ToString() => Confirm.StartsWith("key", StringComparison.Ordinal) ? "keyboard" : "pad";
    }

    private static readonly Controls Keyboard = new(
        "key press Return", "key press Escape", "key press Up", "key press Down", "key press Left", "key press Right", "key press Escape",
        static solution => solution);

    private static readonly Controls Pad = new(
        "pad press A", "pad press B", "pad press Up", "pad press Down", "pad press Left", "pad press Right", "pad press Start",
        PadSolution);

    public static TheoryData<Controls> Both => [Keyboard, Pad];

    [Theory]
    [MemberData(nameof(Both))]
    public void TheWholeLoop_IsPlayedWithoutAMouse(Controls c)
    {
        var level3 = File.ReadAllBytes(RepositoryRoot.Combine("data", "byte", "V3.txt"));
        using var fx = new ScreensWorld(levels: 4, levelFile: level3, seed: p => p.SetInt(SavedKeys.HighestLevel, 3));
        var host = (DesktopHostActivity)PlatformServices.Host(fx.World);
        void Press(string what) => fx.Play("0 " + what);

        // Title: the focus starts on 开始游戏; down to 设置, open it, Esc closes it and gives the focus back.
        Assert.Equal("KaiShi", fx.Focused?.Name);
        Press(c.Down);
        Press(c.Down);
        Assert.Equal("SheZhi", fx.Focused?.Name);
        Press(c.Confirm);
        var settings = ScreensWorld.Find(fx.Menu, SettingsScreen.Name);
        Assert.True(settings.ActiveSelf);
        Assert.Equal("Tab0", fx.Focused?.Name);
        Press(c.Back);
        Assert.False(settings.ActiveSelf);
        Assert.Equal("SheZhi", fx.Focused?.Name);

        // Start: the level select focuses the highest open level (4 of 4); one to the left is level 3.
        Press(c.Up);
        Press(c.Confirm);
        Assert.True(fx.LevelPage.ActiveInHierarchy);
        Assert.Equal("4", IconNumber(fx.Focused));
        Press(c.Left);
        Assert.Equal("3", IconNumber(fx.Focused));
        Press(c.Confirm);
        Assert.Equal(3, fx.State.GuanShu);
        fx.UntilPlaying();

        // Pause, then 重新开始 one below 继续.
        Press(c.Pause);
        Assert.Equal(0f, fx.World.Time.TimeScale);
        Assert.Equal("JiXu", fx.Focused?.Name);
        Press(c.Down);
        Assert.Equal("ChongLai", fx.Focused?.Name);
        var before = fx.Copy;

        // The retry, then the retried level played by its solution, whose times count from the frame of the new copy.
        var solution = File.ReadAllText(RepositoryRoot.Combine("levels", "V3.solution.txt"));
        fx.Play($"0 {c.Confirm} \n" + c.Solution(solution));
        Assert.NotSame(before, fx.Copy);
        var victory = ScreensWorld.Find(fx.Copy, GuoGuan.VictoryName);
        Assert.True(victory.ActiveInHierarchy, "level 3 was not won:\n" + string.Join('\n', fx.Log.Entries.Select(e => e.Message).TakeLast(20)));
        Assert.Equal("XiaYiGuan", fx.Focused?.Name);

        // 下一关: level 4 is built.
        Press(c.Confirm);
        Assert.Equal(4, fx.State.GuanShu);
        Assert.Equal(1f, fx.World.Time.TimeScale);
        fx.UntilBuilt();

        // Back: pause, two down to 选择关卡, then back to the title from the level select.
        Press(c.Pause);
        Press(c.Down);
        Press(c.Down);
        Assert.Equal("XuanGuan", fx.Focused?.Name);
        Press(c.Confirm);
        Assert.True(fx.LevelPage.ActiveInHierarchy);
        Assert.Empty(fx.Copies);
        Press(c.Back);
        Assert.True(fx.TitlePage.ActiveInHierarchy);

        // The title's advert placement brings the host advert up: it is in front and the back button closes it.
        if (host.Open is not null)
        {
            Press(c.Back);
            Assert.Null(host.Open);
        }

        // The quit dialog: back on the title opens it with 退出 focused; confirming ends the run.
        Press(c.Back);
        Assert.True(ScreensWorld.Find(fx.Menu, "TuiChuMianBan").ActiveSelf);
        Assert.Equal("QueDing", fx.Focused?.Name);
        Assert.False(fx.World.QuitRequested);
        Press(c.Confirm);
        Assert.True(fx.World.QuitRequested);
    }

    private static string? IconNumber(Selectable? focused) =>
        focused?.Transform.Find(GuanKaShuJu.TextChild)?.SceneObject.GetComponent<Text>()?.Value;

    /// <summary>
    /// The level's key solution played on the pad: Space as A and E as X, and W A S D as the left stick moved the
    /// way the keys move the axes (they ease in and out at <see cref="Engine.Input.InputSystem.AxisSensitivity"/>
    /// a second), frame by frame at 60 frames a second, so the pad walks the same path the keys do.
    /// </summary>
    private static string PadSolution(string keys)
    {
        const double frame = 1.0 / 60;
        var lines = new List<string>();
        var moves = new List<(double Time, string Key, bool Down)>();
        var previous = 0.0;
        foreach (var raw in keys.Split('\n'))
        {
            var words = raw.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            var time = words[0].StartsWith('+')
                ? previous + double.Parse(words[0][1..], CultureInfo.InvariantCulture)
                : double.Parse(words[0], CultureInfo.InvariantCulture);
            previous = time;
            var at = time.ToString("0.######", CultureInfo.InvariantCulture);
            if (words is [_, "key", var how, var key, ..] && key is "W" or "A" or "S" or "D")
            {
                moves.Add((time, key, how == "down"));
            }
            else if (words is [_, "key", var press, "Space", .. var rest])
            {
                lines.Add($"{at} pad {press} A {string.Join(' ', rest)}".TrimEnd());
            }
            else if (words is [_, "key", var use, "E", .. var more])
            {
                lines.Add($"{at} pad {use} X {string.Join(' ', more)}".TrimEnd());
            }
            else if (words is [_, "end"])
            {
                continue; // the stick's easing lines come after every other line
            }
            else
            {
                throw new InvalidOperationException($"No pad control for \"{raw}\" in the solution.");
            }
        }

        var held = new HashSet<string>();
        var (x, y) = (0f, 0f);
        var next = 0;
        var end = moves.Count == 0 ? 0 : moves[^1].Time + 1;
        for (var k = 1; k * frame <= end; k++)
        {
            var t = k * frame;
            for (; next < moves.Count && moves[next].Time <= t + 1e-6; next++)
            {
                if (moves[next].Down)
                {
                    held.Add(moves[next].Key);
                }
                else
                {
                    held.Remove(moves[next].Key);
                }
            }

            var nx = Ease(x, (held.Contains("D") ? 1f : 0f) - (held.Contains("A") ? 1f : 0f));
            var ny = Ease(y, (held.Contains("W") ? 1f : 0f) - (held.Contains("S") ? 1f : 0f));
            if (nx != x || ny != y)
            {
                (x, y) = (nx, ny);
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t:0.######} stick left {x:0.######} {y:0.######}"));
            }
        }

        return string.Join('\n', lines.OrderBy(l => double.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)));

        static float Ease(float value, float target)
        {
            var step = Engine.Input.InputSystem.AxisSensitivity * (float)frame;
            if (target != 0f && value != 0f && MathF.Sign(value) != MathF.Sign(target))
            {
                value = 0f;
            }

            return MathF.Abs(target - value) <= step ? target : value + (MathF.Sign(target - value) * step);
        }
    }
}
