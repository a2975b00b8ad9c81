/*
 * Walks a player up to a switch whose handle is missing and follows the interaction hud through
 * it: the button appears on arrival, key E opens the dialogue, and pressing the dialogue closes
 * it. Keys feeds the held keys into the world's input, so the key takes effect only when a frame
 * is ticked.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Tests.Mechanics;

public class HudTests
{
    private sealed class Keys : IInputSource
    {
        public HashSet<KeyCode> Held { get; } = [];

        public void Sample(RawInput into, double unscaledTime) => into.KeysHeld.UnionWith(Held);
    }

    [Fact]
    public void KeyE_AtASeatWithoutItsHandle_ShowsTheDialogue_AndATapPutsItAway()
    {
        using var w = new MechWorld();
        var keys = new Keys();
        w.World.Input.AddSource(keys);
        w.World.Screen.Width = 1920;
        w.World.Screen.Height = 1080;
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var (button, dialogue) = MechanicHud.Build(w.World, canvas.Transform);
        w.Spawn(canvas);

        w.Floor();
        var sw = MechanicTemplates.BuildKaiGuan();
        // With the handle inactive, using the switch leads to the dialogue.
        sw.GetComponent<KaiGuanShiJian>()!.KaiGuan_Bing_Active = false;
        w.Spawn(sw);
        var player = w.Player(new Vector3(0f, 0f, -5f), withMark: false);
        MechanicHud.Wire(player.Interaction, button, dialogue);
        Assert.False(button.ActiveSelf);

        Assert.True(player.WalkTo(new Vector3(0f, 0f, -0.95f)));
        Assert.True(button.ActiveSelf);
        // One frame with the key held and one with it released make a single press.
        keys.Held.Add(KeyCode.E);
        w.Tick();
        keys.Held.Clear();
        w.Tick();

        Assert.True(dialogue.ActiveSelf);
        Assert.Equal("好像缺少什么东西。", dialogue.Transform.Find("DuiHua/Text")!.SceneObject.GetComponent<Text>()!.Value);
        dialogue.GetComponent<Button>()!.Press();
        Assert.False(dialogue.ActiveSelf);
    }
}
