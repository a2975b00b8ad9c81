using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Game.Audio;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// One world's sounds of play, synthesised when first needed: nothing of them is made on the way to the first
/// menu frame. A level's start warms them on a background thread; a sound asked for before its turn there is
/// made at once on the asking thread (the same samples either way).
/// </summary>
public sealed class SoundBank
{
    private readonly Lazy<AudioClip>[] _clips;
    private readonly object _gate = new();
    private Task? _warm;

    public SoundBank()
    {
        _clips = [.. Enum.GetValues<SoundEffect>().Select(effect => new Lazy<AudioClip>(
            () => AudioClip.FromSong(effect.ToString(), EffectSounds.Song(effect)),
            LazyThreadSafetyMode.ExecutionAndPublication))];
    }

    public static SoundBank Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new SoundBank());
    }

    public AudioClip Get(SoundEffect effect) => _clips[(int)effect].Value;

    public bool IsMade(SoundEffect effect) => _clips[(int)effect].IsValueCreated;

    /// <summary>Starts making every sound on a background thread (once); returns that work.</summary>
    public Task WarmUp()
    {
        lock (_gate)
        {
            return _warm ??= Task.Run(() =>
            {
                foreach (var clip in _clips)
                {
                    _ = clip.Value;
                }
            });
        }
    }
}
