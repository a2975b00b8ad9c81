using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Platform;

/// <summary>
/// Where the game finds the phone's pieces in a world: the ad SDK, the host activity and the analytics SDK.
/// Each is made on first use as its desktop stand-in; tests and tools put their own in with <see cref="Use{T}"/>.
/// </summary>
public static class PlatformServices
{
    public static IAdSdk AdSdk(World world) =>
        Get<IAdSdk>(world, () => new DesktopAdSdk(world, AdStandInOptions.From(SettingsOf(world))));

    public static IHostActivity Host(World world) => Get<IHostActivity>(world, () => new DesktopHostActivity(world));

    public static IAnalyticsSdk Analytics(World world) => Get<IAnalyticsSdk>(world, () => DefaultAnalytics(world));

    /// <summary>Puts a service into one world, in place of its stand-in.</summary>
    public static void Use<T>(World world, T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(service);
        world.Services.Set(service);
    }

    /// <summary>The world's own settings if it was given some, else the shipped ones.</summary>
    public static GameSettings SettingsOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.TryGet<GameSettings>(out var own) ? own : GameSettings.Shipped;
    }

    private static T Get<T>(World world, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(make);
    }

    // A run that saves to a preference file is a player's run and its reports go to the user's data folder;
    // tests and tools (in-memory preferences) keep them in memory and write nothing to the home folder.
    private static DesktopAnalyticsSdk DefaultAnalytics(World world) =>
        new(world.Prefs is FilePreferenceStore ? DesktopAnalyticsSdk.DefaultPath() : null, world.Log);
}
