/*
 * Plays level 3 up to the switch without its handle and checks the interaction button and the
 * dialogue it opens. AtTheSeat does the setup: it starts the run, adds HeldKeys as an input
 * source, waits for the start of play and moves the player into the seat's volume. From then on a
 * test changes the held keys and steps the run, since keys are sampled as frames pass. Steps are a
 * sixtieth of a second, so the loop counts stand for game time.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Tests.Playthroughs;

namespace QiaoKuai.Game.Tests.Mechanics;

/// <summary>The interaction button and its dialogue on the play screens, at level 3's switch that lacks its handle.</summary>
public class HudTests
{
    [Fact]
    public void KeyE_AtASeatWithoutItsHandle_ShowsTheDialogue_AndATapPutsItAway()
    {
        using var run = AtTheSeat(out var keys);
        var hands = run.Player!.GetComponent<ChuFaShiJian>()!;
        // Index 0 of WuTi_UI is the interaction button and index 1 the dialogue.
        var button = hands.WuTi_UI[0]!;
        var dialogue = hands.WuTi_UI[1]!;
        Assert.True(button.ActiveSelf);

        keys.Press(run, KeyCode.E);

        Assert.True(dialogue.ActiveSelf);
        Assert.Equal(ChuFaShiJian.QueShaoText, dialogue.Transform.Find("DuiHua/Text")!.SceneObject.GetComponent<Text>()!.Value);
        // The dialogue is itself a button, so a tap on it closes it without a key.
        dialogue.GetComponent<Button>()!.Press();
        Assert.False(dialogue.ActiveSelf);
    }

    [Fact]
    public void TheDialogue_IsSeenAfterTheKeysFadedTheTouchControls_AndGoesAfterItsSecondsOfGameTime()
    {
        using var run = AtTheSeat(out var keys);
        var hands = run.Player!.GetComponent<ChuFaShiJian>()!;
        var dialogue = hands.WuTi_UI[1]!;
        // A key of play (walk, held) fades the touch controls out first.
        keys.Held.Add(KeyCode.LeftShift);
        // Forty steps are two thirds of a second, time for the touch controls to fade.
        for (var k = 0; k < 40; k++)
        {
            run.Step(1.0 / 60);
        }

        // The walk key is let go first, so that only E is down during the press.
        keys.Held.Clear();
        keys.Press(run, KeyCode.E);
        for (var k = 0; k < 30; k++)
        {
            run.Step(1.0 / 60);
        }

        // Being active in the hierarchy takes in the parents too, but not a faded group; the two
        // checks of UiSight cover what is really visible.
        Assert.True(dialogue.ActiveInHierarchy);
        var box = dialogue.Transform.Find("DuiHua")!.SceneObject.GetComponent<Image>()!;
        var line = dialogue.Transform.Find("DuiHua/Text")!.SceneObject.GetComponent<Text>()!;
        Assert.Null(UiSight.WhyNotSeen(box));
        Assert.Null(UiSight.WhyNotSeen(line));

        // Another 240 steps are four seconds; with the half second above, the dialogue must close
        // within about four and a half.
        for (var k = 0; k < 4 * 60; k++)
        {
            run.Step(1.0 / 60);
        }

        Assert.False(dialogue.ActiveInHierarchy);
    }

    /// <summary>Level 3 built and counted in, the player standing in the seat's volume of the switch without its handle.</summary>
    internal static LevelRun AtTheSeat(out HeldKeys keys)
    {
        var run = new LevelRun(3, "");
        keys = new HeldKeys();
        run.World.Input.AddSource(keys);
        var player = run.Player!;
        var control = player.GetComponent<ThirdPersonUserControl>()!;
        // Waits until control is given and the start countdown is gone, for at most 600 steps or
        // ten seconds. The player and its control are fetched again after each step, so the
        // condition does not rest on an object that has been replaced.
        for (var k = 0; k < 600 && !(control.GuangBi && run.World.FindObjectOfType<YouXiKaiShiDingShi>() is null); k++)
        {
            run.Step(1.0 / 60);
            player = run.Player!;
            control = player.GetComponent<ThirdPersonUserControl>()!;
        }

        var seat = run.World.FindObjectsOfType<KaiGuanCHuFa>().First(v => Class_Piass.DuiBiString(v.Name, "KaiGuangZuo"));
        // Moved there directly instead of walking, half a unit below the volume's origin; the ten
        // steps after it let the contact register.
        player.Transform.Position = seat.Transform.Position - new System.Numerics.Vector3(0f, 0.5f, 0f);
        for (var k = 0; k < 10; k++)
        {
            run.Step(1.0 / 60);
        }

        return run;
    }

    /// <summary>Keys the test holds down.</summary>
    internal sealed class HeldKeys : IInputSource
    {
        public HashSet<KeyCode> Held { get; } = [];

        /// <summary>
        /// Adds to the keys already in the sample and removes none, so other sources still count.
        /// </summary>
        public void Sample(RawInput into, double unscaledTime) => into.KeysHeld.UnionWith(Held);

        /// <summary>Down for a frame, then up for a frame.</summary>
        public void Press(LevelRun run, KeyCode key)
        {
            Held.Add(key);
            run.Step(1.0 / 60);
            Held.Remove(key);
            run.Step(1.0 / 60);
        }
    }
}
