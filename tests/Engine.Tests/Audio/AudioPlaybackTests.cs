/*
 * Checks how a source runs through its clip and what the back end sounds meanwhile. Each test
 * starts sounds in a world whose ticks last 0.25 s, then compares the source's own time and flags
 * with the voices held by the null back end. Clips last 1 s unless a test says otherwise, so four
 * ticks play one to its end.
 */
using QiaoKuai.Engine.Audio;

namespace QiaoKuai.Engine.Tests.Audio;

public class AudioPlaybackTests
{
    /// <summary>
    /// After three ticks the time is 0.75. The fourth reaches the length of 1 s, which stops the
    /// source, puts its time back to 0 and frees the voice.
    /// </summary>
    [Fact]
    public void ClipThatDoesNotLoop_FinishesAfterItsLength_AndTheBackendLetsGo()
    {
        using var a = new AudioWorld();
        var source = a.Source();
        source.Play();
        Assert.True(a.Backend.IsSounding(source));

        a.Tick(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.Time, 4);

        a.Tick(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(a.Backend.Voices);
    }

    /// <summary>
    /// Six ticks are 1.5 s, which wraps to 0.5 in a clip of 1 s. The play count of 1 shows that the
    /// wrap is not a second start.
    /// </summary>
    [Fact]
    public void LoopingClip_WrapsAtItsEnd_WithoutRestartingTheVoice()
    {
        using var a = new AudioWorld();
        var source = a.Source(loop: true);
        source.Play();
        a.Tick(6);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);
        Assert.Equal(1, a.Backend.PlayCount);
    }

    [Fact]
    public void Playback_RunsInRealTime_WhileTheLevelIsPausedAtTimeScaleZero()
    {
        using var a = new AudioWorld();
        var source = a.Source();
        source.Play();
        a.World.Time.TimeScale = 0f;
        a.Tick(2);
        Assert.Equal(0.5f, source.Time, 4);
    }

    /// <summary>
    /// At pitch 2 a tick of 0.25 s covers 0.5 s of the clip, so two ticks finish it. The back end
    /// gets the pitch too, or what is heard would drift from the time counted here.
    /// </summary>
    [Fact]
    public void Pitch_ScalesHowFastTheClipRuns()
    {
        using var a = new AudioWorld();
        var source = a.Source();
        source.Pitch = 2f;
        source.Play();
        a.Tick(1);
        Assert.Equal(0.5f, source.Time, 4);
        Assert.Equal(2f, Assert.Single(a.Backend.Voices).Pitch);
        a.Tick(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseKeepsTheTime_UnPauseGoesOn_StopGoesBackToTheStart()
    {
        using var a = new AudioWorld();
        var source = a.Source();
        source.Play();
        a.Tick(1);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.False(a.Backend.IsSounding(source));
        // Four ticks would have finished the clip had it still been running.
        a.Tick(4);
        Assert.Equal(0.25f, source.Time, 4);

        source.UnPause();
        a.Tick(1);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(a.Backend.Voices);
    }

    /// <summary>
    /// Without a restart, 2 + 3 ticks would make 1.25 s and the clip would be over. Counted from
    /// the second Play it stands at 0.75. The old voice is replaced, not doubled.
    /// </summary>
    [Fact]
    public void Play_WhilePlaying_StartsOverFromTheBeginning()
    {
        using var a = new AudioWorld();
        var source = a.Source();
        source.Play();
        a.Tick(2);
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Single(a.Backend.Voices);
        a.Tick(3);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void SettingTheClip_StopsWhatPlays()
    {
        using var a = new AudioWorld();
        var source = a.Source();
        source.Play();
        a.Tick(1);
        source.Clip = AudioWorld.Clip(2f, "Other");
        Assert.False(source.IsPlaying);
        Assert.Empty(a.Backend.Voices);
        source.Play();
        // Five ticks are 1.25 s, past the end of the old clip but within the new one of 2 s, so
        // the length in use must be the new clip's.
        a.Tick(5);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Time_Set_SeeksWhilePlaying_AndSetsTheStartWhileStopped()
    {
        using var a = new AudioWorld();
        var source = a.Source(AudioWorld.Clip(2f));
        source.Time = 1.5f;
        source.Play();
        a.Tick(1);
        Assert.Equal(1.75f, source.Time, 4);
        source.Time = 0.25f;
        a.Tick(1);
        Assert.Equal(0.5f, source.Time, 4);
        Assert.Single(a.Backend.Voices);
    }

    /// <summary>
    /// A one-shot has its own voice, at source volume times its own scale: 0.5 * 0.5 = 0.25. It is
    /// over after two ticks, and the one voice left then is the clip's.
    /// </summary>
    [Fact]
    public void OneShot_PlaysOverTheClip_EndsOnItsOwn_AndLeavesIsPlayingAlone()
    {
        using var a = new AudioWorld();
        var source = a.Source();
        source.Volume = 0.5f;
        source.PlayOneShot(AudioWorld.Clip(0.5f, "Click"), 0.5f);
        Assert.False(source.IsPlaying);
        var shot = Assert.Single(a.Backend.Voices);
        Assert.Equal(0.25f, shot.Volume, 4);

        source.Play();
        a.Tick(2);
        Assert.Empty(source.OneShots);
        Assert.True(source.IsPlaying);
        Assert.Single(a.Backend.Voices);
    }

    [Fact]
    public void SystemAddedLater_TakesOverSoundsAlreadyPlaying()
    {
        // A bare world, because the fixture's would install the audio system from the start.
        using var world = new World();
        var o = new SceneObject("Speaker");
        var source = o.AddComponent<AudioSource>();
        source.Clip = AudioWorld.Clip();
        world.Spawn(o);
        Assert.True(source.IsPlaying); // played on awake, standing still without a system
        world.Tick(0.25);
        // No time passes for the sound until a system drives it. The 0.5 checked at the end counts
        // just the two ticks after the system was added.
        Assert.Equal(0f, source.Time);

        var backend = new NullAudioBackend();
        world.AddSystem(new AudioSystem(backend));
        Assert.True(backend.IsSounding(source));
        world.Tick(0.25);
        world.Tick(0.25);
        Assert.Equal(0.5f, source.Time, 4);
    }
}
