namespace QiaoKuai.Engine.Audio;

/// <summary>
/// Turns voices into sound. The audio system owns the state (what plays, where it is, how loud); a back end
/// only follows it, so the game behaves the same with or without a sound device.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a voice at its current time, volume and pitch (later changes come through the setters).</summary>
    void Play(AudioVoice voice);

    /// <summary>Ends a voice; it is not used again.</summary>
    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    /// <summary>The volume to play at, with mute, the source's volume, a one-shot's scale and the listener's volume applied.</summary>
    void SetVolume(AudioVoice voice, float effectiveVolume);

    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>Once a frame, after the system has moved every voice on.</summary>
    void Update(float unscaledDeltaSeconds);
}
