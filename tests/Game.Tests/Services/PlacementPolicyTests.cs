/*
 * Pins down which placements lead to host adverts under policies 0 to 4, and how the balloon, the
 * periodic advert, panels and flag displays behave. Most tests build an AdWorld with a policy, add
 * a holder through Holder, call its placement method and read Host.AdvertsShown. Waiting is done
 * with Seconds, because delays and intervals pass in game frames. The last tests set or load the
 * ad service's flags and run a frame, after which the displays must have copied them.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Tests.Services;

public class PlacementPolicyTests
{
    // Host adverts from four showings of each placement (rows) under policies 0 to 4 (columns).
    private static readonly int[][] FourShowings =
    [
        [0, 2, 2, 4, 4], // 0 main screen: every second under 1 and 2
        [0, 2, 4, 4, 4], // 1 level
        [0, 2, 4, 4, 4], // 2 shop
        [0, 2, 4, 4, 4], // 3 pause
        [0, 2, 4, 4, 4], // 4 end
        [0, 4, 4, 4, 4], // 5
        [0, 0, 0, 0, 4], // 6 help
        [0, 0, 0, 0, 0], // 7 balloon: never an advert
        [0, 0, 4, 4, 4], // 8 one second later
        [0, 0, 0, 0, 4], // 9 lottery
    ];

    /// <summary>
    /// Makes one case per cell, 10 placements × 5 policies = 50. The table is indexed placement
    /// first but the case lists policy first: FourShowings[0][1] = 2 becomes (1, 0, 2).
    /// </summary>
    public static TheoryData<int, int, int> PlacementTable()
    {
        var data = new TheoryData<int, int, int>();
        for (var placement = 0; placement < FourShowings.Length; placement++)
        {
            for (var policy = 0; policy <= 4; policy++)
            {
                data.Add(policy, placement, FourShowings[placement][policy]);
            }
        }

        return data;
    }

    /// <summary>
    /// Set up in this order, the holder is ready on return: tests read its policy number and call
    /// placements without running a frame first.
    /// </summary>
    private static GuangGao_QuanJu Holder(AdWorld w)
    {
        var o = w.World.CreateObject("GuangGao");
        o.Tag = GuangGao_QuanJu.HolderTag;
        return o.AddComponent<GuangGao_QuanJu>();
    }

    [Theory]
    [MemberData(nameof(PlacementTable))]
    public void Placement_UnderEachPolicy_AdvertisesAsOften_AsThePolicySays(int policy, int placement, int adverts)
    {
        using var w = new AdWorld(policy);
        var holder = Holder(w);

        for (var k = 0; k < 4; k++)
        {
            holder.GuangGaoCheLue(placement);
        }

        // Only placement 8 needs the wait. Its four requests come within one frame and must still
        // give four adverts under policy 2, so they may not be merged into one.
        w.Seconds(1.2); // the delayed placement's second

        Assert.Equal(adverts, w.Host.AdvertsShown);
        Assert.Equal(adverts, w.LogCount(GuangGaoTool.AdvertLogLine));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Holder_TakesThePolicyNumberFromTheHost_AndLogsItPlusTheMarker(int policy)
    {
        using var w = new AdWorld(policy);

        var holder = Holder(w);

        Assert.Equal(policy, holder.GgType);
        // The logged line is the sum, not the two numbers side by side: policy 2 gives 11111223.
        Assert.Equal(1, w.LogCount((policy + 11111221).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The arrays are running totals. Under policy 1 the total rises at showings 2, 4 and 6; under
    /// policy 3 it rises at each one.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 1, 1, 2, 2, 3 })]
    [InlineData(3, new[] { 1, 2, 3, 4, 5, 6 })]
    public void MainScreen_AdvertisesOnTheRightShowings(int policy, int[] advertsAfterEachShowing)
    {
        using var w = new AdWorld(policy);
        var holder = Holder(w);

        // The expected values serve only to set the number of showings here. Select is lazy, so
        // ToArray is what makes the calls, in order.
        var seen = advertsAfterEachShowing.Select(_ =>
        {
            holder.GuangGaoCheLue(0);
            return w.Host.AdvertsShown;
        }).ToArray();

        Assert.Equal(advertsAfterEachShowing, seen);
    }

    [Fact]
    public void UnderPolicyTwo_TheLevelAdvertisesEveryTime_WhileTheMainScreenEverySecondTime()
    {
        using var w = new AdWorld(2);
        var holder = Holder(w);

        holder.GuangGaoCheLue(1);
        holder.GuangGaoCheLue(1);
        Assert.Equal(2, w.Host.AdvertsShown);
        // The main screen's first showing leaves the total at 2; its second brings it to 3.
        holder.GuangGaoCheLue(0);
        Assert.Equal(2, w.Host.AdvertsShown);
        holder.GuangGaoCheLue(0);
        Assert.Equal(3, w.Host.AdvertsShown);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(int.MaxValue)]
    public void PlacementOutsideZeroToNine_DoesNothing(int placement)
    {
        using var w = new AdWorld(4);
        var holder = Holder(w);

        holder.GuangGaoCheLue(placement);
        // Outlasts the one-second delay, so a late advert would be counted too. Policy 4 is used
        // because it advertises at the most placements.
        w.Seconds(1.5);

        Assert.Equal(0, w.Host.AdvertsShown);
        Assert.True(holder.QiQiu);
    }

    [Fact]
    public void DelayedPlacement_AdvertisesOneSecondLater_NotBefore()
    {
        using var w = new AdWorld(2);
        var holder = Holder(w);

        holder.GuangGaoCheLue(8);
        Assert.Equal(0, w.Host.AdvertsShown);
        w.Seconds(0.9);
        Assert.Equal(0, w.Host.AdvertsShown);
        // 0.9 s and 0.15 s make 1.05 s, so the two checks stand on either side of the one-second
        // mark.
        w.Seconds(0.15);
        Assert.Equal(1, w.Host.AdvertsShown);
    }

    [Fact]
    public void AdvertsOfThePolicy_AreHostAdvertsWithoutReward()
    {
        using var w = new AdWorld(4);
        var holder = Holder(w);

        holder.GuangGaoCheLue(5);

        // Also fails when no advert is open, since Assert.False does not accept null.
        Assert.False(w.Host.Open?.Reward);
        Assert.Equal(0, w.Host.Open?.Kind);
    }

    private static SceneObject Balloon(AdWorld w)
    {
        var o = w.World.CreateObject("QiQiu");
        o.AddComponent<AnJianGuangGao>();
        return o;
    }

    [Fact]
    public void UnderPolicyZero_TheBalloonStaysHidden_EvenAfterItsHidingRunsOut()
    {
        using var w = new AdWorld(0);
        var holder = Holder(w);
        var balloon = Balloon(w);

        w.Tick();
        Assert.False(balloon.ActiveSelf);
        holder.GuangGaoCheLue(7);
        // Goes past the 120 seconds after which the balloon returns under policy 2. Steps of 0.25
        // s need 520 frames instead of 7800.
        w.Seconds(130, 0.25);

        Assert.False(balloon.ActiveSelf);
        Assert.False(holder.QiQiu);
    }

    [Fact]
    public void BalloonHiddenTwiceWithin120Seconds_ComesBack120SecondsAfterTheFirstHide()
    {
        using var w = new AdWorld(2);
        var holder = Holder(w);
        var balloon = Balloon(w);
        w.Tick();
        Assert.True(balloon.ActiveSelf);

        holder.GuangGaoCheLue(7);
        w.Tick();
        Assert.False(balloon.ActiveSelf);
        w.Seconds(60, 0.25);
        // The second hide, 60 s after the first. If it restarted the wait, the balloon would stay
        // away until about 180 s and the checks at 120.5 s would fail.
        holder.FeiWu();
        w.Seconds(59, 0.25);
        Assert.False(balloon.ActiveSelf);

        w.Seconds(1.5, 0.25); // 120 s after the first hide
        Assert.True(holder.QiQiu);
        Assert.True(balloon.ActiveSelf);
    }

    [Fact]
    public void BalloonAdvert_ShowsOnlyUnderPolicies1To4()
    {
        foreach (var (policy, adverts) in new[] { (0, 0), (1, 1), (4, 1) })
        {
            using var w = new AdWorld(policy);
            Holder(w).TangGuangGao();
            Assert.Equal(adverts, w.Host.AdvertsShown);
        }
    }

    [Fact]
    public void PeriodicAdvert_ComesAtOnceThenEvery60Seconds_UntilStopped()
    {
        using var w = new AdWorld(1);
        var holder = Holder(w);
        // Only sets the flag; the advert follows on the next frame. The checks then fall at about
        // 59, 60.5 and 121 s, around the adverts due at 60 and 120 s.
        holder.GuangGao = true;

        w.Tick();
        Assert.Equal(1, w.Host.AdvertsShown);
        w.Seconds(59, 0.25);
        Assert.Equal(1, w.Host.AdvertsShown);
        w.Seconds(1.5, 0.25);
        Assert.Equal(2, w.Host.AdvertsShown);
        w.Seconds(60.5, 0.25);
        Assert.Equal(3, w.Host.AdvertsShown);

        holder.FeiWu1OV();
        // Long enough for two more intervals, so a timer that was still running would be noticed.
        w.Seconds(130, 0.25);
        Assert.Equal(3, w.Host.AdvertsShown);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void RewardButtonsMayShow_OnlyUnderPolicies2To4(int policy, bool shown)
    {
        using var w = new AdWorld(policy);

        // Calls the holder's method, not the component of the same name that Balloon attaches.
        Assert.Equal(shown, Holder(w).AnJianGuangGao());
    }

    [Fact]
    public void PanelPlacement_RunsItsPlacementAndShowsItsObjects_EachTimeThePanelShows()
    {
        using var w = new AdWorld(2);
        Holder(w);
        var extra = w.World.CreateObject("Extra");
        extra.SetActive(false);
        var panel = w.World.CreateObject("Panel");
        // Kept inactive until the placement number and objects are assigned, so the first
        // activation already works with them.
        panel.SetActive(false);
        var placement = panel.AddComponent<TanGuangGao>();
        placement.i = 1;
        placement.gg = [extra];

        panel.SetActive(true);
        Assert.Equal(1, w.Host.AdvertsShown);
        Assert.True(extra.ActiveSelf);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(2, w.Host.AdvertsShown);
    }

    [Fact]
    public void PanelPlacement_WithoutAHolder_StillShowsItsObjects()
    {
        // No holder is created here: the panel must cope with finding none, giving up the advert
        // but still showing its objects.
        using var w = new AdWorld(2);
        var extra = w.World.CreateObject("Extra");
        extra.SetActive(false);
        var panel = w.World.CreateObject("Panel");
        panel.SetActive(false);
        panel.AddComponent<TanGuangGao>().gg = [extra];

        panel.SetActive(true);

        Assert.True(extra.ActiveSelf);
        Assert.Equal(0, w.Host.AdvertsShown);
    }

    // ---- displays of the ad service's flags ----

    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(0, false, true, false)]
    [InlineData(1, true, false, false)]
    [InlineData(1, false, true, true)]
    [InlineData(2, false, true, true)]
    [InlineData(2, true, false, true)]
    [InlineData(2, false, false, false)]
    public void AdButton_IsPressableWhileItsChosenFlagHolds(int which, bool interstitial, bool video, bool pressable)
    {
        // Choice 0 follows the interstitial flag, 1 the video flag, and 2 is satisfied by either.
        using var w = new AdWorld();
        var ads = TuoZhan.Instance;
        var o = w.World.CreateObject("Button", null);
        var button = o.AddComponent<Button>();
        // Starts in the opposite state, so the test passes only if the display really writes the
        // value.
        button.Interactable = !pressable;
        var display = o.AddComponent<AnNiuShiJian>();
        display.tuoZhan = ads;
        display.i = which;

        ads.interstitial_bool = interstitial;
        ads.rewardBasedVideo_bool = video;
        w.Tick();

        Assert.Equal(pressable, button.Interactable);
    }

    [Fact]
    public void AdButton_WithAnUnknownChoice_IsLeftAlone()
    {
        using var w = new AdWorld();
        var ads = TuoZhan.Instance;
        var o = w.World.CreateObject("Button");
        var button = o.AddComponent<Button>();
        button.Interactable = false;
        var display = o.AddComponent<AnNiuShiJian>();
        display.tuoZhan = ads;
        display.i = 3;
        // With both flags up, a choice treated like 0, 1 or 2 would switch the button on.
        ads.interstitial_bool = true;
        ads.rewardBasedVideo_bool = true;

        w.Tick();

        Assert.False(button.Interactable);
    }

    [Fact]
    public void VideoSign_IsShownExactlyWhileAVideoIsLoaded()
    {
        using var w = new AdWorld();
        var ads = TuoZhan.Instance;
        var sign = w.World.CreateObject("Sign");
        w.World.CreateObject("Ads").AddComponent<Ads>().g = sign;

        w.Tick();
        Assert.False(sign.ActiveSelf);
        ads.ChuShi();
        w.SdkTime(AdWorld.LoadDelay);
        // The load only raises the flag; the sign follows when the next frame reads it.
        w.Tick();
        Assert.True(sign.ActiveSelf);
    }

    [Fact]
    public void FlagDisplay_WritesBothFlagsIntoItsChildTexts()
    {
        using var w = new AdWorld();
        var ads = TuoZhan.Instance;
        var root = w.World.Spawn(new SceneObject("XianShi", new RectTransform()));
        var first = w.World.Spawn(new SceneObject("Text", new RectTransform()), root.Transform).AddComponent<Text>();
        var second = w.World.Spawn(new SceneObject("Text (1)", new RectTransform()), root.Transform).AddComponent<Text>();
        root.AddComponent<XianShi>().tuoZhan = ads;
        // One flag is up and the other down, so texts written the wrong way round would fail. The
        // capital in "True" is how .NET prints a bool.
        ads.interstitial_bool = true;

        w.Tick();

        Assert.Equal("interstitial_bool = True", first.Value);
        Assert.Equal("rewardBasedVideo_bool = False", second.Value);
    }
}
