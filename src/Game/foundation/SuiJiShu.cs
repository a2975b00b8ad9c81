using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game;

/// <summary>随机数 — random permutations, the visibility test for culling, and toasts.</summary>
public static class SuiJiShu
{
    /// <summary>Every integer from min to max - 1 once, in random order; the lottery takes the first as its draw.</summary>
    public static List<int> GetRandoms1(int min, int max) => JingTaiLei.GetRandoms1(min, max);

    /// <summary>True when the renderer's world box touches the camera's view frustum; occluder hiding asks this.</summary>
    public static bool IsVisibleFrom(Renderer renderer, Camera camera) => JingTaiLei.IsVisibleFrom(renderer, camera);

    /// <summary>
    /// Long toast. NOT YET SHOWN: toasts have no overlay yet, so the text only goes to the log, marked as such.
    /// </summary>
    public static void MakeToast(string info) => LogToast("long", info);

    /// <summary>
    /// Short toast of any value's text form. NOT YET SHOWN: only logged, like <see cref="MakeToast"/>.
    /// </summary>
    public static void toastText(object str) => LogToast("short", str?.ToString() ?? "");

    private static void LogToast(string length, string text) =>
        World.CurrentOrNull?.Log.Info($"toast ({length}, not shown yet): {text}");
}
