/*
 * Checks the countdown before a level: its digits, its tick sounds, and how it freezes and
 * releases the characters. Most tests use CountdownWorld, which wires one timer to a panel, a
 * text, a sound source and a player, then start it with DinShi and move time on with Seconds.
 * GuangBi is false while a character is frozen and true once it is released. The last test uses
 * the real play template instead, where closing the tutorial starts the count.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

public class CountdownTests
{
    /// <summary>
    /// Seconds per tick, so 20 ticks make one second of countdown.
    /// </summary>
    private const double Frame = 0.05;

    /// <summary>The play state, a player character and a countdown panel that freezes it.</summary>
    private sealed class CountdownWorld : FixtureWorld
    {
        /// <summary>
        /// Holds the distinct voices heard. A voice still playing on the next frame is the same
        /// object and is not counted twice.
        /// </summary>
        private readonly HashSet<AudioVoice> _ticks = [];

        public CountdownWorld(int time = 3)
            : base(GameSystems.AddTo(new World()), Frame)
        {
            Analytics = new DesktopAnalyticsSdk(null);
            PlatformServices.Use<IAnalyticsSdk>(World, Analytics);
            var global = new SceneObject("QuanJu") { Tag = JingTaiLei.GlobalTag };
            State = global.AddComponent<ShuJuCuLi>();
            // The level number that the analytics line must carry, as "level4".
            State.GuanShu = 4;
            World.Spawn(global);
            Player = World.Instantiate(PlayerTemplate.Build()).GetComponent<ThirdPersonUserControl>()!;

            Panel = new SceneObject("DaoJiShi", new RectTransform());
            var digits = new SceneObject("Text", new RectTransform());
            digits.Transform.SetParent(Panel.Transform, keepWorld: false);
            Digits = digits.AddComponent<Text>();
            // The tick lives outside the panel, which switches itself off on the last tick.
            var speaker = World.CreateObject("DiDa");
            TickSound = speaker.AddComponent<AudioSource>();
            // Keeps the source silent until the timer plays it, so the tick count holds nothing
            // but the countdown's own sounds.
            TickSound.PlayOnAwake = false;
            TickSound.Clip = AudioClip.Silent("Tick", 0.05f);
            Timer = Panel.AddComponent<YouXiKaiShiDingShi>();
            Timer.time = time;
            Timer.text = Digits;
            Timer.audioSource = TickSound;
            Timer.thirdPersonUserControl = [Player];
            // Spawned last, when the timer's fields are filled: the panel shows its digit and
            // freezes the player on its own, before DinShi is called.
            World.Spawn(Panel);
        }

        public DesktopAnalyticsSdk Analytics { get; }

        public ShuJuCuLi State { get; }

        public ThirdPersonUserControl Player { get; }

        public SceneObject Panel { get; }

        public Text Digits { get; }

        public AudioSource TickSound { get; }

        public YouXiKaiShiDingShi Timer { get; }

        public int Ticks => _ticks.Count;

        public void Seconds(double seconds)
        {
            // The small margin absorbs rounding in the repeated sum of 0.05, which could otherwise
            // add a tick. Seconds(Frame) runs exactly one.
            for (var t = 0.0; t < seconds - 1e-9; t += Frame)
            {
                World.Tick(Frame);
                if (TickSound.Voice is { } voice)
                {
                    _ticks.Add(voice);
                }
            }
        }
    }

    [Fact]
    public void Panel_ShowsThreeAndFreezesTheCharacters_BeforeItCounts()
    {
        // A time of 5 shows that the waiting panel's "3" does not come from the timer's length.
        using var fx = new CountdownWorld(time: 5);
        fx.Seconds(2);

        Assert.Equal("3", fx.Digits.Value);
        Assert.False(fx.Player.GuangBi);
        Assert.False(fx.Timer.IsCounting);
    }

    [Fact]
    public void Countdown_ShowsThreeTwoOne_TicksEachSecond_ThenReleasesTheCharacters()
    {
        using var fx = new CountdownWorld();
        fx.Timer.DinShi();
        var seen = new List<string> { fx.Digits.Value };
        // 80 frames are four seconds, enough for a count of three, and they bound the loop if the
        // panel never closes.
        for (var k = 0; k < 80 && fx.Panel.ActiveSelf; k++)
        {
            Assert.False(fx.Player.GuangBi);
            fx.Seconds(Frame);
            // Records a digit only when it changes, so the list gives the order shown and not one
            // entry per frame.
            if (seen[^1] != fx.Digits.Value)
            {
                seen.Add(fx.Digits.Value);
            }
        }

        Assert.Equal(["3", "2", "1", "0"], seen);
        Assert.Equal(3, fx.Ticks);
        Assert.False(fx.Panel.ActiveSelf);
        Assert.True(fx.Player.GuangBi);
        Assert.False(fx.Timer.IsCounting);
        Assert.Contains(fx.Analytics.Lines, l => l.Contains("\"levelStart\"", StringComparison.Ordinal) && l.Contains("\"level4\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Countdown_WhilePaused_HoldsItsDigit()
    {
        using var fx = new CountdownWorld();
        fx.Timer.DinShi();
        // 1.2 seconds is past the first change, from 3 to 2, with one tick heard, and well short
        // of the second.
        fx.Seconds(1.2);
        Assert.Equal("2", fx.Digits.Value);

        fx.World.Time.TimeScale = 0f;
        fx.Seconds(5);
        Assert.Equal("2", fx.Digits.Value);
        Assert.Equal(1, fx.Ticks);
        Assert.False(fx.Player.GuangBi);

        fx.World.Time.TimeScale = 1f;
        // 1.2 seconds before the pause and 2 after it make 3.2, just over the full three. The five
        // paused seconds count for nothing.
        fx.Seconds(2);
        Assert.False(fx.Panel.ActiveSelf);
        Assert.True(fx.Player.GuangBi);
    }

    [Fact]
    public void Countdown_OfZeroSeconds_EndsAtOnceWithoutATick()
    {
        using var fx = new CountdownWorld(time: 0);
        // Lets the panel start before the count. No frame runs between DinShi and the checks
        // below, so a zero count must finish inside the call itself.
        fx.Seconds(Frame);

        fx.Timer.DinShi();

        Assert.Equal("0", fx.Digits.Value);
        Assert.False(fx.Panel.ActiveSelf);
        Assert.True(fx.Player.GuangBi);
        fx.Seconds(1);
        Assert.Equal(0, fx.Ticks);
    }

    [Fact]
    public void SecondStart_DuringTheCountdown_IsIgnored()
    {
        using var fx = new CountdownWorld();
        fx.Timer.DinShi();
        fx.Seconds(1.5);

        // The count stands at 1.5 here and at 2.7 after the next wait, which shows "1". Had this
        // call started it again, only 1.2 seconds would have passed and the digit would be "2".
        fx.Timer.DinShi();
        fx.Seconds(1.2);

        Assert.Equal("1", fx.Digits.Value);
        fx.Seconds(1);
        Assert.Equal(3, fx.Ticks);
        Assert.False(fx.Panel.ActiveSelf);
    }

    [Fact]
    public void PanelShownAgain_FreezesAgainAndCanCountAgain()
    {
        using var fx = new CountdownWorld(time: 1);
        fx.Timer.DinShi();
        fx.Seconds(1.2);
        Assert.True(fx.Player.GuangBi);

        // The panel switched itself off at the end of the first count. Showing it must freeze the
        // player at once, as no frame runs before the checks.
        fx.Panel.SetActive(true);
        Assert.Equal("3", fx.Digits.Value);
        Assert.False(fx.Player.GuangBi);
        fx.Timer.DinShi();
        fx.Seconds(1.2);
        Assert.True(fx.Player.GuangBi);
        // One tick for each of the two one-second counts.
        Assert.Equal(2, fx.Ticks);
    }

    [Fact]
    public void InThePlayTemplate_TheCountdownWaitsForTheBuildAndTheTutorial()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(1);
        var countdown = ScreensWorld.Find(fx.Copy, PlayScreens.CountdownName);
        var timer = countdown.GetComponent<YouXiKaiShiDingShi>()!;
        var player = fx.Copy.GetComponentInChildren<ThirdPersonUserControl>(includeInactive: true)!;
        Assert.Same(player, Assert.Single(timer.thirdPersonUserControl));
        fx.UntilBuilt();
        fx.Seconds(1);

        // Level 1 opens with its tutorial: nothing counts until it is closed.
        Assert.False(timer.IsCounting);
        Assert.False(player.GuangBi);
        // Nothing here calls DinShi: closing the tutorial is what sets the count going.
        ScreensWorld.Press(fx.Copy, "ZhiDaoLe");
        fx.Tick();
        Assert.True(timer.IsCounting);
        fx.Seconds(3.2);
        Assert.False(countdown.ActiveSelf);
        Assert.True(player.GuangBi);
    }
}
