/*
 * Follows the player's dealings with switches, loose handles and moving pieces. Every test makes
 * its own MechWorld, and most use Level to lay out a switch without its handle, a loose one and a
 * bridge. Walking into a proximity volume puts an object at hand and shows the mark; a press then
 * acts on that object according to its state and the backpack: it picks up, fits, operates or
 * opens the dialogue. Walking out clears both again. Visible results, such as the planks, are read
 * from the active state of the objects.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Tests.Mechanics;

public class InteractionTests
{
    /// <summary>
    /// Just short of the switch at the origin, inside the seat's volume.
    /// </summary>
    private static readonly Vector3 AtSeat = new(0f, 0f, -0.95f);
    private static readonly Vector3 AtLooseHandle = new(6f, 0f, 0f);

    /// <summary>A switch on channel 0 without its handle, a loose handle nearby and a hidden three-plank bridge.</summary>
    private static (SceneObject Switch, SceneObject Handle, SceneObject Loose, SceneObject[] Planks) Level(MechWorld w)
    {
        w.Floor();
        var sw = MechanicTemplates.BuildKaiGuan();
        // Set before the spawn, so that the switch starts with channel 0 and no handle.
        sw.GetComponent<KaiGuanShiJian>()!.SetZhi(["2", "0", "False"]);
        w.Spawn(sw);
        var loose = w.Spawn(MechanicTemplates.BuildBing(), AtLooseHandle);
        var bridge = w.Spawn(MechanicTemplates.BuildKaiGuanKongZhi(), new Vector3(20f, 0f, 0f));
        w.Tick();
        // The bridge hides its planks in answer to this announcement. It comes after a tick, when
        // the pieces are in the world, and the two ticks that follow give the hiding its time.
        w.AnnounceBuilt();
        w.Tick(2);
        var planks = bridge.Transform.Children.Select(c => c.SceneObject).ToArray();
        return (sw, sw.Transform.Find(KaiGuanShiJian.HandleName)!.SceneObject, loose, planks);
    }

    [Fact]
    public void PickUpFitAndOperate_FromAMissingHandle_ToTheBridgeShowing()
    {
        using var w = new MechWorld();
        var (_, handle, loose, planks) = Level(w);
        var player = w.Player(new Vector3(0f, 0f, -5f));
        w.Tick();
        Assert.All(planks, p => Assert.False(p.ActiveSelf));
        Assert.False(handle.ActiveSelf);

        // At the seat the mark shows with the hidden handle at hand; without a handle the dialogue says so.
        Assert.True(player.WalkTo(AtSeat));
        Assert.True(player.Mark!.ActiveSelf);
        Assert.True(player.Button!.ActiveSelf);
        // The object at hand is the hidden handle itself, so being inactive does not keep it from
        // being offered.
        Assert.Same(handle, player.Interaction.ChuFaWuTi);
        player.Press();
        // The backpack is empty, so the press opens the dialogue and leaves the handle hidden.
        Assert.True(player.Dialogue!.ActiveSelf);
        Assert.Equal("好像缺少什么东西。", player.DialogueText);
        Assert.False(handle.ActiveSelf);

        // The loose handle goes into the backpack.
        Assert.True(player.WalkTo(AtLooseHandle));
        Assert.Same(loose, player.Interaction.ChuFaWuTi);
        player.Press();
        Assert.Equal([loose], player.Interaction.JianQuWuTi);
        // Picking up hides the object and does not destroy it, and clears the mark along with the
        // object at hand.
        Assert.False(loose.ActiveSelf);
        Assert.False(player.Mark.ActiveSelf);
        Assert.Null(player.Interaction.ChuFaWuTi);

        // Back at the seat it is fitted: the handle shows, the backpack empties, nothing flips yet.
        Assert.True(player.WalkTo(AtSeat));
        player.Press();
        Assert.True(handle.ActiveSelf);
        Assert.Empty(player.Interaction.JianQuWuTi);
        // Fitting and operating take a press each; one press must not do both.
        Assert.All(planks, p => Assert.False(p.ActiveSelf));

        // The fitted lever settles at rest; the next press operates the switch.
        w.Tick(2);
        // An animator speed of 0 means the lever stands still, waiting for the press that moves
        // it.
        Assert.Equal(0f, handle.GetComponent<Animator>()!.Speed);
        player.Press();
        Assert.All(planks, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void TwoHandlesInTheBackpack_FittingUsesOne_AndKeepsTheOther()
    {
        using var w = new MechWorld();
        var (_, handle, _, _) = Level(w);
        var player = w.Player(new Vector3(0f, 0f, -5f));
        var first = new SceneObject("Bing(Clone)");
        var second = new SceneObject("Bing (1)");
        // The key goes in first, so fitting cannot simply take the first item; it has to look for
        // a handle by name.
        player.Interaction.JianQuWuTi_Class(new SceneObject("YaoShi"));
        player.Interaction.JianQuWuTi_Class(first);
        player.Interaction.JianQuWuTi_Class(second);

        Assert.True(player.WalkTo(AtSeat));
        player.Press();

        Assert.True(handle.ActiveSelf);
        // The first handle found is used, here "Bing(Clone)", and the others keep their order.
        // Both names count as Bing, as the suffixes "(Clone)" and " (1)" are ignored.
        Assert.Equal(["YaoShi", "Bing (1)"], player.Interaction.JianQuWuTi.Select(o => o.Name));
    }

    /// <summary>
    /// Only the suffixes of copies, " (2)" and "(Clone)", are dropped before the comparison.
    /// "KaiGuangZuo2" is therefore a different name and offers nothing. A seat offers the handle
    /// beside it, and a ShouBing volume offers its parent.
    /// </summary>
    [Theory]
    [InlineData("KaiGuangZuo", "handle")]
    [InlineData("KaiGuangZuo (2)", "handle")]
    [InlineData("KaiGuangZuo(Clone)", "handle")]
    [InlineData("ShouBing", "parent")]
    [InlineData("ShouBing (3)", "parent")]
    [InlineData("KaiGuangZuo2", "none")]
    [InlineData("Zuo", "none")]
    public void ProximityVolume_KindComesFromItsNormalisedName(string volumeName, string atHand)
    {
        using var w = new MechWorld();
        w.Floor();
        var holder = new SceneObject("Holder");
        var handle = new SceneObject(KaiGuanShiJian.HandleName);
        // The local position is kept instead of the world one, so the parts move with the holder
        // when it is spawned.
        handle.Transform.SetParent(holder.Transform, keepWorld: false);
        var volume = MechWorld.Box(volumeName, new Vector3(2f, 2f, 2f), trigger: true);
        volume.Transform.SetParent(holder.Transform, keepWorld: false);
        // Raised by half its height, so that the volume stands over the floor where the player
        // walks.
        volume.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        volume.AddComponent<KaiGuanCHuFa>();
        w.Spawn(holder);
        var player = w.Player(new Vector3(0f, 0f, -4f));

        Assert.True(player.WalkTo(Vector3.Zero));

        var expected = atHand switch
        {
            "handle" => handle,
            "parent" => holder,
            _ => null,
        };
        // For the names of no known kind the expected object is null, and the mark must stay
        // hidden as well.
        Assert.Same(expected, player.Interaction.ChuFaWuTi);
        Assert.Equal(expected is not null, player.Mark!.ActiveSelf);

        // Walking out must clear the mark and the object at hand, whichever kind of volume it was.
        Assert.True(player.WalkTo(new Vector3(0f, 0f, -4f)));
        Assert.False(player.Mark.ActiveSelf);
        Assert.Null(player.Interaction.ChuFaWuTi);
    }

    [Fact]
    public void MarkHiddenByOtherMeans_ComesBackWhileThePlayerStaysAtTheSeat()
    {
        using var w = new MechWorld();
        var (_, handle, _, _) = Level(w);
        var player = w.Player(new Vector3(0f, 0f, -5f));
        Assert.True(player.WalkTo(AtSeat));

        // Clears the mark and the object from outside, while the player still stands in the
        // volume. The volume must offer them again as long as the contact lasts, not only on
        // entry.
        player.Interaction.GangTanHaoXianShi(false, null);
        w.Tick(2);

        Assert.True(player.Mark!.ActiveSelf);
        Assert.Same(handle, player.Interaction.ChuFaWuTi);
    }

    [Fact]
    public void PressWithNothingAtHand_ChangesNothing()
    {
        using var w = new MechWorld();
        var (_, handle, loose, _) = Level(w);
        var player = w.Player(new Vector3(0f, 0f, -5f));
        w.Tick();
        // Far from the seat there is nothing at hand, so even the dialogue about the missing
        // handle must not open.
        player.Press();
        Assert.False(handle.ActiveSelf);
        Assert.True(loose.ActiveSelf);
        Assert.False(player.Dialogue!.ActiveSelf);
    }

    [Fact]
    public void Relay_WithNoPlayerInTheLevel_DoesNothing_AndFindsOneThatComesLater()
    {
        using var w = new MechWorld();
        var hud = w.Empty("HUD");
        var relay = hud.AddComponent<RenWuUI>();
        w.Tick();
        // The relay is used before a player exists. This must do nothing, and must not keep the
        // relay from finding the player that comes later.
        relay.ChuFaShiJian();

        var (_, handle, _, _) = Level(w);
        var player = w.Player(new Vector3(0f, 0f, -5f), withMark: false);
        // Put straight into the backpack, so the relay's one press is enough to fit the handle.
        player.Interaction.JianQuWuTi_Class(new SceneObject("Bing"));
        Assert.True(player.WalkTo(AtSeat));
        relay.ChuFaShiJian();
        Assert.True(handle.ActiveSelf);
    }

    [Fact]
    public void Riding_TouchingAPieceMakesTheCharacterAChildOfItsCarrier_AndLeavingMovesItUp()
    {
        using var w = new MechWorld();
        w.Floor();
        var carrier = w.Empty("Carrier", position: new Vector3(0f, 0f, 3f));
        var step = MechWorld.Box("Step", new Vector3(2f, 0.3f, 2f));
        // The box is 0.3 high, so a centre at 0.15 puts its underside on the floor and makes a low
        // step the player can walk onto.
        step.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0.15f, 0f);
        w.Spawn(step, Vector3.Zero, carrier.Transform);
        var player = w.Player(Vector3.Zero, withMark: false);

        Assert.True(player.WalkTo(new Vector3(0f, 0f, 3f)));
        // The parent becomes the carrier and not the step that was touched, so the player moves
        // with the carrier.
        Assert.Same(carrier.Transform, player.Object.Transform.Parent);
        Assert.True(player.WalkTo(new Vector3(0f, 0f, -3f)));
        // The carrier has no parent, so moving up from it leaves the player at the top of the
        // scene.
        Assert.Null(player.Object.Transform.Parent);
    }
}
