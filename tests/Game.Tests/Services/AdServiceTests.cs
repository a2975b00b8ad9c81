/*
 * Exercises the ad service against the desktop SDK: loading, showing, rewards, tap-throughs,
 * failures, the banner and the tuning settings. Two clocks matter here. Tick and Seconds run game
 * frames on the test's thread, while SdkTime moves the SDK's manual clock and waits for its own
 * thread to raise the events due. A reward therefore crosses threads: the SDK thread puts the
 * action into queuedActions, and the next frame runs it. Tests that check this handover look once
 * before that frame and once after it.
 */
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Tests.Services;

public class AdServiceTests
{
    [Fact]
    public void ChuShi_InitialisesTheSdkAndLoadsAnInterstitialAndAVideo_ButNoBanner()
    {
        using var w = new AdWorld();

        var ads = w.StartService();

        Assert.Equal(w.Settings.AdAppId, w.Sdk.AppId);
        Assert.True(w.Sdk.PauseOnBackground);
        Assert.True(ads.interstitial_bool);
        Assert.True(ads.rewardBasedVideo_bool);
        // One frame runs first, so a banner that had been asked for by mistake could have come up.
        w.Tick();
        Assert.False(w.Sdk.BannerShown);
    }

    [Fact]
    public void ShowRewardVideo_WithNoneLoaded_ShowsNothingAndNeverRunsTheAction()
    {
        using var w = new AdWorld();
        var ads = TuoZhan.Instance;
        ads.ChuShi(); // requested, not yet answered
        var runs = 0;

        ads.ShowRewardVideo(() => runs++);
        w.SdkTime(AdWorld.LoadDelay); // now one loads, but the request above is gone
        // Runs longer than a whole video would last, so an action kept waiting for the late load
        // would have had time to show itself.
        w.Seconds(DesktopAdOverlay.RewardedVideoSeconds + 1);
        w.SdkTime(1);
        w.Tick(2);

        Assert.Null(w.Sdk.CurrentOverlay);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void WatchedVideo_RunsTheActionOnceOnTheMainThread_AtTheFrameAfterTheReward()
    {
        using var w = new AdWorld();
        var ads = w.StartService();
        // One entry per run, holding the thread it ran on, so a single list shows both how often
        // and where the action ran.
        var threads = new List<int>();

        ads.ShowRewardVideo(() => threads.Add(Environment.CurrentManagedThreadId));
        Assert.NotNull(w.Sdk.CurrentOverlay);
        // WatchToTheEnd runs its frames first and moves the SDK clock last. The reward thus
        // arrives with no frame after it, and the action waits for the Tick below.
        w.WatchToTheEnd();

        Assert.Empty(threads); // rewarded on the SDK's thread, not run there
        w.Tick();
        Assert.Equal([w.MainThreadId], threads);
        w.Tick(3);
        Assert.Single(threads);
    }

    [Fact]
    public void WatchedVideo_SendsTheWatchedAdvertEvent()
    {
        using var w = new AdWorld();
        var ads = w.StartService();

        ads.ShowRewardVideo(() => { });
        w.WatchToTheEnd();

        // No frame has followed the reward, so the event must be recorded without waiting for the
        // queued action to run.
        Assert.Contains(w.Analytics.Lines, l => l.Contains("\"name\":\"GuangGao\"", StringComparison.Ordinal) && l.Contains("\"计数\":\"+1\"", StringComparison.Ordinal));
    }

    [Fact]
    public void VideoClosedBeforeTheReward_RunsNothing_AndTheNextRewardBelongsToTheNextVideo()
    {
        using var w = new AdWorld();
        var ads = w.StartService();
        var ran = new List<string>();

        ads.ShowRewardVideo(() => ran.Add("first"));
        // Two seconds are too few to earn the reward. Skip then closes the video, and the service
        // hears of it only once EventDelay has passed on the SDK's clock.
        w.Seconds(2);
        w.Sdk.CurrentOverlay!.Skip();
        w.SdkTime(AdWorld.EventDelay);
        w.Tick(2);
        Assert.Empty(ran);
        Assert.False(ads.rewardBasedVideo_bool);

        w.SdkTime(AdWorld.LoadDelay); // the new video asked for at the close
        Assert.True(ads.rewardBasedVideo_bool);
        ads.ShowRewardVideo(() => ran.Add("second"));
        w.WatchToTheEnd();
        w.Tick();

        // If the skipped video's action were still pending, "first" would turn up here beside
        // "second".
        Assert.Equal(["second"], ran);
    }

    [Fact]
    public void ChuShiRunThreeTimes_StillGivesOneRewardPerWatchedVideo()
    {
        using var w = new AdWorld();
        var ads = TuoZhan.Instance;
        // Repeated starts must not attach the reward handler again: with three handlers, one
        // watched video would queue the action three times. The SDK itself is initialised on each
        // call, hence the count of 3 below.
        ads.ChuShi();
        ads.ChuShi();
        ads.ChuShi();
        w.SdkTime(AdWorld.LoadDelay);
        var runs = 0;

        ads.ShowRewardVideo(() => runs++);
        w.WatchToTheEnd();
        w.Tick(2);

        Assert.Equal(1, runs);
        Assert.Equal(3, w.Sdk.InitializeCount);
    }

    [Fact]
    public void TwoRewardsBeforeTheNextFrame_RunInOrderInThatFrame()
    {
        using var w = new AdWorld();
        var ads = TuoZhan.Instance;
        var ran = new List<string>();

        // Calls the reward handler from a foreign thread, as the SDK does. The action is replaced
        // between the two rewards, so each reward has to queue the action set at that moment;
        // reading rewardAction only when the frame runs would give "lottery" twice.
        var sdkThread = new Thread(() =>
        {
            ads.rewardAction = () => ran.Add("sign-in");
            ads.HandleRewardBasedVideoRewarded(null, DesktopRewardedVideoAd.Reward);
            ads.rewardAction = () => ran.Add("lottery");
            ads.HandleRewardBasedVideoRewarded(null, DesktopRewardedVideoAd.Reward);
        });
        sdkThread.Start();
        // Once the thread has ended both rewards are queued, so the empty list proves that they
        // wait for a frame.
        sdkThread.Join();
        Assert.Empty(ran);

        w.Tick();
        Assert.Equal(["sign-in", "lottery"], ran);
    }

    [Fact]
    public void RewardsFromManyThreadsAtOnce_EachRunExactlyOnce_AllOnTheMainThread()
    {
        const int threads = 8;
        const int perThread = 500;
        using var w = new AdWorld();
        var ads = TuoZhan.Instance;
        var runs = 0;
        var offMain = 0;
        ads.rewardAction = () =>
        {
            runs++; // unguarded on purpose: only the main thread may run rewards
            if (Environment.CurrentManagedThreadId != w.MainThreadId)
            {
                offMain++;
            }
        };

        // Holds all the raisers back until they are started, so that their appends collide with
        // each other and with the draining frames.
        using var go = new ManualResetEventSlim();
        var raisers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            go.Wait();
            for (var k = 0; k < perThread; k++)
            {
                ads.HandleRewardBasedVideoRewarded(null, DesktopRewardedVideoAd.Reward);
            }
        })).ToList();
        raisers.ForEach(t => t.Start());
        go.Set();
        while (raisers.Any(t => t.IsAlive))
        {
            w.Tick(); // drains while the others keep appending
        }

        raisers.ForEach(t => t.Join());
        // Runs what was appended after the loop's last frame; without it the final few rewards
        // could still be queued.
        w.Tick();

        // 8 threads × 500 rewards make 4000 runs. A lost append would give fewer, an action
        // drained twice would give more.
        Assert.Equal(threads * perThread, runs);
        Assert.Equal(0, offMain);
        Assert.Empty(ads.queuedActions);
    }

    [Fact]
    public void FailingRewardAction_IsLogged_AndTheOthersStillRun()
    {
        using var w = new AdWorld();
        var ads = TuoZhan.Instance;
        var ran = new List<int>();
        ads.queuedActions.Add(() => ran.Add(1));
        // Placed between two good actions, so that the third runs only if the failure is caught
        // for each action singly.
        ads.queuedActions.Add(() => throw new InvalidOperationException("broken reward"));
        ads.queuedActions.Add(() => ran.Add(3));

        // The second frame would show up actions that stayed queued after the failure: 1 or 3
        // would then be in the list twice.
        w.Tick(2);

        Assert.Equal([1, 3], ran);
        Assert.Contains(w.Log.Errors, e => e.Contains("broken reward", StringComparison.Ordinal));
    }

    [Fact]
    public void SdkEvents_ComeFromTheSdkThread_NotTheMainThread()
    {
        using var w = new AdWorld();
        var seen = new List<int>();
        // The handler runs on the SDK's thread, hence the lock. It is attached before StartService
        // so that the first video's load is seen.
        w.Sdk.RewardedVideo.Loaded += (_, _) => { lock (seen) { seen.Add(Environment.CurrentManagedThreadId); } };

        w.StartService();

        Assert.Equal([w.Sdk.EventThreadId], seen);
        Assert.NotEqual(w.MainThreadId, w.Sdk.EventThreadId);
    }

    [Theory]
    [InlineData(true, 1)]   // JiLi's reward mode: a tap-through counts
    [InlineData(false, 0)]  // the death volume's interstitial: it does not
    public void InterstitialTapThrough_CountsQianOnlyInRewardMode(bool rewardMode, int expectedQian)
    {
        using var w = new AdWorld();
        var ads = w.StartService();

        ads.ShowInterstitial(rewardMode);
        w.Sdk.CurrentOverlay!.ClickAdvert();
        w.SdkTime(AdWorld.EventDelay);

        Assert.Equal(expectedQian, ads.Qian);
        // The event arrives in both modes, so a Qian of 0 comes from the mode and not from a tap
        // that went missing.
        Assert.Equal(1, w.LogCount("HandleAdLeavingApplication event received"));
    }

    [Fact]
    public void JiLi_WithNoVideoLoaded_ShowsTheInterstitialInRewardMode_AndATapThroughRaisesQian()
    {
        using var w = new AdWorld();
        var ads = w.StartService();
        // Use the video up: skipped, it is gone until the new one answers.
        ads.ShowRewardVideo();
        w.Sdk.CurrentOverlay!.Skip();
        w.SdkTime(AdWorld.EventDelay);
        // The close has been reported but the replacement video needs another LoadDelay. JiLi is
        // called within that gap, where only the interstitial is ready.
        Assert.False(ads.rewardBasedVideo_bool);
        Assert.True(ads.interstitial_bool);

        ads.JiLi();

        Assert.Equal(DesktopAdOverlay.AdKind.Interstitial, w.Sdk.CurrentOverlay?.Kind);
        Assert.Equal("插屏", ToastQueue.Of(w.World).Current?.Text);
        w.Sdk.CurrentOverlay!.ClickAdvert();
        w.SdkTime(AdWorld.EventDelay);
        Assert.Equal(1, ads.Qian);
    }

    [Fact]
    public void JiLi_WithAVideoLoaded_ShowsTheVideoWithoutAnAction()
    {
        using var w = new AdWorld();
        var ads = w.StartService();
        // If JiLi left this action in place, the reward would queue it, the next frame would log
        // its exception, and the check for an empty error log would fail.
        ads.rewardAction = () => throw new InvalidOperationException("an old action must not run");

        ads.JiLi();
        Assert.Equal("视屏广告", ToastQueue.Of(w.World).Current?.Text);
        w.WatchToTheEnd();
        w.Tick();

        Assert.Equal(DesktopAdOverlay.AdKind.RewardedVideo, w.Sdk.CurrentOverlay?.Kind);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void ClosedInterstitial_ClearsItsFlag_AndAsksForANewOne()
    {
        using var w = new AdWorld();
        var ads = w.StartService();

        ads.ShowInterstitial(false);
        w.Sdk.CurrentOverlay!.Skip();
        w.SdkTime(AdWorld.EventDelay);
        // The flag falls with the close event, 0.1 s after the skip, and rises again when the
        // replacement answers 1.0 s later.
        Assert.False(ads.interstitial_bool);
        ads.ShowInterstitial(false);
        Assert.Null(w.Sdk.CurrentOverlay); // the closed one cannot be shown again

        w.SdkTime(AdWorld.LoadDelay);
        Assert.True(ads.interstitial_bool);
        ads.ShowInterstitial(false);
        Assert.NotNull(w.Sdk.CurrentOverlay);
    }

    [Fact]
    public void FillFailure_ClearsTheFlags_LogsTheMessage_AndAsksAgainAtOnceEveryTime()
    {
        using var w = new AdWorld(fillFailureRate: 1);
        var ads = TuoZhan.Instance;
        ads.ChuShi();

        w.SdkTime(AdWorld.LoadDelay);
        w.SdkTime(AdWorld.LoadDelay);
        w.SdkTime(AdWorld.LoadDelay);

        Assert.False(ads.interstitial_bool);
        Assert.False(ads.rewardBasedVideo_bool);
        // Each round lasts one load delay. Three rounds give three messages only if each failure
        // asks again at once; without that, the later rounds would have nothing to answer.
        Assert.Equal(3, w.LogCount("HandleFailedToReceiveAd event received with message: " + DesktopAdSdk.NoFillMessage));
        var ran = 0;
        ads.ShowInterstitial(true);
        ads.ShowRewardVideo(() => ran++);
        Assert.Null(w.Sdk.CurrentOverlay);
        w.Tick();
        Assert.Equal(0, ran);
    }

    [Fact]
    public void Banner_ShowsAfterItLoads_AndRemovebannerTakesItAway()
    {
        using var w = new AdWorld();
        var ads = w.StartService();

        ads.Showbanner();
        w.Tick();
        // The frame has run but the SDK's clock has not moved, so the banner is asked for and
        // still unanswered.
        Assert.False(w.Sdk.BannerShown);
        w.SdkTime(AdWorld.LoadDelay);
        w.Tick();
        Assert.True(w.Sdk.BannerShown);
        Assert.Equal(1, w.LogCount("HandleAdLoaded event received") - 1); // one more than the interstitial's

        ads.Removebanner();
        w.Tick();
        Assert.False(w.Sdk.BannerShown);
    }

    [Fact]
    public void RewardedVideoOverlay_CountsInRealTime_EvenWhileTheGameIsFrozen()
    {
        using var w = new AdWorld();
        var ads = w.StartService();
        var runs = 0;
        // Scaled game time now stands still while Tick goes on passing frame time. An overlay
        // counting scaled time would not reach its reward, and the queue must be drained during
        // the pause too.
        w.World.Time.TimeScale = 0f;

        ads.ShowRewardVideo(() => runs++);
        w.WatchToTheEnd();
        w.Tick();

        Assert.Equal(1, runs);
        Assert.Equal(0f, w.World.Time.TimeScale); // the advert leaves the pause as it found it
        Assert.Equal(DesktopAdOverlay.RewardText, w.Sdk.CurrentOverlay?.StatusText);
    }

    [Fact]
    public void BannerThatFailsToLoad_IsAskedForAgainAtOnce_EachTime_AndNeverShows()
    {
        using var w = new AdWorld();
        var ads = TuoZhan.Instance; // not started: every load fails with the SDK's message

        ads.Showbanner();
        w.SdkTime(AdWorld.LoadDelay);
        w.SdkTime(AdWorld.LoadDelay);
        w.Tick();

        Assert.False(w.Sdk.BannerShown);
        // Two rounds, two messages: the first failure has to ask again straight away for the
        // second round to have something to refuse.
        Assert.Equal(2, w.LogCount("HandleFailedToReceiveAd event received with message: " + DesktopAdSdk.NotInitialisedMessage));
    }

    /// <summary>
    /// The second row also pins the accepted edges: a delay of 0 and a failure rate of 1 are valid,
    /// while 1.5 and -0.1 are refused in the next test.
    /// </summary>
    [Theory]
    [InlineData("", 1.0, 0.1, 0.1)]
    [InlineData(",\"adLoadDelaySeconds\": 0, \"adEventDelaySeconds\": 2.5, \"adFillFailureRate\": 1", 0.0, 2.5, 1.0)]
    public void StandInTuning_IsReadFromTheSettings_WithDefaultsWhenLeftOut(string extra, double load, double events, double failures)
    {
        var settings = GameSettings.Parse(SettingsJson(extra));

        var options = AdStandInOptions.From(settings);

        Assert.Equal((load, events, failures), (options.LoadDelaySeconds, options.EventDelaySeconds, options.FillFailureRate));
    }

    [Theory]
    [InlineData(",\"adFillFailureRate\": 1.5", "adFillFailureRate")]
    [InlineData(",\"adFillFailureRate\": -0.1", "adFillFailureRate")]
    [InlineData(",\"adLoadDelaySeconds\": \"soon\"", "adLoadDelaySeconds")]
    public void StandInTuning_OutOfRange_IsRefusedByName(string extra, string name)
    {
        // The refusal comes from Parse itself, before options are built. It covers a value of the
        // wrong type as well as one out of range, and the message must name the setting.
        var ex = Assert.Throws<InvalidDataException>(() => GameSettings.Parse(SettingsJson(extra)));

        Assert.Contains(name, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The extra text goes in behind the last property, so it must bring its own leading comma; an
    /// empty string leaves just the required settings.
    /// </summary>
    private static string SettingsJson(string extra) =>
        "{\"levelKey\": \"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA\", \"textKey\": \"BBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBB\", " +
        "\"adAppId\": \"a~1\", \"adBannerUnitId\": \"a/1\", \"adInterstitialUnitId\": \"a/2\", \"adRewardedVideoUnitId\": \"a/3\", " +
        "\"analyticsAppKey\": \"000000000000000000000000\", \"adPolicyNumber\": 2" + extra + "}";
}
