using QiaoKuai.Engine;
using QiaoKuai.Game.Platform;

namespace QiaoKuai.Game.Services;

/// 统计 — analytics: the start with its channel, level starts and finishes, and the watched-advert event.
public sealed class Tongji
{
    public const string taptap = "taptap";
    public const string GooglePlay = "GooglePlay";
    public const string AdvertEvent = "GuangGao";
    public const string CountAttribute = "计数";
    public const string CountValue = "+1";

    private readonly World _world;

    private Tongji(World world) => _world = world;

    /// <summary>The current world's analytics, made on first use.</summary>
    public static Tongji Instance => Of(World.Current);

    // The analytics app key; it goes to the SDK's start and nowhere else.
    private string id => PlatformServices.SettingsOf(_world).AnalyticsAppKey;

    private IAnalyticsSdk Sdk => PlatformServices.Analytics(_world);

    /// <summary>A world's analytics. The ad SDK's thread reaches it this way, having no current world.</summary>
    public static Tongji Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(() => new Tongji(world));
    }

    public static string LevelName(int s) => "level" + s.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Initialization(string s) => Sdk.Start(id, s);

    public void StartLevel(int s) => Sdk.StartLevel(LevelName(s));

    public void FinishLevel(int s) => Sdk.FinishLevel(LevelName(s));

    /// <summary>Reports the watched-advert event; with no attributes it counts one.</summary>
    public void Event(Dictionary<string, string>? dict = null)
    {
        if (dict is null || dict.Count == 0)
        {
            dict = new Dictionary<string, string> { [CountAttribute] = CountValue };
        }

        Sdk.Event(AdvertEvent, dict);
    }
}
