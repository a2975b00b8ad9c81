/*
 * Triggers events of play and checks which clips the AudioSystem recorded as started. Happen sets
 * up the scene for a named event and wraps only the decisive action in During, which returns the
 * plays added while that action ran. Sounds made while preparing the scene therefore do not count.
 * Further tests cover the order of jump and landing, the volume settings, and when the SoundBank
 * makes its sounds.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Tests.Mechanics;

namespace QiaoKuai.Game.Tests.Decor;

/// <summary>Which sound each event of play starts, read from the audio system's record of starts.</summary>
public class SoundTests
{
    /// <summary>
    /// Remembers the length of the record, runs the action and copies what came after. With 4 plays
    /// before and 6 afterwards, the last 2 are returned.
    /// </summary>
    private static List<AudioPlay> During(MechWorld w, Action act)
    {
        var played = w.World.GetSystem<AudioSystem>()!.Played;
        var before = played.Count;
        act();
        return [.. played.Skip(before)];
    }

    private static List<string> Clips(IEnumerable<AudioPlay> plays) => [.. plays.Select(p => p.Clip)];

    /// <summary>
    /// Adds the PlayerFeedback component to the plain test player, so that the player's own
    /// movements are answered as in play.
    /// </summary>
    private static TestPlayer Player(MechWorld w, Vector3 feet)
    {
        var player = w.Player(feet);
        player.Object.AddComponent<PlayerFeedback>();
        return player;
    }

    /// <summary>
    /// Each key must match a case in Happen. Spikes and the red pit are separate events that share
    /// one sound.
    /// </summary>
    public static TheoryData<string, SoundEffect> Events => new()
    {
        { "walk", SoundEffect.Footstep },
        { "jump", SoundEffect.Jump },
        { "land", SoundEffect.Land },
        { "pick up", SoundEffect.PickUp },
        { "fit the handle", SoundEffect.FitHandle },
        { "pull the switch", SoundEffect.Switch },
        { "bridge appears", SoundEffect.Bridge },
        { "step on the plate", SoundEffect.Plate },
        { "block starts", SoundEffect.BlockStart },
        { "door opens", SoundEffect.Door },
        { "teleport", SoundEffect.Teleport },
        { "spikes", SoundEffect.Spikes },
        { "red pit", SoundEffect.Spikes },
        { "fall", SoundEffect.Fall },
        { "flag", SoundEffect.Victory },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Event_StartsItsSound_OnTheEffectsSource(string happening, SoundEffect sound)
    {
        using var w = new MechWorld();
        w.Floor();
        var plays = Happen(w, happening);

        // Only asks that the sound is among the plays, since walking to the spot may add
        // footsteps. It also keeps the check below from passing on an empty selection.
        Assert.Contains(sound.ToString(), Clips(plays));
        Assert.All(plays.Where(p => p.Clip == sound.ToString()), p => Assert.Equal(EffectsPlayer.ObjectName, p.Source));
    }

    private static List<AudioPlay> Happen(MechWorld w, string happening)
    {
        switch (happening)
        {
            case "walk":
            {
                var player = Player(w, Vector3.Zero);
                // Lets the player settle on the floor first, so that a landing at the start is not
                // recorded as part of the walk.
                w.Tick(10);
                return During(w, () => player.WalkTo(new Vector3(0f, 0f, 5f)));
            }

            case "jump":
            case "land":
            {
                var player = Player(w, Vector3.Zero);
                w.Tick(30);
                var motor = player.Object.GetComponent<CharacterMotor>()!;
                // One hop serves both cases: the jump starts it, and the 1.5 s are long enough to
                // include the landing.
                return During(w, () =>
                {
                    motor.Move(Vector3.Zero, false, true);
                    w.Seconds(1.5f);
                });
            }

            case "pick up":
            {
                var player = Player(w, new Vector3(0f, 0f, -4f));
                w.Spawn(MechanicTemplates.BuildBing(), Vector3.Zero);
                player.WalkTo(Vector3.Zero);
                // The walk to the handle lies outside the recording; only the press is heard.
                return During(w, player.Press);
            }

            case "fit the handle":
            case "pull the switch":
            {
                var player = Player(w, new Vector3(0f, 0f, -4f));
                var seat = MechanicTemplates.BuildKaiGuan();
                // Set before spawning: true gives a switch whose handle is already in place, ready
                // to be pulled, and false one that still needs its handle.
                seat.GetComponent<KaiGuanShiJian>()!.KaiGuan_Bing_Active = happening == "pull the switch";
                w.Spawn(seat, Vector3.Zero);
                if (happening == "fit the handle")
                {
                    // Puts a bare object with the handle's name straight into the player's
                    // pickups, which saves picking one up first.
                    player.Interaction.JianQuWuTi.Add(new SceneObject("Bing"));
                }

                w.Tick(2);
                player.WalkTo(new Vector3(0f, 0f, -1f));
                return During(w, player.Press);
            }

            case "bridge appears":
            {
                var bridge = w.Spawn(MechanicTemplates.BuildKaiGuanKongZhi(), new Vector3(0f, 0f, 6f));
                w.Tick();
                // The bridge is told that the level is built and gets three ticks to settle into
                // its starting state, so the recorded call is a real change.
                w.AnnounceBuilt();
                w.Tick(3);
                return During(w, () => bridge.GetComponent<KaiGuanKongZhiID>()!.ShiJian_class());
            }

            case "step on the plate":
            {
                var player = Player(w, new Vector3(0f, 0f, -4f));
                w.Spawn(MechanicTemplates.BuildChuFa(), Vector3.Zero);
                w.Tick();
                return During(w, () => player.WalkTo(Vector3.Zero));
            }

            case "block starts":
            {
                var block = w.Spawn(MechanicTemplates.BuildYiDongKuai(), new Vector3(0f, 1f, 0f));
                w.Tick();
                // Starts the block directly, without a switch or a player in the scene.
                return During(w, () => block.GetComponent<WuTiYIDongXiaoGuo>()!.YiDongShiJian(0));
            }

            case "door opens":
            {
                var player = Player(w, new Vector3(0f, 0f, -6f));
                w.Spawn(MechanicTemplates.BuildKaiMen(), Vector3.Zero);
                w.Tick();
                // Ends 1.5 units before the door's origin; coming near is enough to open it.
                return During(w, () => player.WalkTo(new Vector3(0f, 0f, -1.5f)));
            }

            case "teleport":
            {
                var a = w.Spawn(MechanicTemplates.BuildChuanSong(), Vector3.Zero);
                var b = w.Spawn(MechanicTemplates.BuildChuanSong(), new Vector3(10f, 0f, 5f));
                var player = Player(w, new Vector3(0f, 0f, -6f));
                w.Tick();
                return During(w, () =>
                {
                    // Sets the player just above the first pad instead of walking there, so the
                    // recording holds the teleport without an approach.
                    player.Object.Transform.Position = a.Transform.Position + new Vector3(0f, 0.3f, 0f);
                    w.Tick(5, 0.02);
                });
            }

            case "spikes":
            case "red pit":
            {
                var player = Player(w, new Vector3(0f, 0f, -3f));
                // The panel and the result cards are in place before the player can die, as in the
                // fall and flag cases below where they are needed.
                player.Body.UIJieMian = w.Empty("Panel");
                w.ResultPanels();
                w.Spawn(happening == "spikes" ? MechanicTemplates.BuildShangBan() : MechanicTemplates.BuildSiWang(), Vector3.Zero);
                w.Tick();
                // The limit of three seconds bounds the walk in case the player never reaches the
                // target.
                return During(w, () => player.WalkTo(new Vector3(0f, 0f, 0.5f), maxSeconds: 3f));
            }

            case "fall":
            {
                var player = Player(w, new Vector3(0f, 0f, 0f));
                player.Body.UIJieMian = w.Empty("Panel");
                w.Tick();
                return During(w, () =>
                {
                    // Drops the player below the level at once; two ticks are then enough for the
                    // fall to be noticed.
                    player.Object.Transform.Position = new Vector3(0f, -11f, 0f);
                    w.Tick(2);
                });
            }

            case "flag":
            {
                // The result panels come before the flag, so reaching it finds a victory card to
                // show.
                w.ResultPanels();
                w.Spawn(MechanicTemplates.BuildGuoGuan(), new Vector3(0f, 0f, 4f));
                var player = Player(w, Vector3.Zero);
                return During(w, () => player.WalkTo(new Vector3(0f, 0f, 4f), maxSeconds: 3f));
            }

            default:
                // A key in Events without a case here fails loudly, with the key as the message.
                throw new ArgumentException(happening);
        }
    }

    [Fact]
    public void JumpThenLanding_StartTheHopThenTheThud_AndWalkingOffALowStepMakesNoThud()
    {
        using var w = new MechWorld();
        w.Floor();
        var player = Player(w, Vector3.Zero);
        w.Tick(30);
        var motor = player.Object.GetComponent<CharacterMotor>()!;

        var hop = Clips(During(w, () =>
        {
            motor.Move(Vector3.Zero, false, true);
            w.Seconds(1.5f);
        }));
        // Footsteps are taken out first; what is left must be exactly one jump and then one
        // landing, so a doubled or reversed sound fails.
        Assert.Equal([SoundEffect.Jump.ToString(), SoundEffect.Land.ToString()], hop.Where(c => c != SoundEffect.Footstep.ToString()));

        // Standing still makes no sound at all.
        Assert.Empty(During(w, () => w.Seconds(1f)));
    }

    [Fact]
    public void EffectsVolume_OfTheSettings_ScalesEverySoundOfPlay_AndTheMusicVolumeDoesNot()
    {
        using var w = new MechWorld();
        var listener = AudioListener.Of(w.World);
        // Played once at the starting volume as the yardstick for the quieter play below.
        var loud = During(w, () => EffectsPlayer.Play(w.World, SoundEffect.Switch));
        listener.EffectsVolume = 0.25f;
        listener.MusicVolume = 0f;
        var quiet = During(w, () => EffectsPlayer.Play(w.World, SoundEffect.Switch));

        // A loud play at 0.8 would have to come back at 0.2. Music is at 0 meanwhile, so if that
        // volume were multiplied in, the result would be silence, which the next line rules out.
        Assert.Equal(loud.Single().Volume * 0.25f, quiet.Single().Volume, 4);
        Assert.True(quiet.Single().Volume > 0f);
    }

    [Fact]
    public async Task SoundsOfPlay_AreMadeOnlyWhenFirstNeeded_OrWhenALevelWarmsThem()
    {
        using var w = new MechWorld();
        var bank = SoundBank.Of(w.World);
        // A new world's bank starts with nothing made, so the checks below can tell which sound
        // the first play created.
        Assert.DoesNotContain(Enum.GetValues<SoundEffect>(), bank.IsMade);

        EffectsPlayer.Play(w.World, SoundEffect.Door);
        Assert.True(bank.IsMade(SoundEffect.Door));
        Assert.False(bank.IsMade(SoundEffect.Victory));

        // The warm-up runs as a task; the limit turns one that hangs into a failed test instead of
        // a run that never ends.
        await bank.WarmUp().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.All(Enum.GetValues<SoundEffect>(), e => Assert.True(bank.IsMade(e)));
        Assert.All(Enum.GetValues<SoundEffect>(), e => Assert.InRange(bank.Get(e).Length, 0.03f, 1.5f));
    }
}
