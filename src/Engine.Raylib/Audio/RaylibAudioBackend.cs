using System.Runtime.InteropServices;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace QiaoKuai.Engine.Raylib.Audio;

/// <summary>
/// Plays voices through Raylib. Without a sound device (a CI machine, a muted host) it is the null back end
/// and nothing else, so the game's state is the same with or without sound. A machine with nowhere to send
/// sound is found out first (<see cref="SoundOutputProbe"/>) and the device is never opened there, so a run
/// without sound says so in one log line instead of the sound library's screenful of complaints. Clips are turned into WAV in
/// memory once: a short non-looping voice plays as an alias of the clip's Sound (one-shots overlap freely),
/// a looping or seeking one as a music stream, which loops without a gap and can start part way in.
/// </summary>
public sealed unsafe class RaylibAudioBackend : NullAudioBackend
{
    private static readonly object DeviceGate = new();
    private static int _users;
    private static bool _initTried;
    private static bool _weOpened;

    private readonly Dictionary<AudioClip, LoadedClip?> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Log? _log;
    private bool _counted;
    private bool _disposed;

    /// <param name="log">Where load failures go; none is fine.</param>
    /// <param name="useDevice">False keeps it silent (the null back end) without touching the device.</param>
    public RaylibAudioBackend(Log? log = null, bool useDevice = true)
    {
        _log = log;
        var hasOutput = useDevice && SoundOutputProbe.HasOutput();
        DeviceReady = hasOutput && OpenDevice(out _counted);
        if (useDevice && !DeviceReady)
        {
            _log?.Info(hasOutput ? "The audio device did not open; sound is simulated." : "No audio device on this machine; sound is simulated.");
        }
    }

    /// <summary>Raylib's audio device is up; otherwise every call only keeps state.</summary>
    public bool DeviceReady { get; }

    public override void Play(AudioVoice voice)
    {
        base.Play(voice);
        if (!DeviceReady || _disposed || voice.BackendData is Handle)
        {
            return;
        }

        var clip = Load(voice.Clip);
        if (clip is null)
        {
            return;
        }

        try
        {
            var handle = new Handle();
            var startAt = (float)voice.Time;
            if (!voice.Loop && startAt <= 0f)
            {
                handle.Sound = RL.LoadSoundAlias(clip.Sound);
                RL.SetSoundVolume(handle.Sound, Volume(voice));
                RL.SetSoundPitch(handle.Sound, Pitch(voice));
                RL.PlaySound(handle.Sound);
            }
            else
            {
                handle.IsMusic = true;
                fixed (byte* ext = ".wav\0"u8)
                {
                    handle.Music = RL.LoadMusicStreamFromMemory((sbyte*)ext, clip.Wav, clip.WavBytes);
                }

                if (!RL.IsMusicValid(handle.Music))
                {
                    return;
                }

                handle.Music.Looping = voice.Loop;
                RL.SetMusicVolume(handle.Music, Volume(voice));
                RL.SetMusicPitch(handle.Music, Pitch(voice));
                RL.PlayMusicStream(handle.Music);
                if (startAt > 0f)
                {
                    RL.SeekMusicStream(handle.Music, startAt % MathF.Max(voice.Clip.Length, 1e-3f));
                }
            }

            voice.BackendData = handle;
        }
        catch (Exception ex)
        {
            _log?.Warning($"Playing {voice} failed: {ex.Message}");
        }
    }

    public override void Stop(AudioVoice voice)
    {
        Release(voice);
        base.Stop(voice);
    }

    public override void Pause(AudioVoice voice)
    {
        base.Pause(voice);
        if (voice.BackendData is Handle h)
        {
            if (h.IsMusic)
            {
                RL.PauseMusicStream(h.Music);
            }
            else
            {
                RL.PauseSound(h.Sound);
            }
        }
    }

    public override void Resume(AudioVoice voice)
    {
        base.Resume(voice);
        if (voice.BackendData is Handle h)
        {
            if (h.IsMusic)
            {
                RL.ResumeMusicStream(h.Music);
            }
            else
            {
                RL.ResumeSound(h.Sound);
            }
        }
    }

    public override void SetVolume(AudioVoice voice, float effectiveVolume)
    {
        base.SetVolume(voice, effectiveVolume);
        if (voice.BackendData is Handle h)
        {
            var v = Math.Max(0f, effectiveVolume);
            if (h.IsMusic)
            {
                RL.SetMusicVolume(h.Music, v);
            }
            else
            {
                RL.SetSoundVolume(h.Sound, v);
            }
        }
    }

