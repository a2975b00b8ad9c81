/*
 * Checks the traces that the static game services leave behind: a toast in the world's queue and
 * the log, an analytics line of JSON, or a store link in the log. Each test creates its own
 * AdWorld before calling a service, since the calls name no world and their results are read back
 * from that fixture. Toast tests then step game time to see the toast expire, analytics tests
 * parse recorded lines, and store tests compare the toast with the log.
 */
using System.Text.Json;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Tests.Services;

public class ToastsAnalyticsStoreTests
{
    // ---- toasts ----

    [Theory]
    [InlineData(true, "金钱不足！", 3.5)]
    [InlineData(false, "12345", 2.0)]
    public void Toast_ShowsOnScreenForItsLength_AndGoesToTheLog(bool viaMakeToast, string text, double seconds)
    {
        using var w = new AdWorld();

        if (viaMakeToast)
        {
            SuiJiShu.MakeToast(text);
        }
        else
        {
            // The number is passed as an int, so this row also checks its conversion to the text
            // "12345"; it must match the literal in the row's data.
            SuiJiShu.toastText(12345);
        }

        var queue = ToastQueue.Of(w.World);
        Assert.Equal(text, queue.Current?.Text);
        Assert.Equal(viaMakeToast, queue.Current?.Long);
        Assert.Contains(w.Log.Entries, e => e.Message.EndsWith(text, StringComparison.Ordinal) && e.Message.StartsWith("toast", StringComparison.Ordinal));
        // Looks 0.1 s before the end and then 0.1 s after it: 3.4 and 3.6 for the long toast, 1.9
        // and 2.1 for the short one. The margin keeps frame rounding from deciding the result.
        w.Seconds(seconds - 0.1);
        Assert.NotNull(queue.Current);
        w.Seconds(0.2);
        Assert.Null(queue.Current);
    }

    [Fact]
    public void MakeToast_WithEmptyText_ShowsAnEmptyLongToast()
    {
        using var w = new AdWorld();

        SuiJiShu.MakeToast("");

        // Compares the whole view at once, before any frame is stepped: empty text still makes a
        // toast, and it is a long one.
        Assert.Equal(new ToastView("", 0f, true), ToastQueue.Of(w.World).Current);
    }

    [Fact]
    public void AdServiceToast_IsTheSameLongToast()
    {
        using var w = new AdWorld();

        GuangGaoMain.MakeToast("视屏广告");

        Assert.True(ToastQueue.Of(w.World).Current?.Long);
    }

    // ---- analytics ----

    private static JsonElement Last(AdWorld w)
    {
        using var doc = JsonDocument.Parse(w.Analytics.Lines[^1]);
        // The using disposes the document on return, after which its elements can't be read; the
        // clone outlives it.
        return doc.RootElement.Clone();
    }

    [Theory]
    [InlineData(12, true, "level12")]
    [InlineData(1, false, "level1")]
    [InlineData(0, true, "level0")]
    public void LevelReports_NameTheLevelLevelAndItsNumber(int level, bool start, string name)
    {
        using var w = new AdWorld();

        if (start)
        {
            Tongji.Instance.StartLevel(level);
        }
        else
        {
            Tongji.Instance.FinishLevel(level);
        }

        var line = Last(w);
        Assert.Equal(start ? "levelStart" : "levelFinish", line.GetProperty("call").GetString());
        Assert.Equal(name, line.GetProperty("level").GetString());
    }

