using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;

namespace QiaoKuai.Game.Screens;

/// <summary>The settings screen's tabs: one page shows at a time, and its tab stands out; the screen opens on the first.</summary>
public class SettingsTabs : Behaviour
{
    public Button?[] Tabs = [];

    public SceneObject?[] Pages = [];

    public int Current { get; private set; }

    protected override void OnEnable()
    {
        Current = 0;
        Show(0);
    }

    /// <summary>Shows page i (bound to tab i).</summary>
    public void Show(int i)
    {
        if (i < 0 || i >= Pages.Length)
        {
            return;
        }

        if (i != Current && IsActiveAndEnabled)
        {
            Musice_BaoLiu.Click(World);
        }

        Current = i;
        for (var k = 0; k < Pages.Length; k++)
        {
            Pages[k]?.SetActive(k == i);
            if (k < Tabs.Length && Tabs[k]?.TargetGraphic is Image face)
            {
                face.Color = k == i ? GameUi.DeepSky : GameUi.Grey;
            }
        }
    }
}
