/*
 * Exercises the music player, the settings switches and the master volume switch in a small world
 * stepped by hand. Musice_BaoLiu publishes its sources, tracks and instance through static
 * members; MusicWorld reads the sources from there, so a player must be in the world before Music,
 * Click or Playing is used. Tests let frames pass with Seconds, so that the playing time tells a
 * track that went on from one that began again. Settings builds the panel for the switch tests,
 * and the scene-change test uses the full ScreensWorld because it needs real scenes.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

public class MusicTests
{
    /// <summary>A global object with a music source, a click source and the music player over thirteen one-second tracks.</summary>
    private sealed class MusicWorld : FixtureWorld
    {
        public MusicWorld(bool withPlayer = true)
            : base(GameSystems.AddTo(new World()), 0.05)
        {
            // The tracks must exist before MakeGlobal runs, since it copies them into the player.
            // They last one second, so a test can outwait one.
            Tracks = [.. Enumerable.Range(0, 13).Select(i => AudioClip.Silent("T" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 1f))];
            if (withPlayer)
            {
                Global = MakeGlobal("QuanJu");
                World.Spawn(Global);
            }
        }

        public AudioClip[] Tracks { get; }

        public SceneObject? Global { get; }

        public AudioSource Music => Musice_BaoLiu.audio!;

        public AudioSource Click => Musice_BaoLiu.audio_AnJian!;

        /// <summary>
        /// Index of the clip now set on the music source, or -1 for a clip that is not among the
        /// tracks. It does not tell whether the clip is sounding; IsPlaying does.
        /// </summary>
        public int Playing => Array.IndexOf(Tracks, Music.Clip);

        /// <summary>
        /// Returns the object unspawned, with sources and tracks already in place for when the
        /// player comes to life. The second-player test uses it to build a rival with the same tag.
        /// </summary>
        public SceneObject MakeGlobal(string name)
        {
            var global = new SceneObject(name) { Tag = JingTaiLei.GlobalTag };
            global.AddComponent<AudioSource>().PlayOnAwake = false;
            global.AddComponent<AudioSource>().Clip = AudioClip.Silent("Click", 0.1f);
            global.AddComponent<Musice_BaoLiu>().Musice_zu1 = [.. Tracks];
            return global;
        }

        public void Seconds(double seconds)
        {
            // Ticks until the time is used up. The small margin keeps rounding in the sum from
            // adding a frame: with frames of 0.05, 0.3 seconds is six ticks.
            for (var t = 0.0; t < seconds - 1e-9; t += FrameDuration)
            {
                Tick();
            }
        }
    }

    /// <summary>
    /// No frame passes between the spawn and the checks, so the music must start as part of the
    /// spawn.
    /// </summary>
    [Fact]
    public void Creation_PlaysTrackZero()
    {
        using var fx = new MusicWorld();

        Assert.Equal(0, fx.Playing);
        Assert.True(fx.Music.IsPlaying);
        Assert.Same(fx.Tracks[0], Musice_BaoLiu.Musice_zu[0]);
    }

    /// <summary>Before the call: "0" track 0 playing, "1" track 1 playing, "1 done" track 1 finished. Then what plays and whether from the start.</summary>
    [Theory]
    [InlineData("0", 0, 0, false)]
    [InlineData("0", 1, 0, false)]
    [InlineData("0", 100, 1, true)]
    [InlineData("1", 100, 1, false)]
    [InlineData("1 done", 100, 1, true)]
    [InlineData("1", 0, 0, true)]
    [InlineData("0", 2, 2, true)]
    [InlineData("0", 12, 12, true)]
    [InlineData("0", 13, 0, false)]
    [InlineData("0", -1, 0, false)]
    [InlineData("1 done", 7, 7, true)]
    public void PlaySting_SwitchesOrKeepsTheTrack(string before, int call, int track, bool fromTheStart)
    {
        using var fx = new MusicWorld();
        // Puts the track far enough in that a kept track reads over 0.2 seconds and a restarted
        // one reads 0. The rows show the rule: 0 and 2 to 12 choose that track, 100 chooses track
        // 1, and 1, 13 and -1 change nothing. A track that is already playing is kept, but a
        // finished one starts again.
        fx.Seconds(0.3);
        if (before.StartsWith('1'))
        {
            Musice_BaoLiu.PlaySting(Musice_BaoLiu.DeathSting);
            // 1.5 seconds outlasts the one-second track, so it ends by itself; 0.3 leaves it in
            // the middle. The assertion after it confirms the starting state.
            fx.Seconds(before == "1 done" ? 1.5 : 0.3);
            Assert.Equal(before == "1", fx.Music.IsPlaying);
        }

        // Taken before the call, which may itself start the music.
        var wasPlaying = fx.Music.IsPlaying;
        Musice_BaoLiu.PlaySting(call);

        Assert.Equal(track, fx.Playing);
        Assert.Equal(wasPlaying || fromTheStart, fx.Music.IsPlaying);
        if (fromTheStart)
        {
            Assert.Equal(0f, fx.Music.Time);
        }
        else if (wasPlaying)
        {
            Assert.True(fx.Music.Time > 0.2f);
        }
    }

    /// <summary>
    /// Calls made with no player must return quietly. The static members have to be empty here, so
    /// nothing of an earlier world may linger in them.
    /// </summary>
    [Fact]
    public void PlaySting_BeforeAnyMusicPlayer_ChangesNothing()
    {
        using var fx = new MusicWorld(withPlayer: false);

        Musice_BaoLiu.PlaySting(0);
        Musice_BaoLiu.audioPlayStop(true);

        Assert.Null(Musice_BaoLiu.audio);
        Assert.Null(Musice_BaoLiu.Instance);
        Assert.False(Musice_BaoLiu.audioMute());
    }

    [Fact]
    public void SecondMusicPlayer_IsDestroyed_AndTheMusicPlaysOnWithoutARestart()
    {
        using var fx = new MusicWorld();
        var first = Musice_BaoLiu.Instance;
        fx.Seconds(0.4);
        var time = fx.Music.Time;

        var second = fx.MakeGlobal("QuanJu2");
        fx.World.Spawn(second);
        fx.Seconds(0.05);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, Musice_BaoLiu.Instance);
        Assert.True(fx.Music.IsPlaying);
        // A restart would leave the time at about one frame, well under the 0.4 seconds already
        // played.
        Assert.True(fx.Music.Time > time);
        Assert.Equal(0, fx.Playing);
    }

    [Fact]
    public void DeathOfTheCharacter_ReachesTheMusicPlayer()
    {
        using var fx = new MusicWorld();

        // Goes through DeathMusic instead of calling the player, so it tests the link between the
        // character's death and track 1.
        DeathMusic.Play(fx.World, ZhuJiao.SiWangSting);

        Assert.Equal(1, fx.Playing);
    }

    /// <summary>
    /// The return value is the new mute state, but only while the music is stopped: the first call
    /// then gives true and the second false. While it plays, the call is refused and also gives
    /// false.
    /// </summary>
    [Fact]
    public void AudioMute_WhileTheMusicPlays_ReturnsFalseAndChangesNothing_AndWhileStoppedFlips()
    {
        using var fx = new MusicWorld();

        Assert.False(Musice_BaoLiu.audioMute());
        Assert.False(fx.Music.Mute);

        Musice_BaoLiu.audioPlayStop(false);
        Assert.True(Musice_BaoLiu.audioMute());
        Assert.True(fx.Music.Mute);
        Assert.False(Musice_BaoLiu.audioMute());
    }

    [Fact]
    public void MusicAndTheLoadingScene_KeepPlayingAcrossSceneChanges()
    {
        using var fx = new ScreensWorld();
        var music = Musice_BaoLiu.audio!;
        var global = fx.State.SceneObject;
        fx.Seconds(0.5);
        var time = music.Time;

        // The loading scene moves on to the main scene by itself within the six seconds. The same
        // source, a later time and a single tagged object show that neither change replaced or
        // restarted the player.
        fx.World.Scenes.Load(MainScene.LoadingIndex);
        fx.Seconds(6);
        Assert.Equal(MainScene.SceneName, fx.World.Scenes.Active.Name);

        Assert.Same(music, Musice_BaoLiu.audio);
        Assert.True(music.IsPlaying);
        Assert.True(music.Time > time);
        Assert.Single(fx.World.FindAllWithTag(JingTaiLei.GlobalTag));
        Assert.Same(global, fx.State.SceneObject);
        Assert.NotNull(fx.Switcher);
    }

    /// <summary>
    /// JingYing flips the music and JingYing_BeiJin flips the click. Switch 0 shows the music and
    /// switch 1 the click; sprite 0 is the off face and sprite 1 the on face.
    /// </summary>
    [Fact]
    public void Settings_MuteMusicAndClick_AndShowEachOnItsOwnSwitch()
    {
        using var fx = new MusicWorld();
        var (settings, switches) = Settings(fx);

        settings.JingYing();
        Assert.True(fx.Music.Mute);
        Assert.Equal((UISeZhi.Off, UISeZhi.On), (Label(switches[0]), Label(switches[1])));
        Assert.Same(settings.sprites[0], switches[0].Sprite);

        settings.JingYing_BeiJin();
        Assert.True(fx.Click.Mute);
        Assert.Equal((UISeZhi.Off, UISeZhi.Off), (Label(switches[0]), Label(switches[1])));

        settings.JingYing();
        Assert.False(fx.Music.Mute);
        Assert.Equal((UISeZhi.On, UISeZhi.Off), (Label(switches[0]), Label(switches[1])));
        Assert.Same(settings.sprites[1], switches[0].Sprite);
    }

    [Fact]
    public void Settings_OpenedWithTheClickMuted_ShowItOff()
    {
        using var fx = new MusicWorld();
        // Muted before the panel exists, so the panel has to read the source when it opens and
        // cannot assume both are on.
        Musice_BaoLiu.audio_AnJian!.Mute = true;

        var (_, switches) = Settings(fx);

        Assert.Equal((UISeZhi.On, UISeZhi.Off), (Label(switches[0]), Label(switches[1])));
    }

    [Fact]
    public void Quit_AsksThePlatformToEndTheApp()
    {
        using var fx = new MusicWorld();
        var (settings, _) = Settings(fx);

        settings.TuiChu();

        Assert.True(fx.World.QuitRequested);
    }

    /// <summary>
    /// The switch does not remember the earlier volume: 0.5 goes to 0 and then to 1. Starting from
    /// silence, the first press gives full volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    public void MasterSwitch_FlipsTheVolumeBetweenSilentAndFull(float start, float afterOne, float afterTwo)
    {
        using var fx = new MusicWorld();
        var o = new SceneObject("YinLiang", new RectTransform());
        var image = o.AddComponent<Image>();
        var master = o.AddComponent<KaiGuanYi>();
        // sOn is the face for silence and sOff the face for sound, which the sprite checks below
        // rely on.
        master.sOn = Face("muted");
        master.sOff = Face("sounding");
        fx.World.Spawn(o);
        var listener = AudioListener.Of(fx.World);
        listener.Volume = start;

        master.kai();
        fx.Seconds(0.05);
        Assert.Equal(afterOne, listener.Volume);
        Assert.Same(afterOne == 0f ? master.sOn : master.sOff, image.Sprite);
        // Compares the music's effective volume only after a press that silenced it; otherwise
        // both sides are 0.
        Assert.Equal(0f, afterOne == 0f ? fx.Music.EffectiveVolume : 0f);

        master.kai();
        fx.Seconds(0.05);
        Assert.Equal(afterTwo, listener.Volume);
        Assert.Same(afterTwo == 0f ? master.sOn : master.sOff, image.Sprite);
    }

    /// <summary>
    /// Builds the smallest panel UISeZhi can work on: two switch images, each with a child named
    /// "Text" that Label looks up by that name. Images and sprites are assigned before the spawn,
    /// and one frame then lets the panel set its faces.
    /// </summary>
    private static (UISeZhi Settings, Image[] Switches) Settings(MusicWorld fx)
    {
        var panel = new SceneObject("SheZhi", new RectTransform());
        var switches = new Image[2];
        for (var i = 0; i < 2; i++)
        {
            var face = new SceneObject("KaiGuan" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new RectTransform());
            face.Transform.SetParent(panel.Transform, keepWorld: false);
            switches[i] = face.AddComponent<Image>();
            var label = new SceneObject("Text", new RectTransform());
            label.Transform.SetParent(face.Transform, keepWorld: false);
            label.AddComponent<Text>();
        }

        var settings = panel.AddComponent<UISeZhi>();
        settings.image = [.. switches];
        settings.sprites = [Face("off"), Face("on")];
        fx.World.Spawn(panel);
        fx.Seconds(0.05);
        return (settings, switches);
    }

    /// <summary>
    /// A blank sprite is enough, since the tests compare which sprite is set and not its pixels.
    /// </summary>
    private static Sprite Face(string name) => new(name, new Texture2D(2, 2), new Rect(0, 0, 2, 2));

    private static string Label(Image face) => face.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value;
}