    /// <summary>
    /// Null and an empty dictionary both give the single count "+1". Attributes that are given go
    /// out as they are, so a caller's own "+2" is neither replaced nor added to.
    /// </summary>
    public static TheoryData<Dictionary<string, string>?, string> EventCases() => new()
    {
        { null, """{"计数":"+1"}""" },
        { new Dictionary<string, string>(), """{"计数":"+1"}""" },
        { new Dictionary<string, string> { ["kind"] = "lottery", ["计数"] = "+2" }, """{"kind":"lottery","计数":"+2"}""" },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void Event_SendsGuangGao_CountingOneWhenGivenNoAttributes(Dictionary<string, string>? attributes, string expected)
    {
        using var w = new AdWorld();

        Tongji.Instance.Event(attributes);

        var line = Last(w);
        Assert.Equal("GuangGao", line.GetProperty("name").GetString());
        // Raw text is compared, so the order of the properties, the spacing and the unescaped
        // Chinese key all matter.
        Assert.Equal(expected, line.GetProperty("attributes").GetRawText());
    }

    [Fact]
    public void Initialization_StartsWithTheChannel_AndTheKeyAppearsNowhere()
    {
        using var w = new AdWorld();

        Tongji.Instance.Initialization(Tongji.taptap);
        Tongji.Instance.StartLevel(2);

        // The first line belongs to Initialization because it is called before StartLevel; the
        // second call gives the key another line in which it could show up.
        var start = JsonDocument.Parse(w.Analytics.Lines[0]).RootElement;
        Assert.Equal("taptap", start.GetProperty("channel").GetString());
        Assert.DoesNotContain(AdWorld.AnalyticsKey, string.Join("\n", w.Analytics.Lines), StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(AdWorld.AnalyticsKey, w.AllLogText, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(AdWorld.AnalyticsKey, w.Settings.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    // ---- store links ----

    [Theory]
    [InlineData("com.qiaokuai.game", "com.taptap", true)]
    [InlineData("com.example.app_2", "com.android.vending", true)]
    [InlineData("Com.X9", "com.taptap", true)]
    [InlineData("", "com.taptap", false)]
    [InlineData("com", "com.taptap", false)]
    [InlineData("1com.game", "com.taptap", false)]
    [InlineData("com..game", "com.taptap", false)]
    [InlineData("com.game.", "com.taptap", false)]
    [InlineData("com.9game", "com.taptap", false)]
    [InlineData("com.game; rm -rf ~", "com.taptap", false)]
    [InlineData("com.game&id=evil.app", "com.taptap", false)]
    [InlineData("com.game\nStore link: forged", "com.taptap", false)]
    [InlineData("market://details?id=com.game", "com.taptap", false)]
    [InlineData("com.game$(reboot)", "com.taptap", false)]
    [InlineData("com.游戏.app", "com.taptap", false)]
    [InlineData("com.qiaokuai.game", "com.taptap --activity x", false)]
    [InlineData("com.qiaokuai.game", "", false)]
    public void RateToOther_TakesOnlyAndroidPackageNames(string app, string market, bool accepted)
    {
        using var w = new AdWorld();

        JingTaiLei.RateToOther(app, market);

        var toast = ToastQueue.Of(w.World).Current;
        // A name needs at least two parts joined by dots, each starting with an ASCII letter:
        // "com" has one part, and "com.9game" has a second part that starts with a digit. The
        // market is checked too, so a good app name with an empty market is still refused.
        if (accepted)
        {
            Assert.Equal(JingTaiLei.StoreToastPrefix + app, toast?.Text);
            Assert.Contains($"market://details?id={app} in {market}", w.AllLogText, StringComparison.Ordinal);
        }
        else
        {
            Assert.Null(toast);
            Assert.Contains("Store link refused", w.AllLogText, StringComparison.Ordinal);
            // A refused name may hold a line break, and its tail must not appear in the log as a
            // line that looks like a real link.
            Assert.DoesNotContain("\nStore link: forged", w.AllLogText, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void OpenAppStore_OpensTheGamesPageInTapTap()
    {
        using var w = new AdWorld();

        JingTaiLei.OpenAppStore("com.qiaokuai.game");

        // Only the app is passed in; the market com.taptap is filled in by the call.
        Assert.Contains("market://details?id=com.qiaokuai.game in com.taptap", w.AllLogText, StringComparison.Ordinal);
    }
}
