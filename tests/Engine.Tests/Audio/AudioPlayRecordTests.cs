/*
 * Checks the audio system's log of started sounds: what an entry holds and how many are kept.
 * Sounds are started on a source, and the log is then read from the system the fixture world
 * installed.
 */
using QiaoKuai.Engine.Audio;

namespace QiaoKuai.Engine.Tests.Audio;

public class AudioPlayRecordTests
{
    /// <summary>
    /// The volume logged is the one in force at the start. "Theme" has 1 * 0.5 from the effects
    /// volume, "Jump" 0.5 * 0.5 = 0.25, and "Land" 0 because the source is muted by then; a silent
    /// start is still logged. No tick comes between, so all three share one frame.
    /// </summary>
    [Fact]
    public void Played_RecordsEveryStart_WithItsClipSourceFrameAndVolume()
    {
        using var a = new AudioWorld();
        var source = a.Source(AudioWorld.Clip(2f, "Theme"), name: "Speaker");
        source.Group = AudioGroup.Effects;
        a.Listener.EffectsVolume = 0.5f;
        a.Tick(1);
        source.Play();
        source.PlayOneShot(AudioWorld.Clip(0.1f, "Jump"), 0.5f);
        source.Mute = true;
        source.PlayOneShot(AudioWorld.Clip(0.1f, "Land"));

        var frame = a.World.Time.FrameCount;
        Assert.Equal(
            [
                new AudioPlay(frame, "Theme", "Speaker", false, 0.5f),
                new AudioPlay(frame, "Jump", "Speaker", true, 0.25f),
                new AudioPlay(frame, "Land", "Speaker", true, 0f),
            ],
            a.World.GetSystem<AudioSystem>()!.Played);
    }

    /// <summary>
    /// Ten starts more than the log holds push out Shot0 to Shot9, so the oldest left is Shot10 and
    /// the order stays oldest first.
    /// </summary>
    [Fact]
    public void Played_KeepsOnlyTheLatestStarts()
    {
        using var a = new AudioWorld();
        var source = a.Source();
        for (var i = 0; i < AudioSystem.PlayedKept + 10; i++)
        {
            source.PlayOneShot(AudioWorld.Clip(0.1f, "Shot" + i));
        }

        var played = a.World.GetSystem<AudioSystem>()!.Played;
        Assert.Equal(AudioSystem.PlayedKept, played.Count);
        Assert.Equal("Shot10", played.First().Clip);
        Assert.Equal("Shot" + (AudioSystem.PlayedKept + 9), played.Last().Clip);
    }
}
