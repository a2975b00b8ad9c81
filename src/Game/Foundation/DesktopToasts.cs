using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Foundation;

/// <summary>
/// The phone's toasts on the desktop: the world's toast queue, drawn near the bottom of the screen (long 3.5 s,
/// short 2 s), and a log line for each. Safe from any thread, as the phone's UI thread is.
/// </summary>
public static class DesktopToasts
{
    public static void Show(World? world, string text, bool longDuration)
    {
        if (world is null)
        {
            return;
        }

        text ??= "";
        world.Log.Info($"toast ({(longDuration ? "long" : "short")}): {text}");
        ToastQueue.Of(world).Show(text, longDuration);
    }
}
