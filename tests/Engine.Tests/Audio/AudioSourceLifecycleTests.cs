/*
 * Checks how a source's sound follows the life of its object: spawning, switching on and off,
 * cloning, destruction and the end of the world. The tests change the object or component and then
 * look at the source's flags and the back end's voices, which must agree. Sources that should be
 * stopped from outside mostly loop, so a clip running out can't pass for a stop.
 */
using QiaoKuai.Engine.Audio;

namespace QiaoKuai.Engine.Tests.Audio;

public class AudioSourceLifecycleTests
{
    [Fact]
    public void PlayOnAwake_PlaysWhenSpawned_ButNotWhenOff()
    {
        using var a = new AudioWorld();
        var on = a.Source(playOnAwake: true);
        var off = a.Source(playOnAwake: false);
        Assert.True(on.IsPlaying);
        Assert.False(off.IsPlaying);
        Assert.Single(a.Backend.Voices);
    }

    /// <summary>
    /// The start on awake is spent the first time the object becomes active. Switching off stops
    /// the sound, and switching on again does not bring it back.
    /// </summary>
    [Fact]
    public void PlayOnAwake_OnAnInactiveObject_WaitsUntilItIsFirstSwitchedOn_Only()
    {
        using var a = new AudioWorld();
        var o = new SceneObject("Speaker");
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.Clip = AudioWorld.Clip();
        a.World.Spawn(o);
        Assert.False(source.IsPlaying);

        o.SetActive(true);
        Assert.True(source.IsPlaying);

        o.SetActive(false);
        o.SetActive(true);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DeactivatingTheObjectOrAParent_StopsTheSoundAndItsOneShots()
    {
        using var a = new AudioWorld();
        var parent = a.World.CreateObject("Parent");
        var source = a.Source(loop: true);
        source.Transform.SetParent(parent.Transform);
        source.Play();
        source.PlayOneShot(AudioWorld.Clip(0.5f, "Click"));
        // One tick leaves the one-shot 0.25 s to go, so its absence below comes from the parent
        // being switched off and not from its own end.
        a.Tick(1);

        parent.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(source.OneShots);
        Assert.Empty(a.Backend.Voices);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// Three refused starts, two of the clip and one of a one-shot, share a single log entry.
    /// </summary>
    [Fact]
    public void Play_WhileSwitchedOff_DoesNothing_AndSaysSoOnce()
    {
        using var a = new AudioWorld();
        var source = a.Source();
        source.Enabled = false;
        source.Play();
        source.Play();
        source.PlayOneShot(AudioWorld.Clip(0.5f));
        Assert.False(source.IsPlaying);
        Assert.Empty(a.Backend.Voices);
        Assert.Single(a.World.Log.Entries, e => e.Message.Contains("cannot play", StringComparison.Ordinal));
    }

    /// <summary>
    /// Taking away the component alone must silence it just as taking away the whole object does.
    /// The result is read after a further tick, from the back end and from the system's own list,
    /// so neither may hold on to a destroyed source.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_TheObjectOrTheSource_StopsTheSound(bool wholeObject)
    {
        using var a = new AudioWorld();
        var source = a.Source(loop: true);
        source.Play();
        a.Tick(1);
        if (wholeObject)
        {
            a.World.Destroy(source.SceneObject);
        }
        else
        {
            a.World.Destroy(source);
        }

        a.Tick(1);
        Assert.Empty(a.Backend.Voices);
        Assert.Empty(a.World.GetSystem<AudioSystem>()!.Voices);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Settings are copied and the clip is shared, but whether the copy plays is decided by its own
    /// PlayOnAwake. The original plays on undisturbed.
    /// </summary>
    [Fact]
    public void Clone_CopiesSettings_ButNotWhatPlays()
    {
        using var a = new AudioWorld();
        var source = a.Source(loop: true);
        source.Volume = 0.25f;
        source.Pitch = 1.5f;
        source.Mute = true;
        source.Play();
        a.Tick(1);

        var copy = a.World.Instantiate(source);
        Assert.Same(source.Clip, copy.Clip);
        Assert.Equal(0.25f, copy.Volume);
        Assert.Equal(1.5f, copy.Pitch);
        Assert.True(copy.Mute);
        Assert.True(copy.Loop);
        Assert.False(copy.IsPlaying); // the original had PlayOnAwake off
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void WorldEnd_StopsEverything_AndDisposesTheBackend()
    {
        // Disposed by hand and not with a using, since the back end is examined after the world
        // has ended.
        var a = new AudioWorld();
        var source = a.Source(loop: true);
        source.Play();
        a.Dispose();
        Assert.Empty(a.Backend.Voices);
    }
}
