using QiaoKuai.Engine;
using QiaoKuai.Game.Platform;

namespace QiaoKuai.Game.Services;

/// 广告工具 — the bridge to the host activity's advert methods; make a new one for each call.
// An error from the host is not caught here: it ends the operation that called.
public sealed class GuangGaoTool
{
    public const string AdvertLogLine = "弹广告";

    private static IHostActivity Host => PlatformServices.Host(World.Current);

    /// <summary>b true: a reward advert for reward kind i (1 money, 2 time, 3 vehicle); b false, i 0: a plain advert.</summary>
    public void JiHuoGuangGao(bool b, int i)
    {
        World.Current.Log.Debug(AdvertLogLine);
        Host.Call("JiHuoGuangGao", b, i);
    }

    public void VideoAd() => Host.Call("VideoAd");

    public void TuShi(string text) => Host.Call("TuShi", text);

    /// <summary>The host's advert policy: 0 no adverts, 1 to 4 the placement policies.</summary>
    public int GetGgType() => Host.Call<int>("GetGgType");

    public void GuanBi() => Host.Call("GuanBi");
}
