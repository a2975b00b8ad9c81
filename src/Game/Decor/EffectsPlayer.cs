using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// Plays the sounds of play as one-shots from one effects source that lives for the whole run, so the effects
/// volume of the settings (and the master volume) applies to all of them and a sound outlives the object
/// whose event started it.
/// </summary>
public sealed class EffectsPlayer : Behaviour
{
    public const string ObjectName = "YinXiao";

    public AudioSource? Source { get; private set; }

    protected override void Awake()
    {
        Source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        Source.Group = AudioGroup.Effects;
        Source.PlayOnAwake = false;
        // Over the victory card and the death panel the level is frozen, not paused: the sound still comes.
        Source.IgnoreListenerPause = true;
    }

    /// <summary>Plays the sound of an event in the world; nothing where the world has no audio.</summary>
    public static void Play(World? world, SoundEffect effect, float volume = 1f)
    {
        if (world is null || world.GetSystem<AudioSystem>() is null)
        {
            return;
        }

        var player = world.Services.SceneSingleton<EffectsPlayer>(ObjectName);
        player.Source?.PlayOneShot(SoundBank.Of(world).Get(effect), Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Plays the sound of an event at a place; quieter the further it is from the main camera.</summary>
    public static void PlayAt(World? world, SoundEffect effect, Vector3 position, float volume = 1f)
    {
        if (world is null)
        {
            return;
        }

        var camera = Engine.Rendering.Camera.Main(world);
        var distance = camera is null ? 0f : Vector3.Distance(camera.Transform.Position, position);
        // Full within a dozen metres, fading to a third at forty.
        var fade = Math.Clamp(1f - ((distance - 12f) / 42f), 0.33f, 1f);
        Play(world, effect, volume * fade);
    }
}
