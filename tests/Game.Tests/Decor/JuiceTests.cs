/*
 * Plays short scenes in a small MechWorld and checks what the player sees in answer: puffs, the
 * screen flash, the pause at the flag and the marker on usable things. Each test builds its scene,
 * advances it with Tick or Seconds, then reads the live components, so the order of building,
 * ticking and asserting matters. A plain tick counts as a sixtieth of a second, which is how
 * lengths in seconds become tick counts here. Goal and Highlighted build the two larger scenes and
 * hand back the parts their tests steer or inspect.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Mechanics;

namespace QiaoKuai.Game.Tests.Decor;

/// <summary>The visual answers of play: dust, puffs, the teleport's flash, the moment at the flag, the use highlight.</summary>
public class JuiceTests
{
    /// <summary>
    /// Takes a fresh list at the moment of the call; a test must ask again after a tick to see
    /// puffs that came or went.
    /// </summary>
    private static List<Puff> Puffs(MechWorld w) => [.. w.World.FindObjectsOfType<Puff>()];

    [Fact]
    public void Landing_RaisesDustAtTheFeet_ThatSettlesAndGoes()
    {
        using var w = new MechWorld();
        w.Floor();
        var player = w.Player(Vector3.Zero, withMark: false);
        player.Object.AddComponent<PlayerFeedback>();
        w.Tick(30);
        // The jump has no sideways movement, so the player lands where it took off and one
        // position serves for checking both bursts.
        player.Object.GetComponent<CharacterMotor>()!.Move(Vector3.Zero, false, true);
        // A puff lives for many ticks and is found again on each; the set counts it once, so its
        // size is the number of bursts.
        var seen = new HashSet<Puff>();
        for (var i = 0; i < 120; i++)
        {
            w.Tick();
            seen.UnionWith(Puffs(w));
        }

        // One burst for the jump, one for the landing, both at the feet; gone again a second later.
        Assert.Equal(2, seen.Count);
        Assert.All(seen, p => Assert.True(Vector3.Distance(p.Transform.Position, player.Position) < 0.5f));
        w.Seconds(1f);
        Assert.Empty(Puffs(w));
    }

    [Fact]
    public void DeathPuff_MovesOnAndGoesWhileTheLevelIsFrozen()
    {
        using var w = new MechWorld();
        var puff = Puff.At(w.World, new Vector3(0f, 1f, 0f), Puff.DeathPuff)!;
        // Time is stopped only after the burst exists; whatever moves from here on does so without
        // the scaled clock of the level.
        w.World.Time.TimeScale = 0f;
        w.Tick();
        var bit = puff.Transform.GetChild(0);
        var start = bit.LocalPosition;
        w.Tick(10);
        Assert.NotEqual(start, bit.LocalPosition);

        // Life is in seconds, so times 60 gives ticks, and the two extra absorb the rounding down
        // of the cast.
        w.Tick((int)(Puff.DeathPuff.Life * 60) + 2);
        Assert.True(puff.IsDestroyed);
    }

    [Fact]
    public void DeathPuff_IsTheSameBurstInEveryProcess()
    {
        // Recorded once: a seed salted per process (HashCode) would give another burst in the next test run.
        using var w = new MechWorld();
        var puff = Puff.At(w.World, new Vector3(1.25f, 1f, -3.5f), Puff.DeathPuff)!;
        var first = puff.Transform.GetChild(0).LocalScale.X;
        var last = puff.Transform.GetChild(puff.Transform.ChildCount - 1).LocalScale.X;
        // The two places differ only in height, 1 against 7, and must give the same seed: x and z
        // count, y does not.
        Assert.Equal(Puff.Seed(0, new Vector3(1.25f, 1f, -3.5f)), Puff.Seed(0, new Vector3(1.25f, 7f, -3.5f)));
        Assert.Equal(0.28052f, first, 4);
        Assert.Equal(0.32643f, last, 4);
    }

    [Fact]
    public void EffectsSwitchedOff_MakeNoBurstsAndNoFlash()
    {
        using var w = new MechWorld();
        // Set before anything is asked for, since both the burst and the flash below have to find
        // the effects off.
        DecorSettings.Of(w.World).Effects = false;
        var flash = ScreenFlash.Build(w.Empty("Play").Transform).GetComponent<ScreenFlash>()!;
        w.Tick();

        Assert.Null(Puff.At(w.World, Vector3.Zero, Puff.Dust));
        ScreenFlash.Play(w.World, Color.White);
        Assert.False(flash.Showing);
    }

    [Fact]
    public void Teleport_FlashesTheScreenBriefly_AndBurstsAtBothPads()
    {
        using var w = new MechWorld();
        w.Floor();
        var flash = ScreenFlash.Build(w.Empty("Play").Transform).GetComponent<ScreenFlash>()!;
        var a = w.Spawn(MechanicTemplates.BuildChuanSong(), Vector3.Zero);
        var b = w.Spawn(MechanicTemplates.BuildChuanSong(), new Vector3(10f, 0f, 5f));
        // The player starts six units from the first pad, so nothing teleports until the test
        // moves it there.
        var player = w.Player(new Vector3(0f, 0f, -6f), withMark: false);
        w.Tick();
        player.Object.Transform.Position = a.Transform.Position + new Vector3(0f, 0.3f, 0f);
        // Stops on the first tick that shows the flash, before it can fade, and gives up after
        // five ticks of 0.02 s, a tenth of a second.
        for (var i = 0; i < 5 && !flash.Showing; i++)
        {
            w.Tick(1, 0.02);
        }

        Assert.True(flash.Showing);
        Assert.True(flash.Alpha > 0.3f);
        var places = Puffs(w).Select(p => p.Transform.Position).ToList();
        Assert.Contains(places, p => Vector3.Distance(p, a.Transform.Position) < 1f);
        // The burst at the far pad is measured from its Cube child, not from the root of the pad
        // as at the first one.
        Assert.Contains(places, p => Vector3.Distance(p, b.Transform.Find("Cube")!.Position) < 1f);

        w.Tick(30);
        Assert.False(flash.Showing);
        Assert.Equal(0f, flash.Alpha);
    }

    /// <summary>A flag, the victory card, the moment, a camera behind the player and a pause button.</summary>
    private static (SceneObject Victory, VictoryMoment Moment, Transform Camera, Button Pause, TestPlayer Player) Goal(MechWorld w, bool wallBehind = false)
    {
        w.Floor();
        var (victory, _) = w.ResultPanels();
        var flag = new Vector3(0f, 0f, 6f);
        w.Spawn(MechanicTemplates.BuildGuoGuan(), flag);
        if (wallBehind)
        {
            // A wall between the flag and where the camera would like to look from.
            var wall = MechWorld.Box("QiangBi", new Vector3(8f, 6f, 0.3f));
            w.Spawn(wall, new Vector3(0f, 3f, 3.5f));
        }

        // The moment, the main camera and the pause shortcut are all in place before the player is
        // made, so the scene is complete when a test starts walking to the flag.
        var moment = w.Empty("Play").AddComponent<VictoryMoment>();
        var camera = w.Empty("Main Camera", position: new Vector3(0f, 3f, -6f));
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var pauseObject = new SceneObject("Pause", new RectTransform());
        var pause = pauseObject.AddComponent<Button>();
        var shortcut = w.Empty("Canvas").AddComponent<PauseShortcut>();
        shortcut.Pause = pause;
        w.Spawn(pauseObject);
        var player = w.Player(Vector3.Zero, withMark: false);
        return (victory, moment, camera.Transform, pause, player);
    }

    [Fact]
    public void Flag_FreezesAtOnce_ThenTheCardComesAfterTheMoment_WithThePauseKeyHeldTillThen()
    {
        using var w = new MechWorld();
        var (victory, moment, camera, pause, player) = Goal(w);
        // The target is set again on every tick, for at most five seconds, and the loop ends on
        // the tick the moment starts, so the asserts below see its very beginning.
        for (var i = 0; i < 300 && !moment.Running; i++)
        {
            player.Object.GetComponent<WalkDriver>()!.Target = new Vector3(0f, 0f, 6f);
            w.Tick();
        }

        Assert.True(moment.Running);
        Assert.Equal(0f, w.World.Time.TimeScale);
        Assert.False(victory.ActiveSelf);
        Assert.False(pause.Interactable);
        Assert.NotEmpty(Puffs(w));

        // Brackets the end of the moment: five ticks before it the card must still be hidden, and
        // ten ticks later, about five past the end, it must be up.
        w.Tick((int)(moment.Length * 60) - 5);
        Assert.False(victory.ActiveSelf);
        w.Tick(10);
        Assert.True(victory.ActiveSelf);
        Assert.True(pause.Interactable);
        // The card does not thaw the level; time stays stopped while it is showing.
        Assert.Equal(0f, w.World.Time.TimeScale);
        Assert.True(Vector3.Distance(moment.CameraTarget, camera.Position) < 1e-3f);
        // It looks at the flag from the camera's side, nearer than before.
        Assert.True(camera.Position.Z < 6f && camera.Position.Z > -6f);
    }

    [Fact]
    public void VictoryCamera_NeverEndsInsideAWall_ItStopsOnTheFlagsSide()
    {
        using var w = new MechWorld();
        var (victory, moment, camera, _, player) = Goal(w, wallBehind: true);
        // Past the wall: the player walks round it to the flag.
        player.Object.Transform.Position = new Vector3(0f, 0f, 5f);
        // Waits for the card rather than for the moment's start, because the camera's final place
        // is what is judged.
        for (var i = 0; i < 300 && !victory.ActiveSelf; i++)
        {
            player.Object.GetComponent<WalkDriver>()!.Target = new Vector3(0f, 0f, 6f);
            w.Tick();
        }

        Assert.True(victory.ActiveSelf);
        var look = new Vector3(0f, 1.2f, 6f);
        // The wall is 0.3 thick around z 3.5, so its face towards the flag lies at 3.5 + 0.15 =
        // 3.65.
        Assert.True(camera.Position.Z > 3.65f, $"the camera went into or past the wall, to {camera.Position}");
        // Casts from above the flag to the camera and no further, so only things between the two
        // count. The player stands near the flag and may cross the line, hence the filter.
        var between = Physics.RaycastAll(look, Vector3.Normalize(camera.Position - look), Vector3.Distance(look, camera.Position))
            .Where(h => !h.SceneObject.CompareTag("Player"));
        Assert.Empty(between);
        // The ray alone would miss a camera resting against or inside a collider, so a small
        // sphere around it must be empty too.
        Assert.Empty(Physics.OverlapSphere(camera.Position, 0.1f));
    }

    /// <summary>A player on a floor, and the highlight that follows its interaction.</summary>
    private static (TestPlayer Player, UseHighlight Highlight) Highlighted(MechWorld w)
    {
        w.Floor();
        var play = w.Empty("Play");
        var player = w.Player(new Vector3(0f, 0f, -4f));
        var highlight = play.AddComponent<UseHighlight>();
        highlight.Interaction = player.Interaction;
        highlight.Marker = UseHighlight.BuildMarker(play.Transform);
        return (player, highlight);
    }

    [Fact]
    public void UseHighlight_StandsOnTheSwitchWhoseHandleIsAtHand_AndGoesWhenThePlayerLeaves()
    {
        using var w = new MechWorld();
        var (player, highlight) = Highlighted(w);
        var seat = w.Spawn(MechanicTemplates.BuildKaiGuan(), new Vector3(2f, 0f, 0f));
        w.Tick();
        // From (0, -4) to the switch at (2, 0) is about 4.5 units, too far for the handle to be at
        // hand.
        Assert.False(highlight.Marker!.ActiveSelf);

        player.WalkTo(new Vector3(2f, 0f, -1f));
        Assert.True(highlight.Marker.ActiveSelf);
        Assert.Same(seat, highlight.Target);
        Assert.True(Vector3.Distance(seat.Transform.Position, highlight.Marker.Transform.Position) < 1e-3f);

        player.WalkTo(new Vector3(2f, 0f, -5f));
        Assert.False(highlight.Marker.ActiveSelf);
        Assert.Null(highlight.Target);
    }

    [Fact]
    public void UseHighlight_OnALooseHandle_StandsOnTheHandle_AndGoesOnceItIsPickedUp()
    {
        using var w = new MechWorld();
        var (player, highlight) = Highlighted(w);
        var handle = w.Spawn(MechanicTemplates.BuildBing(), Vector3.Zero);
        player.WalkTo(Vector3.Zero);
        Assert.Same(handle, highlight.Target);

        // The marker is read one tick after the press, which gives the highlight a turn to notice
        // that its target has gone.
        player.Press();
        w.Tick();
        Assert.False(highlight.Marker!.ActiveSelf);
    }
}
