using System.Text.RegularExpressions;
using QiaoKuai.Engine;

namespace QiaoKuai.Game.Foundation;

// This part: links to an app's page in the phone's app store.
public static partial class JingTaiLei
{
    public const string StorePackage = "com.taptap";
    public const string MarketUriPrefix = "market://details?id=";
    public const string StoreToastPrefix = "商店页面：";

    /// <summary>Opens the store page of the app with that Android package name in the store app "com.taptap".</summary>
    public static void OpenAppStore(string appID) => RateToOther(appID, StorePackage);

    /// <summary>
    /// Opens the store page of appPkg in the store app marketPkg. Both must be Android package names; anything
    /// else is refused, so nothing a caller passes can reach the link or what opens it. The desktop has no
    /// store app: the link is logged and shown as a toast, and nothing is run or opened.
    /// </summary>
    public static void RateToOther(string appPkg, string marketPkg)
    {
        var world = World.CurrentOrNull;
        if (!IsPackageName(appPkg) || !IsPackageName(marketPkg))
        {
            world?.Log.Warning($"Store link refused: \"{Printable(appPkg)}\" in \"{Printable(marketPkg)}\" is not a pair of Android package names.");
            return;
        }

        var uri = MarketUriPrefix + appPkg;
        world?.Log.Info($"Store link: {uri} in {marketPkg} (the desktop has no store app).");
        DesktopToasts.Show(world, StoreToastPrefix + appPkg, longDuration: true);
    }

    /// <summary>
    /// An Android package name: two or more dot-separated parts, each a letter followed by letters, digits or
    /// underscores.
    /// </summary>
    public static bool IsPackageName(string? name) =>
        name is { Length: > 0 and <= 255 } && PackageName().IsMatch(name);

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z", RegexOptions.CultureInvariant)]
    private static partial Regex PackageName();

    // A refused name goes to the log without its control characters, so it cannot forge log lines.
    private static string Printable(string? text)
    {
        if (text is null)
        {
            return "(null)";
        }

        var cut = text.Length > 80 ? text[..80] + "…" : text;
        return string.Concat(cut.Select(c => char.IsControl(c) ? '?' : c));
    }
}
