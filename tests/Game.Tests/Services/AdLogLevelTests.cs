/*
 * Drives loads, fills, failures, a banner, an interstitial and a host advert through one AdWorld,
 * then reads the log twice: once at all levels, once from Info upwards. The advert lines must
 * appear in the first reading and be absent from the second.
 */
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Tests.Services;

/// <summary>The advert library's chatter stays at debug: the console at its usual level shows none of it.</summary>
public class AdLogLevelTests
{
    [Fact]
    public void LoadsFillsFailuresAndTheHostsAdvert_LogNothingAtInfo()
    {
        // Half the loads are set to fail, so the rounds below can log failures as well as fills.
        using var w = new AdWorld(fillFailureRate: 0.5);
        var ads = w.StartService();
        for (var k = 0; k < 6; k++)
        {
            w.SdkTime(AdWorld.LoadDelay);
            w.Tick();
        }

        ads.Showbanner();
        ads.ShowInterstitial(true);
        w.SdkTime(AdWorld.LoadDelay);
        w.Tick();
        new GuangGaoTool().JiHuoGuangGao(false, 0);
        w.Tick();

        var said = w.Log.Entries.Select(e => e.Message).ToList();
        // Proves the lines were logged at all; otherwise their absence at Info would mean nothing.
        Assert.Contains(said, m => m.Contains("event received", StringComparison.Ordinal));
        Assert.Contains(GuangGaoTool.AdvertLogLine, said);
        var loud = w.Log.Entries.Where(e => e.Level >= LogLevel.Info).Select(e => e.Message).ToList();
        Assert.DoesNotContain(loud, m => m.Contains("event received", StringComparison.Ordinal)
            || m == GuangGaoTool.AdvertLogLine || m.StartsWith("host advert", StringComparison.Ordinal)
            || m.Contains("showing a", StringComparison.Ordinal) || m.Contains(DesktopAdSdk.NoFillMessage, StringComparison.Ordinal));
    }
}
