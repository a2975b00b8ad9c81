using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Foundation;

/// <summary>随机数 — random permutations, the visibility test for culling, and toasts.</summary>
public static class SuiJiShu
{
    /// <summary>Every integer from min to max - 1 once, in random order; the lottery takes the first as its draw.</summary>
    public static List<int> GetRandoms1(int min, int max) => JingTaiLei.GetRandoms1(min, max);

    /// <summary>The same, from the given random source.</summary>
    public static List<int> GetRandoms1(int min, int max, Random random) => JingTaiLei.GetRandoms1(min, max, random);

    /// <summary>True when the renderer's world box touches the camera's view frustum; occluder hiding asks this.</summary>
    public static bool IsVisibleFrom(Renderer renderer, Camera camera) => JingTaiLei.IsVisibleFrom(renderer, camera);

    /// <summary>Shows info as a long toast (3.5 s) near the bottom of the screen; it also goes to the log.</summary>
    public static void MakeToast(string info) => DesktopToasts.Show(World.CurrentOrNull, info ?? "", longDuration: true);

    /// <summary>Shows the text form of any value as a short toast (2 s); it also goes to the log.</summary>
    public static void toastText(object str) => DesktopToasts.Show(World.CurrentOrNull, str?.ToString() ?? "", longDuration: false);
}
