namespace QiaoKuai.Engine.Audio;

/// <summary>
/// Plays a clip (and one-shots over it) on its object. Playback runs in real time, so music goes on while a
/// level is paused at time scale 0. Switching the source or its object off stops it; destroying it too.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField]
    private AudioClip? _clip;

    [SerializeField]
    private float _volume = 1f;

    [SerializeField]
    private float _pitch = 1f;

    private readonly List<AudioVoice> _oneShots = [];
    private AudioVoice? _voice;
    private double _startAt;
    private bool _awakePlayed;
    private bool _warnedCannotPlay;

    /// <summary>The source's own clip. Changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            if (_voice is not null)
            {
                EndVoice(_voice);
                _voice = null;
            }

            _startAt = 0;
            _clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays twice as fast and an octave up. 0 to 3.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Mute { get; set; }

    /// <summary>The player's volume this source answers to, under the master volume.</summary>
    public AudioGroup Group { get; set; }

    public bool Loop { get; set; }

    /// <summary>Play the clip the first time the source is switched on.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Keep playing while the listener is paused (interface sounds over a paused game).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>The own clip is playing and not paused. One-shots do not count.</summary>
    public bool IsPlaying => _voice is { SourcePaused: false };

    public bool IsPaused => _voice is { SourcePaused: true };

    /// <summary>Seconds into the own clip; 0 when stopped. Setting it seeks, or sets where the next Play starts.</summary>
    public new float Time
    {
        get => (float)(_voice?.Time ?? _startAt);
        set
        {
            var length = _clip?.Length ?? 0f;
            var t = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (_voice is null)
            {
                _startAt = t;
                return;
            }

            // A back end takes a voice from its start time, so a seek is a fresh voice at the new time.
            var paused = _voice.SourcePaused;
            EndVoice(_voice);
            _voice = new AudioVoice(this, _voice.Clip, false, 1f) { Time = t, SourcePaused = paused };
            StartVoice(_voice);
        }
    }

    /// <summary>What the own clip would play at: 0 when muted, otherwise volume times the listener's volume for its group.</summary>
    public float EffectiveVolume => EffectiveVolumeOf(1f);

    public IReadOnlyList<AudioVoice> OneShots => _oneShots;

    /// <summary>The voice of the own clip, while it plays or is paused.</summary>
    public AudioVoice? Voice => _voice;

    /// <summary>Plays the clip from the start (or from a time set while stopped), cutting off what played before.</summary>
    public void Play()
    {
        if (_clip is null || !CanPlay())
        {
            return;
        }

        if (_voice is not null)
        {
            EndVoice(_voice);
        }

        _voice = new AudioVoice(this, _clip, false, 1f) { Time = _startAt };
        _startAt = 0;
        StartVoice(_voice);
    }

    /// <summary>Stops the clip and every one-shot; the time goes back to 0.</summary>
    public void Stop()
    {
        _startAt = 0;
        if (_voice is not null)
        {
            EndVoice(_voice);
            _voice = null;
        }

        foreach (var shot in _oneShots.ToArray())
        {
            EndVoice(shot);
        }

        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_voice is { SourcePaused: false } voice)
        {
            voice.SourcePaused = true;
            System?.Sync(voice);
        }
    }

    public void UnPause()
    {
        if (_voice is { SourcePaused: true } voice)
        {
            voice.SourcePaused = false;
            System?.Sync(voice);
        }
    }

    /// <summary>Plays a clip once over whatever plays, at the source's volume times volumeScale; it does not touch the own clip.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay())
        {
            return;
        }

        var shot = new AudioVoice(this, clip, true, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f);
        _oneShots.Add(shot);
        StartVoice(shot);
    }

    protected internal override void OnEnable()
    {
        if (!_awakePlayed)
        {
            _awakePlayed = true;
            if (PlayOnAwake && _clip is not null)
            {
                Play();
            }
        }
    }

    protected internal override void OnDisable() => Stop();

    internal float EffectiveVolumeOf(float volumeScale)
    {
        if (Mute)
        {
            return 0f;
        }

        var listener = World is { } world ? AudioListener.Of(world).VolumeOf(Group) : 1f;
        return _volume * volumeScale * listener;
    }

    /// <summary>The system reached the end of a voice that does not loop.</summary>
    internal void Finished(AudioVoice voice)
    {
        if (ReferenceEquals(voice, _voice))
        {
            _voice = null;
        }
        else
        {
            _oneShots.Remove(voice);
        }
    }

    /// <summary>Voices this source holds, for a system added after they started.</summary>
    internal IEnumerable<AudioVoice> HeldVoices()
    {
        if (_voice is not null)
        {
            yield return _voice;
        }

        foreach (var shot in _oneShots)
        {
            yield return shot;
        }
    }

    private AudioSystem? System => World?.GetSystem<AudioSystem>();

    private bool CanPlay()
    {
        if (World is { } world && !IsDestroyed && Enabled && SceneObject.ActiveInHierarchy)
        {
            return true;
        }

        if (World is { } w && !_warnedCannotPlay)
        {
            _warnedCannotPlay = true;
            w.Log.Warning($"{this} cannot play while it or its object is switched off.");
        }

        return false;
    }

    private void StartVoice(AudioVoice voice)
    {
        if (System is { } system)
        {
            system.Start(voice);
        }
        else if (World is { } world)
        {
            AudioSystem.WarnMissing(world);
        }
    }

    private void EndVoice(AudioVoice voice) => System?.End(voice);
}
