namespace QiaoKuai.Engine.Audio;

/// <summary>
/// One sound playing: a source's clip, or a one-shot the source fired. The audio system keeps its time in
/// step with real time; a back end turns it into sound and may hang its own handle on it.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Source = source;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
    }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public bool IsOneShot { get; }

    /// <summary>One-shots scale the source's volume by this.</summary>
    public float VolumeScale { get; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; internal set; }

    /// <summary>A source's own clip follows the source's Loop flag; one-shots never loop.</summary>
    public bool Loop => !IsOneShot && Source.Loop;

    /// <summary>Paused by the source or by the listener.</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>The volume last given to the back end.</summary>
    public float Volume { get; internal set; } = float.NaN;

    /// <summary>The pitch last given to the back end.</summary>
    public float Pitch { get; internal set; } = float.NaN;

    /// <summary>Paused by the source itself (not by the listener).</summary>
    internal bool SourcePaused;

    /// <summary>Frame in which it started; it starts counting time from the next frame.</summary>
    internal int StartFrame = -1;

    /// <summary>Handed to the back end (Play called and not yet stopped).</summary>
    internal bool InBackend;

    /// <summary>Free for the back end: its sound or stream handle.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => $"{Clip.Name} on {Source}";
}