    public override void SetPitch(AudioVoice voice, float pitch)
    {
        base.SetPitch(voice, pitch);
        if (voice.BackendData is Handle h)
        {
            // Raylib cannot play at pitch 0; the system holds the voice's time still, so near-silence is close enough.
            var p = Math.Max(pitch, 0.01f);
            if (h.IsMusic)
            {
                RL.SetMusicPitch(h.Music, p);
            }
            else
            {
                RL.SetSoundPitch(h.Sound, p);
            }
        }
    }

    public override void Update(float unscaledDeltaSeconds)
    {
        base.Update(unscaledDeltaSeconds);
        if (!DeviceReady || _disposed)
        {
            return;
        }

        foreach (var voice in Voices)
        {
            if (voice.BackendData is not Handle h)
            {
                continue;
            }

            if (h.IsMusic)
            {
                // The source's Loop flag may change while it plays.
                h.Music.Looping = voice.Loop;
                RL.UpdateMusicStream(h.Music);
            }
            else if (voice.Loop && !voice.IsPaused && !RL.IsSoundPlaying(h.Sound))
            {
                // Started as a one-pass sound, then switched to looping: go round again.
                RL.PlaySound(h.Sound);
            }
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var voice in Voices.ToArray())
        {
            Release(voice);
        }

        if (DeviceReady)
        {
            foreach (var clip in _clips.Values)
            {
                if (clip is not null)
                {
                    RL.UnloadSound(clip.Sound);
                    NativeMemory.Free(clip.Wav);
                }
            }
        }

        _clips.Clear();
        if (_counted)
        {
            CloseDevice();
        }

        base.Dispose(disposing);
    }

    private static float Volume(AudioVoice voice) => float.IsNaN(voice.Volume) ? 0f : Math.Max(0f, voice.Volume);

    private static float Pitch(AudioVoice voice) => float.IsNaN(voice.Pitch) ? 1f : Math.Max(voice.Pitch, 0.01f);

    private static void Release(AudioVoice voice)
    {
        if (voice.BackendData is not Handle h)
        {
            return;
        }

        voice.BackendData = null;
        if (h.IsMusic)
        {
            RL.StopMusicStream(h.Music);
            RL.UnloadMusicStream(h.Music);
        }
        else
        {
            RL.StopSound(h.Sound);
            RL.UnloadSoundAlias(h.Sound);
        }
    }

    /// <summary>The clip as a Sound plus its WAV bytes kept for music streams, which read them while they play.</summary>
    private LoadedClip? Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var loaded))
        {
            return loaded;
        }

        loaded = null;
        if (clip.Samples is { Length: > 0 } samples)
        {
            try
            {
                var wav = Synth.ToWav(clip.Channels == 1 ? samples : Downmix(samples, clip.Channels), clip.Frequency);
                var wave = RL.LoadWaveFromMemory(".wav", wav);
                if (RL.IsWaveValid(wave))
                {
                    var sound = RL.LoadSoundFromWave(wave);
                    RL.UnloadWave(wave);
                    if (RL.IsSoundValid(sound))
                    {
                        var memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
                        wav.AsSpan().CopyTo(new Span<byte>(memory, wav.Length));
                        loaded = new LoadedClip(sound, memory, wav.Length);
                    }
                }
            }
            catch (Exception ex)
            {
                _log?.Warning($"Loading sound {clip.Name} failed: {ex.Message}");
            }
        }

        // A clip without samples, or one that failed, stays silent; the state still follows it.
        _clips[clip] = loaded;
        return loaded;
    }

    private static float[] Downmix(float[] samples, int channels)
    {
        var mono = new float[samples.Length / channels];
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                sum += samples[(i * channels) + c];
            }

            mono[i] = sum / channels;
        }

        return mono;
    }

    /// <summary>Opens Raylib's audio device the first time any back end asks; true when it is ready.</summary>
    private static bool OpenDevice(out bool counted)
    {
        counted = false;
        lock (DeviceGate)
        {
            try
            {
                if (!_initTried)
                {
                    _initTried = true;
                    if (!RL.IsAudioDeviceReady())
                    {
                        RL.InitAudioDevice();
                        _weOpened = RL.IsAudioDeviceReady();
                    }
                }

                if (!RL.IsAudioDeviceReady())
                {
                    return false;
                }

                _users++;
                counted = true;
                return true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
            {
                // No native Raylib here: stay silent.
                return false;
            }
        }
    }

    private static void CloseDevice()
    {
        lock (DeviceGate)
        {
            if (--_users > 0)
            {
                return;
            }

            if (_weOpened)
            {
                RL.CloseAudioDevice();
                _weOpened = false;

                // A later back end may open it again.
                _initTried = false;
            }
        }
    }

    private sealed class LoadedClip(Sound sound, byte* wav, int wavBytes)
    {
        public readonly Sound Sound = sound;
        public readonly byte* Wav = wav;
        public readonly int WavBytes = wavBytes;
    }

    private sealed class Handle
    {
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
    }
}
