using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Services;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Economy;

/// <summary>
/// The main scene (through <see cref="ScreensWorld"/>) with a clock the test sets, a seeded random source for
/// the lottery, and a host answering with the chosen advert policy; opens the reward screens from the title page.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    /// <summary>2024-06-03, a Monday, at ten in the morning.</summary>
    public static readonly DateTime Monday = new(2024, 6, 3, 10, 0, 0);

    public EconomyWorld(DateTime? now = null, int policy = 2, Action<IPreferenceStore>? seed = null, int randomSeed = 7)
    {
        Fx = new ScreensWorld(levels: 1, seed: seed, load: false);
        Clock = new TestClock(now ?? Monday);
        World.Services.Set<TimeProvider>(Clock);
        World.Services.Set(new EconomyRandom(new Random(randomSeed)));
        Host = new DesktopHostActivity(World, policy);
        PlatformServices.Use<IHostActivity>(World, Host);
        World.Scenes.LoadNow(MainScene.BuildIndex);
        Fx.Tick();
    }

    public ScreensWorld Fx { get; }

    public World World => Fx.World;

    public TestClock Clock { get; }

    public DesktopHostActivity Host { get; }

    public int Money => World.Prefs.GetInt(SavedKeys.Money, 0);

    /// <summary>The toast showing now, if any.</summary>
    public string? Toast => ToastQueue.Of(World).Current?.Text;

    public SceneObject SignIn => ScreensWorld.Find(Fx.Menu, SignInScreen.Name);

    public SceneObject Lottery => ScreensWorld.Find(Fx.Menu, LotteryScreen.Name);

    public SceneObject FreeMoney => ScreensWorld.Find(Fx.Menu, FreeMoneyScreen.Name);

    public QianDaoShiJian Calendar => SignIn.GetComponent<QianDaoShiJian>()!;

    public kaishichouJiang Wheel => Lottery.GetComponent<kaishichouJiang>()!;

    public MianFeiJinBi FreeMoneyRow => FreeMoney.GetComponentInChildren<MianFeiJinBi>(includeInactive: true)!;

    public ChouJiang AdvertSpin => Lottery.GetComponentInChildren<ChouJiang>(includeInactive: true)!;

    public void Tick(int frames = 1) => Fx.Tick(frames);

    /// <summary>Presses the title page's entry, as a click does, and lets a frame run; returns the dialog it opened.</summary>
    public SceneObject Open(string entry)
    {
        ScreensWorld.Press(Fx.TitlePage, entry);
        Tick();
        return entry switch
        {
            EconomyScreens.SignInEntry => SignIn,
            EconomyScreens.LotteryEntry => Lottery,
            _ => FreeMoney,
        };
    }

    /// <summary>Closes a dialog with its back action (Esc, pad B).</summary>
    public void Close(SceneObject dialog)
    {
        dialog.GetComponent<UiPanel>()!.Back!.Press();
        Tick();
    }

    public static void Press(SceneObject root, string button) => ScreensWorld.Press(root, button);

    public static bool Shown(SceneObject root, string name) => ScreensWorld.Find(root, name).ActiveInHierarchy;

    public static bool Pressable(SceneObject root, string name) =>
        ScreensWorld.Find(root, name).GetComponent<Button>() is { IsActiveAndEnabled: true } b && b.IsInteractable();

    public static string TextOf(SceneObject o) => o.GetComponent<Text>()!.Value;

    /// <summary>Lets the ad SDK's first rewarded video load.</summary>
    public void VideoLoads()
    {
        Fx.Sdk.AdvanceClock(2.0);
        Assert.True(Fx.Sdk.WaitUntilIdle());
        Tick();
        Assert.True(TuoZhan.Instance.rewardBasedVideo_bool);
    }

    /// <summary>Lets the open rewarded video run to its end and its events come from the SDK's thread.</summary>
    public void WatchVideoToTheEnd()
    {
        Fx.Seconds(DesktopAdOverlay.RewardedVideoSeconds + 0.1);
        Fx.Sdk.AdvanceClock(1.0);
        Assert.True(Fx.Sdk.WaitUntilIdle());
    }

    public Sprite? FaceOf(SceneObject o) => o.GetComponent<Image>()!.Sprite;

    public void Dispose() => Fx.Dispose();

    /// <summary>A clock that reads what the test sets, in a time zone of its own (UTC), so local and UTC agree.</summary>
    public sealed class TestClock(DateTime now) : TimeProvider
    {
        public DateTime Now { get; set; } = now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));
    }
}
