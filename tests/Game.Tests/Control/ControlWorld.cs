using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Control;

/// <summary>
/// A current game world with the global play state, driven at 60 frames a second by scripts whose times
/// count from the moment they are played. Pieces (player, camera, floor) are added by each test.
/// </summary>
public sealed class ControlWorld : FixtureWorld
{
    public const double FrameTime = 1.0 / 60.0;

    public ControlWorld(bool joystickScheme = false, Engine.Storage.IPreferenceStore? prefs = null)
        : base(GameSystems.CreateWorld(prefs), FrameTime)
    {
        Global = World.CreateObject("QuanJuDuiXiang");
        Global.Tag = JingTaiLei.GlobalTag;
        State = Global.AddComponent<ShuJuCuLi>();
        State.JiHuo_YaoGan = joystickScheme;
    }

    public SceneObject Global { get; }

    public ShuJuCuLi State { get; }

    /// <summary>Plays a script whose times count from now: a line at 0 takes effect in the next frame.</summary>
    public ScriptedInputSource Play(string script)
    {
        var source = ScriptedInputSource.Parse(script);
        source.TimeOrigin = World.Time.UnscaledTime;
        World.Input.AddSource(source);
        return source;
    }

    /// <summary>Runs frames until at least this many physics steps have passed.</summary>
    public void Steps(int count)
    {
        var target = World.Time.FixedStepCount + count;
        while (World.Time.FixedStepCount < target)
        {
            World.Tick(FrameTime);
        }
    }

    /// <summary>The full player character at a position.</summary>
    public SceneObject SpawnPlayer(Vector3 at)
    {
        var player = World.Instantiate(PlayerTemplate.Build());
        player.Transform.Position = at;
        return player;
    }

    /// <summary>A bare object tagged "Player": all a camera needs to follow.</summary>
    public SceneObject SpawnMarkerPlayer(Vector3 at)
    {
        var player = World.CreateObject("Player");
        player.Tag = PlayerTemplate.PlayerTag;
        player.Transform.Position = at;
        return player;
    }

    /// <summary>A main camera looking along the given yaw and pitch (degrees).</summary>
    public SceneObject SpawnMainCamera(float yaw, float pitch = 0f, Vector3? at = null)
    {
        var camera = World.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Transform.Position = at ?? new Vector3(0f, 5f, -8f);
        camera.Transform.Rotation = Engine.Rotation.Euler(pitch, yaw, 0f);
        return camera;
    }

    public SceneObject Box(string name, Vector3 center, Vector3 size, string? tag = null, bool trigger = false)
    {
        var box = World.CreateObject(name);
        box.Transform.Position = center;
        box.Transform.LocalScale = size;
        var collider = box.AddComponent<BoxCollider>();
        collider.IsTrigger = trigger;
        if (tag is not null)
        {
            box.Tag = tag;
        }

        return box;
    }
}
