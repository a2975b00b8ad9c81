using QiaoKuai.Engine.Audio;

namespace QiaoKuai.Engine.Tests.Audio;

/// <summary>A world with an audio system on the null back end; frames of a quarter second add up exactly.</summary>
internal sealed class AudioWorld : FixtureWorld
{
    public const double Step = 0.25;

    public AudioWorld()
        : base(new World(), Step)
    {
        Backend = new NullAudioBackend();
        World.AddSystem(new AudioSystem(Backend));
    }

    public NullAudioBackend Backend { get; }

    public AudioListener Listener => AudioListener.Of(World);

    public static AudioClip Clip(float seconds = 1f, string name = "Track") => AudioClip.Silent(name, seconds);

    public AudioSource Source(AudioClip? clip = null, bool playOnAwake = false, bool loop = false, string name = "Speaker")
    {
        var o = new SceneObject(name);
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip ?? Clip();
        source.PlayOnAwake = playOnAwake;
        source.Loop = loop;
        World.Spawn(o);
        return source;
    }
}
