using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Scenes;

/// <summary>The engine systems every game world runs with, in the order the frame needs them.</summary>
public static class GameSystems
{
    /// <summary>
    /// Adds physics, UI pointer events, animators and audio to a world. The desktop host passes its sound
    /// back end; tests and headless runs get the silent one that still keeps playback time.
    /// </summary>
    /// <remarks>
    /// Systems run in the order they are added, at each point of the frame, and this is that order: physics
    /// steps at every fixed step; UI pointer events go out before Update; after Update and the stepped tasks
    /// the animators pose, then audio advances every voice, both before LateUpdate so a following camera
    /// sees this frame's pose. The window's renderer is added after these by the host and draws after
    /// LateUpdate.
    /// </remarks>
    public static World AddTo(World world, IAudioBackend? audio = null)
    {
        if (world.GetSystem<PhysicsSystem>() is null)
        {
            world.AddSystem(new PhysicsSystem());
        }

        if (world.GetSystem<EventSystem>() is null)
        {
            world.AddSystem(new EventSystem());
        }

        if (world.GetSystem<AnimationSystem>() is null)
        {
            world.AddSystem(new AnimationSystem());
        }

        if (world.GetSystem<AudioSystem>() is null)
        {
            world.AddSystem(new AudioSystem(audio));
        }

        return world;
    }

    /// <summary>A new world with every game system, made current on this thread by the caller.</summary>
    public static World CreateWorld(Engine.Storage.IPreferenceStore? prefs = null, Engine.Storage.DataFolder? data = null) =>
        AddTo(new World(prefs, data));
}
