/*
 * Puts the real play screens into god view and checks what still gets through: Esc leaves the view
 * without pausing, W does not move the player, and a death ends the view and shows its card.
 * InGodView prepares the common start, and each test disposes the world it returns.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>God view in the real play screens: the way out, the keys under it, and a result that happens while it is up.</summary>
public class GodViewTests
{
    private static ScreensWorld InGodView()
    {
        var fx = new ScreensWorld();
        Assert.True(MainScene.StartLevel(fx.World, 1));
        fx.UntilBuilt();
        // The tutorial panel is closed only if it came up; play has to be under way before god
        // view is switched on.
        if (ScreensWorld.Find(fx.Copy, "JiaoXue").ActiveSelf)
        {
            ScreensWorld.Press(fx.Copy, "ZhiDaoLe");
        }

        fx.UntilPlaying();
        fx.Screens.JiHuo_ShangDi();
        fx.Tick();
        Assert.True(fx.Screens.InGodView);
        return fx;
    }

    [Fact]
    public void OneEscape_LeavesGodView_AndOpensNoPausePanel()
    {
        using var fx = InGodView();

        fx.Press(KeyCode.Escape);

        Assert.False(fx.Screens.InGodView);
        Assert.False(ScreensWorld.Find(fx.Copy, "ZanTingMianBan").ActiveSelf);
        Assert.Equal(1f, fx.World.Time.TimeScale);
    }

    [Fact]
    public void TheKeys_DoNotSteerThePlayer_WhileGodViewIsUp()
    {
        using var fx = InGodView();
        var start = fx.Player.Transform.Position;

        fx.Keys.Held.Add(KeyCode.W);
        fx.Seconds(1);
        fx.Keys.Held.Clear();

        var moved = fx.Player.Transform.Position - start;
        // Height is left out, so settling onto the ground does not count as being steered.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.05f, $"moved {moved}");
    }

    [Fact]
    public void ADeath_WhileGodViewIsUp_ShowsItsCard()
    {
        using var fx = InGodView();

        // A drop far below the floor kills the player without any key being pressed.
        fx.Player.Transform.Position = new Vector3(0f, -60f, 0f);
        fx.Seconds(2);

        Assert.False(fx.Screens.InGodView);
        // Single also fails if two result cards are up together.
        var card = fx.Screens.Panel(UI_KongZhiQi.ResultsPanel)!.Transform.Children.Select(c => c.SceneObject).Single(c => c.ActiveSelf);
        Assert.True(UiSight.IsSeen(card), string.Join("; ", card.GetComponentsInChildren<Graphic>().Select(g => $"{g.Name}: {UiSight.WhyNotSeen(g)}")));
        Assert.Same(card.GetComponent<UiPanel>() ?? card.GetComponentInParent<UiPanel>(), fx.Front);
    }
}
