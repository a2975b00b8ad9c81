using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Tests.Services;

namespace QiaoKuai.Game.Tests.Platform;

public class DesktopAdSdkTests
{
    /// <summary>
    /// An app id has a tilde where a unit id has a slash, and exactly ten digits after it: nine and
    /// eleven both fail. The last case ends in a line break, which a .NET pattern closed with $
    /// would let through.
    /// </summary>
    [Theory]
    [InlineData("ca-app-pub-0000000000000000~0000000000", true)]
    [InlineData("ca-app-pub-1234567890123456~9876543210", true)]
    [InlineData("ca-app-pub-0000000000000000/0000000000", false)]
    [InlineData("ca-app-pub-0000000000000000~000000000", false)]
    [InlineData("ca-app-pub-0000000000000000~00000000001", false)]
    [InlineData("~0000000000", false)]
    [InlineData("ca-app-pub-0~0000000000\n", false)]
    public void AppId_MustBeAPublisherIdTildeAndTenDigits(string id, bool valid) =>
        Assert.Equal(valid, DesktopAdSdk.IsAppId(id));

    /// <summary>
    /// A null failure means the load should succeed. The third case passes an app id as the unit
    /// id, so the two forms must not be interchangeable.
    /// </summary>
    [Theory]
    [InlineData("ca-app-pub-0000000000000000~0000000000", "ca-app-pub-0000000000000000/0000000002", null)]
    [InlineData("ca-app-pub-0000000000000000", "ca-app-pub-0000000000000000/0000000002", DesktopAdSdk.BadAppIdMessage)]
    [InlineData("ca-app-pub-0000000000000000~0000000000", "ca-app-pub-0000000000000000~0000000002", DesktopAdSdk.BadUnitIdMessage)]
    [InlineData("ca-app-pub-0000000000000000~0000000000", "interstitial", DesktopAdSdk.BadUnitIdMessage)]
    public void Load_WithAMisconfiguredIdentifier_FailsWithTheReason(string appId, string unitId, string? failure)
    {
        using var w = new AdWorld();
        var loaded = 0;
        string? failed = null;
        w.Sdk.Initialize(appId);
        var ad = w.Sdk.CreateInterstitial(unitId);
        ad.Loaded += (_, _) => loaded++;
        // A bad identifier is reported through this event once the delay has passed, not by an
        // exception from Initialize or Load.
        ad.FailedToLoad += (_, e) => failed = e.Message;

        ad.Load(new AdRequest().AddKeyword("game"));
        w.SdkTime(AdWorld.LoadDelay);

        Assert.Equal(failure, failed);
        Assert.Equal(failure is null ? 1 : 0, loaded);
        Assert.Equal(failure is null, ad.IsLoaded());
    }

    [Fact]
    public void Load_AnswersOnlyAfterTheLoadDelay()
    {
        using var w = new AdWorld();
        w.Sdk.Initialize(w.Settings.AdAppId);
        var ad = w.Sdk.CreateInterstitial(w.Settings.AdInterstitialUnitId);

        ad.Load(new AdRequest());
        // 0.9 and then 0.2 of the delay make 1.1, so the checks lie on either side of the answer
        // without landing on the exact moment.
        w.SdkTime(AdWorld.LoadDelay * 0.9);
        Assert.False(ad.IsLoaded());
        w.SdkTime(AdWorld.LoadDelay * 0.2);
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void DestroyedAdvert_RaisesNothingMore()
    {
        using var w = new AdWorld();
        w.Sdk.Initialize(w.Settings.AdAppId);
        var ad = w.Sdk.CreateInterstitial(w.Settings.AdInterstitialUnitId);
        var events = 0;
        ad.Loaded += (_, _) => events++;
        ad.FailedToLoad += (_, _) => events++;

        ad.Load(new AdRequest());
        // Destroyed while the answer is still pending; the time that passes next would otherwise
        // deliver it.
        ad.Destroy();
        w.SdkTime(AdWorld.LoadDelay);

        Assert.Equal(0, events);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void InterstitialEvents_ComeInTheOrderTheyHappen()
    {
        using var w = new AdWorld();
        w.Sdk.Initialize(w.Settings.AdAppId);
        var ad = w.Sdk.CreateInterstitial(w.Settings.AdInterstitialUnitId);
        var seen = new List<string>();
        ad.Loaded += (_, _) => seen.Add("loaded");
        ad.Opening += (_, _) => seen.Add("opening");
        ad.LeavingApplication += (_, _) => seen.Add("leaving");
        ad.Closed += (_, _) => seen.Add("closed");
        ad.Load(new AdRequest());
        w.SdkTime(AdWorld.LoadDelay);

        ad.Show();
        ad.Show(); // once shown it is no longer loaded
        // A click reports leaving but does not close the advert, so the overlay is still there for
        // Skip.
        w.Sdk.CurrentOverlay!.ClickAdvert();
        w.Sdk.CurrentOverlay!.Skip();
        w.SdkTime(AdWorld.EventDelay);

        // A single "opening" shows that the second Show did nothing.
        Assert.Equal(["loaded", "opening", "leaving", "closed"], seen);
        Assert.Null(w.Sdk.CurrentOverlay);
    }

    [Fact]
    public void RewardedVideo_SkippedBeforeItsEnd_IsNeverRewarded()
    {
        using var w = new AdWorld();
        w.Sdk.Initialize(w.Settings.AdAppId);
        var video = w.Sdk.RewardedVideo;
        var seen = new List<string>();
        video.Opening += (_, _) => seen.Add("opening");
        video.Started += (_, _) => seen.Add("started");
        video.Rewarded += (_, _) => seen.Add("rewarded");
        video.Closed += (_, _) => seen.Add("closed");
        // The rewarded video takes its unit id with each load, while an interstitial gets it when
        // created.
        video.Load(new AdRequest(), w.Settings.AdRewardedVideoUnitId);
        w.SdkTime(AdWorld.LoadDelay);

        video.Show();
        // Stops one second short of the end.
        w.Seconds(DesktopAdOverlay.RewardedVideoSeconds - 1);
        w.Sdk.CurrentOverlay!.Skip();
        // Runs one second past the moment the video would have ended, to catch a reward that
        // arrives late.
        w.Seconds(2);
        w.SdkTime(AdWorld.EventDelay);

        Assert.Equal(["opening", "started", "closed"], seen);
    }

    [Fact]
    public void SameRewardedVideoObject_EveryTime()
    {
        using var w = new AdWorld();

        // Handlers are attached to the object the property returns, so a new one on each read
        // would lose them.
        Assert.Same(w.Sdk.RewardedVideo, w.Sdk.RewardedVideo);
    }
}
