/*
 * Plays one run through the whole game: five sign-ins earn the price of a character, which is
 * bought and put to use, and level 1 is then played with it. The steps depend on one another
 * through the saved money and the character in use, so each amount checked is the starting point
 * of the next step.
 */
using System.Numerics;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Economy;

public class WholeLoopTests
{
    [Fact]
    public void SignInForFiveDays_BuyCharacter3_PlayLevel1_Character3StandsOnTheStartPad()
    {
        using var w = new EconomyWorld();
        for (var day = 0; day < 5; day++)
        {
            w.Clock.Now = EconomyWorld.Monday.AddDays(day);
            var dialog = w.Open(EconomyScreens.SignInEntry);
            EconomyWorld.Press(dialog, "QianDao");
            w.Tick();
            w.Close(dialog);
        }

        Assert.Equal(100 + 150 + 200 + 250 + 300, w.Money);

        ScreensWorld.Press(w.Fx.TitlePage, EconomyScreens.CharacterEntry);
        w.Tick();
        // The shop's advert has to be closed before the screen can be worked.
        w.Host.CloseAdvert();
        w.Tick(2);
        var screen = ScreensWorld.Find(w.Fx.Menu, CharacterScreen.Name);
        screen.GetComponentInChildren<FScrollPage>()!.MoveToItemID(3);
        // The action button serves the centred character, so the page gets 40 frames to reach
        // character 3 before the press.
        w.Tick(40);
        var action = ScreensWorld.Find(screen, CharacterScreen.ActionName).GetComponent<Engine.UI.Button>()!;
        action.Press(); // buy for 900
        w.Tick();
        action.Press(); // use
        w.Tick();
        screen.GetComponent<Engine.UI.UiPanel>()!.Back!.Press();
        w.Tick();
        // 1000 earned less 900 leaves 100; using the character costs nothing.
        Assert.Equal(100, w.Money);

        w.Fx.EnterLevel(1);
        w.Fx.UntilBuilt();

        var player = w.Fx.Player;
        var bodies = player.GetComponent<JiaoSheXuanZhe>()!.JiaoSheTi;
        Assert.Equal([false, false, false, true, false], bodies.Select(b => b!.ActiveSelf));
        var pad = w.World.FindWithTag("QiDian")!;
        var offset = player.Transform.Position - pad.Transform.Position;
        // Compares X and Z only, because the player may stand higher than the pad's own position.
        Assert.True(new Vector2(offset.X, offset.Z).Length() < 1.5f, $"the player stands {offset} from the start pad");

        // The level won by its solution pays its first-clear money once; a replay won again pays nothing.
        var solution = File.ReadAllText(RepositoryRoot.Combine("levels", "V1.solution.txt"));
        // The first win lifts the money from 100 to 200, and the second leaves it at 200.
        foreach (var expected in new[] { 200, 200 })
        {
            w.Fx.Buttons.FanHui(2);
            w.Fx.Play(solution);
            Assert.True(ScreensWorld.Find(w.Fx.Copy, GuoGuan.VictoryName).ActiveSelf, "level 1 was not won");
            Assert.Equal(expected, w.Money);
        }
    }
}
