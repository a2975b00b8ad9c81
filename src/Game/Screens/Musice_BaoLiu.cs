using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Screens;

/// 音乐保留 — the music player: one for the whole run, with a music source and a click source, switching tracks on request.
// The "shared by all instances" state lives in the world, so two worlds side by side never hear each other.
public class Musice_BaoLiu : Behaviour
{
    public const int DeathSting = 100;
    public const int LastSelectableTrack = 12;

    /// <summary>The tracks: 0 from the start, 1 on the character's death, 2 to 12 by number.</summary>
    public AudioClip?[] Musice_zu1 = [];

    /// <summary>The tracks copied from the first instance.</summary>
    public static AudioClip?[] Musice_zu => Shared()?.Tracks ?? [];

    /// <summary>The one live instance of the current world, or null.</summary>
    public static Musice_BaoLiu? Instance => Shared()?.Instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The music source: the first audio source of the instance's object.</summary>
    public static AudioSource? audio => Shared()?.Music;

    /// <summary>The click source: the second audio source of the instance's object.</summary>
    public static AudioSource? audio_AnJian => Shared()?.Click;

    protected override void Awake()
    {
        var world = TheWorld;
        if (Instance is { } other && other != this)
        {
            // A later copy of the global object (a scene loaded again) gives way to the first one.
            Destroy(SceneObject);
            return;
        }

        var shared = SharedOf(world);
        shared.Instance = this;
        world.DontDestroyOnLoad(SceneObject);
        var sources = GetComponents<AudioSource>();
        shared.Music = sources.Count > 0 ? sources[0] : null;
        shared.Click = sources.Count > 1 ? sources[1] : null;
        shared.Tracks = [.. Musice_zu1];
        DeathMusic.For(world).PlaySting = PlaySting;
        PlaySting(0);
    }

    protected override void OnDestroy()
    {
        if (World is { } world && Shared(world) is { } shared && shared.Instance == this)
        {
            shared.Instance = null;
            shared.Music = null;
            shared.Click = null;
            DeathMusic.For(world).PlaySting = null;
        }
    }

    /// <summary>Selects a track: 0 and 1 the start track, 100 the death track, 2 to 12 by number; others nothing.</summary>
    public static void PlaySting(int ChangJing)
    {
        var source = audio;
        if (source is null)
        {
            return;
        }

        int track;
        if (ChangJing is 0 or 1)
        {
            track = 0;
        }
        else if (ChangJing == DeathSting)
        {
            track = 1;
        }
        else if (ChangJing is >= 2 and <= LastSelectableTrack)
        {
            track = ChangJing;
        }
        else
        {
            return;
        }

        var tracks = Musice_zu;
        if (track >= tracks.Length || tracks[track] is not { } clip)
        {
            World.CurrentOrNull?.Log.Warning($"{nameof(Musice_BaoLiu)}: no track {track} is set up.");
            return;
        }

        if (ReferenceEquals(source.Clip, clip))
        {
            // Only the death track is replayed once it has finished; the others keep playing as they are.
            if (ChangJing == DeathSting && !source.IsPlaying)
            {
                source.Play();
            }

            return;
        }

        source.Stop();
        source.Clip = clip;
        source.Play();
    }

    /// <summary>
    /// Makes <paramref name="theme"/> the start track (a world's variation of the theme); when the old one is
    /// what plays, the new one takes over at once. Nothing without a music player.
    /// </summary>
    public static void SetTheme(World world, AudioClip theme)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Shared(world) is not { Instance: { IsDestroyed: false } } shared || shared.Tracks.Length == 0 || ReferenceEquals(shared.Tracks[0], theme))
        {
            return;
        }

        var old = shared.Tracks[0];
        shared.Tracks[0] = theme;
        if (shared.Music is { } source && (source.Clip is null || ReferenceEquals(source.Clip, old)))
        {
            var wasPlaying = source.IsPlaying || source.Clip is null;
            source.Stop();
            source.Clip = theme;
            if (wasPlaying)
            {
                source.Play();
            }
        }
    }

    /// <summary>The start track now (the theme of the world last played).</summary>
    public static AudioClip? Theme(World world) => world is not null && Shared(world) is { Tracks.Length: > 0 } shared ? shared.Tracks[0] : null;

    /// <summary>Plays the click from its start.</summary>
    public void AnJian_Play() => audio_AnJian?.Play();

    /// <summary>True plays the music, false stops it; nothing without a music source.</summary>
    public static void audioPlayStop(bool b)
    {
        if (audio is not { } source)
        {
            return;
        }

        if (b)
        {
            source.Play();
        }
        else
        {
            source.Stop();
        }
    }

    /// <summary>Flips the music's mute while it is not playing and returns the new state; otherwise false and no change.</summary>
    public static bool audioMute()
    {
        if (audio is not { } source || source.IsPlaying)
        {
            return false;
        }

        source.Mute = !source.Mute;
        return source.Mute;
    }

    /// <summary>The click of the current world's music player, for the buttons of any screen.</summary>
    public static void Click(World? world)
    {
        if ((world ?? World.CurrentOrNull) is { } w && Shared(w)?.Instance is { IsDestroyed: false } player)
        {
            player.AnJian_Play();
        }
    }

    private static SharedState? Shared() => World.CurrentOrNull is { } world ? Shared(world) : null;

    private static SharedState? Shared(World world) => world.Services.TryGet<SharedState>(out var shared) ? shared : null;

    private static SharedState SharedOf(World world) => world.Services.GetOrAdd(static () => new SharedState());

    private sealed class SharedState
    {
        public Musice_BaoLiu? Instance;
        public AudioSource? Music;
        public AudioSource? Click;
        public AudioClip?[] Tracks = [];
    }
}
