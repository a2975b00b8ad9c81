namespace QiaoKuai.Engine.Audio;

/// <summary>
/// A back end without a device: it keeps what a device would be doing (which voices sound, paused or not,
/// at what volume and pitch) so tests and machines without a sound card see the same state.
/// </summary>
public class NullAudioBackend : IAudioBackend
{
    private readonly List<AudioVoice> _voices = [];

    /// <summary>Voices started and not stopped, in start order.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Voices started since this back end was made.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Whether the source's own clip is sounding (started, not paused).</summary>
    public bool IsSounding(AudioSource source) => _voices.Exists(v => v.Source == source && !v.IsOneShot && !v.IsPaused);

    /// <summary>The volume the source's own clip was last given, or 0 when it does not sound.</summary>
    public float VolumeOf(AudioSource source) =>
        _voices.Find(v => v.Source == source && !v.IsOneShot && !v.IsPaused) is { } v ? v.Volume : 0f;

    public virtual void Play(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (!_voices.Contains(voice))
        {
            _voices.Add(voice);
            PlayCount++;
        }
    }

    public virtual void Stop(AudioVoice voice) => _voices.Remove(voice);

    public virtual void Pause(AudioVoice voice)
    {
    }

    public virtual void Resume(AudioVoice voice)
    {
    }

    public virtual void SetVolume(AudioVoice voice, float effectiveVolume)
    {
    }

    public virtual void SetPitch(AudioVoice voice, float pitch)
    {
    }

    public virtual void Update(float unscaledDeltaSeconds)
    {
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) => _voices.Clear();
}
