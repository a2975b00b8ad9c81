/*
 * Checks which volume reaches the back end and what the listener's pause does. A source's level is
 * its own volume times its group's volume times the listener's master volume, or 0 when muted.
 * Tests set these on sources and on the world's listener, then tick once so that voices already
 * sounding take up the new values.
 */
using QiaoKuai.Engine.Audio;

namespace QiaoKuai.Engine.Tests.Audio;

public class AudioVolumeTests
{
    /// <summary>
    /// Volumes above 1 are clamped one by one before they are multiplied, so 2 and 7 give 1 * 1 =
    /// 1. The source's own figure and the one the back end got must agree.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f, 1f)]
    [InlineData(false, 0.5f, 0.5f, 0.25f)]
    [InlineData(true, 1f, 1f, 0f)] // muted
    [InlineData(false, 1f, 0f, 0f)] // master volume off, whatever the mute flag says
    [InlineData(false, 2f, 7f, 1f)] // both clamp to 1
    public void EffectiveVolume_IsMuteThenVolumeTimesListenerVolume(bool mute, float volume, float listener, float expected)
    {
        using var a = new AudioWorld();
        var source = a.Source(loop: true);
        source.Play();
        source.Mute = mute;
        source.Volume = volume;
        a.Listener.Volume = listener;
        a.Tick(1);
        Assert.Equal(expected, source.EffectiveVolume, 4);
        Assert.Equal(expected, a.Backend.VolumeOf(source), 4);
        Assert.True(source.IsPlaying); // a muted source keeps its place in the track
    }

    [Fact]
    public void ListenerVolume_ReachesEverySource_AndComesBack()
    {
        using var a = new AudioWorld();
        var music = a.Source(loop: true, name: "Music");
        var click = a.Source(loop: true, name: "Click");
        music.Play();
        click.Play();
        a.Listener.Volume = 0f;
        a.Tick(1);
        Assert.Equal(0f, a.Backend.VolumeOf(music));
        Assert.Equal(0f, a.Backend.VolumeOf(click));

        a.Listener.Volume = 1f;
        a.Tick(1);
        Assert.Equal(1f, a.Backend.VolumeOf(music));
        Assert.Equal(1f, a.Backend.VolumeOf(click));
    }

    /// <summary>
    /// The music source gets 0.5 * 0.8 = 0.4. The click is given no group and ends at 0.25 * 0.8 =
    /// 0.2, which shows that a source counts as an effect by default.
    /// </summary>
    [Fact]
    public void MusicAndEffectsVolumes_ReachOnlyTheirOwnGroup_UnderTheMaster()
    {
        using var a = new AudioWorld();
        var music = a.Source(loop: true, name: "Music");
        music.Group = AudioGroup.Music;
        var click = a.Source(loop: true, name: "Click");
        music.Play();
        click.Play();

        a.Listener.MusicVolume = 0.5f;
        a.Listener.EffectsVolume = 0.25f;
        a.Listener.Volume = 0.8f;
        a.Tick(1);

        Assert.Equal(0.4f, a.Backend.VolumeOf(music), 4);
        Assert.Equal(0.2f, a.Backend.VolumeOf(click), 4);
    }

    /// <summary>
    /// A held source keeps its place: "Game" stays at 0 through two ticks, gives up its voice, and
    /// is at 0.25 one tick after the pause ends. "Menu" runs on to 0.5 meanwhile.
    /// </summary>
    [Fact]
    public void ListenerPause_HoldsSources_ExceptThoseThatIgnoreIt()
    {
        using var a = new AudioWorld();
        var game = a.Source(name: "Game");
        var menu = a.Source(name: "Menu");
        menu.IgnoreListenerPause = true;
        game.Play();
        menu.Play();
        a.Listener.Pause = true;
        a.Tick(2);
        Assert.Equal(0f, game.Time);
        Assert.False(a.Backend.IsSounding(game));
        Assert.Equal(0.5f, menu.Time, 4);

        a.Listener.Pause = false;
        a.Tick(1);
        Assert.Equal(0.25f, game.Time, 4);
        Assert.True(a.Backend.IsSounding(game));
    }

    /// <summary>
    /// The current listener is looked up through the world made current, so a change made there
    /// must not show in another world, whose master volume stays at 1.
    /// </summary>
    [Fact]
    public void CurrentListener_IsTheTickingWorlds()
    {
        using var a = new AudioWorld();
        using var other = new World();
        using (a.World.MakeCurrent())
        {
            AudioListener.Current.Volume = 0.5f;
        }

        Assert.Equal(0.5f, a.Listener.Volume);
        Assert.Equal(1f, AudioListener.Of(other).Volume);
    }
}
