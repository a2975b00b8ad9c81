using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Platform;

/// <summary>
/// Shows one of the stand-ins' overlays over whatever scene is open, to look at them on the desktop:
/// "video" (a rewarded video, once one has loaded), "interstitial", "banner", "host" (the host's reward advert)
/// or "toast".
/// </summary>
public sealed class DesktopAdDemo : Behaviour
{
    public static readonly IReadOnlyList<string> Kinds = ["video", "interstitial", "banner", "host", "toast"];

    public string Kind = "video";

    private bool _done;

    /// <summary>Adds the demo to the world; false for a kind it does not know.</summary>
    public static bool Start(World world, string kind)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!Kinds.Contains(kind))
        {
            world.Log.Error($"--demo-ad takes one of {string.Join(", ", Kinds)}, not \"{kind}\".");
            return false;
        }

        var o = world.CreateObject("AdDemo");
        world.DontDestroyOnLoad(o);
        o.AddComponent<DesktopAdDemo>().Kind = kind;
        return true;
    }

    protected override void Start()
    {
        TuoZhan.Instance.ChuShi();
        switch (Kind)
        {
            case "host":
                new GuangGaoTool().JiHuoGuangGao(true, 1);
                _done = true;
                break;
            case "toast":
                SuiJiShu.MakeToast("点击广告免费领取500钞票");
                _done = true;
                break;
            case "banner":
                TuoZhan.Instance.Showbanner();
                _done = true;
                break;
            default:
                break;
        }
    }

    // The SDK answers after its load delay (and may fail to fill first), so the advert is shown once it is in.
    protected override void Update()
    {
        if (_done)
        {
            return;
        }

        var ads = TuoZhan.Instance;
        if (Kind == "video" && ads.rewardBasedVideo_bool)
        {
            ads.ShowRewardVideo(() => SuiJiShu.MakeToast("已成功获得500钞票"));
            _done = true;
        }
        else if (Kind == "interstitial" && ads.interstitial_bool)
        {
            ads.ShowInterstitial(false);
            _done = true;
        }
    }
}
