namespace QiaoKuai.Engine.Audio;

/// <summary>
/// Keeps every voice's time in step with real (unscaled) time once a frame, after Update and stepped tasks:
/// a clip that does not loop ends after its length, a looping one wraps. Tells the back end what to play,
/// stop, pause and how loud. The host adds one to each world: <c>world.AddSystem(new AudioSystem(backend))</c>;
/// the system owns the back end and disposes it when the world ends.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    /// <summary>How many of the latest starts <see cref="Played"/> keeps.</summary>
    public const int PlayedKept = 256;

    private readonly List<AudioVoice> _voices = [];
    private readonly Queue<AudioPlay> _played = new();
    private AudioVoice[] _scratch = [];

    public AudioSystem(IAudioBackend? backend = null)
    {
        Backend = backend ?? new NullAudioBackend();
    }

    public IAudioBackend Backend { get; }

    public AudioListener Listener => AudioListener.Of(World);

    /// <summary>Voices playing or paused, in start order.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>
    /// The latest starts of sounds, oldest first (at most <see cref="PlayedKept"/>), with or without a sound
    /// device: what a headless run or a test asks to know which sound an event started.
    /// </summary>
    public IReadOnlyCollection<AudioPlay> Played => _played;

    internal void Start(AudioVoice voice)
    {
        if (voice.InBackend)
        {
            return;
        }

        voice.StartFrame = World.Time.FrameCount;
        voice.InBackend = true;
        _voices.Add(voice);

        // The back end starts the voice at these, so a muted source never blips at full volume.
        voice.Volume = voice.Source.EffectiveVolumeOf(voice.VolumeScale);
        voice.Pitch = voice.Source.Pitch;
        if (_played.Count == PlayedKept)
        {
            _played.Dequeue();
        }

        _played.Enqueue(new AudioPlay(voice.StartFrame, voice.Clip.Name, voice.Source.SceneObject.Name, voice.IsOneShot, voice.Volume));
        Backend.Play(voice);
        Sync(voice);
    }

    internal void End(AudioVoice voice)
    {
        _voices.Remove(voice);
        if (voice.InBackend)
        {
            voice.InBackend = false;
            Backend.Stop(voice);
        }
    }

    /// <summary>Brings the back end in line with the voice's pause, volume and pitch.</summary>
    internal void Sync(AudioVoice voice)
    {
        if (!voice.InBackend)
        {
            return;
        }

        var source = voice.Source;
        var paused = voice.SourcePaused || (Listener.Pause && !source.IgnoreListenerPause);
        if (paused != voice.IsPaused)
        {
            voice.IsPaused = paused;
            if (paused)
            {
                Backend.Pause(voice);
            }
            else
            {
                Backend.Resume(voice);
            }
        }

        var volume = source.EffectiveVolumeOf(voice.VolumeScale);
        if (volume != voice.Volume)
        {
            voice.Volume = volume;
            Backend.SetVolume(voice, volume);
        }

        var pitch = source.Pitch;
        if (pitch != voice.Pitch)
        {
            voice.Pitch = pitch;
            Backend.SetPitch(voice, pitch);
        }
    }

    protected internal override void ComponentAdded(Component component)
    {
        // Sources that started before the system was added are handed over now.
        if (component is AudioSource source)
        {
            foreach (var voice in source.HeldVoices().ToArray())
            {
                Start(voice);
            }
        }
    }

    protected internal override void ComponentRemoved(Component component)
    {
        if (component is AudioSource source)
        {
            source.Stop();
            _voices.RemoveAll(v => ReferenceEquals(v.Source, source) && Drop(v));
        }
    }

    protected internal override void AfterTasks()
    {
        var time = World.Time;
        var dt = time.UnscaledDeltaTime;
        var frame = time.FrameCount;
        var count = _voices.Count;
        if (_scratch.Length < count)
        {
            _scratch = new AudioVoice[Math.Max(count, _scratch.Length * 2)];
        }

        _voices.CopyTo(_scratch);
        for (var i = 0; i < count; i++)
        {
            var voice = _scratch[i];
            _scratch[i] = null!;
            if (!voice.InBackend)
            {
                continue;
            }

            Sync(voice);
            if (voice.IsPaused || voice.StartFrame == frame)
            {
                continue;
            }

            voice.Time += dt * (double)voice.Source.Pitch;
            var length = (double)voice.Clip.Length;
            if (voice.Time < length)
            {
                continue;
            }

            if (voice.Loop && length > 0)
            {
                voice.Time %= length;
            }
            else if (!voice.Loop)
            {
                voice.Source.Finished(voice);
                voice.Time = 0;
                End(voice);
            }
            else
            {
                voice.Time = 0;
            }
        }

        Backend.Update(dt);
    }

    protected internal override void Shutdown()
    {
        foreach (var voice in _voices.ToArray())
        {
            End(voice);
        }

        Backend.Dispose();
    }

    internal static void WarnMissing(World world)
    {
        world.WarnOnce(nameof(AudioSystem), "A sound played in a world without an AudioSystem; it will not advance or be heard.");
    }

    private bool Drop(AudioVoice voice)
    {
        if (voice.InBackend)
        {
            voice.InBackend = false;
            Backend.Stop(voice);
        }

        return true;
    }
}
