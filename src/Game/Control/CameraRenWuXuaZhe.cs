using System.Numerics;
using QiaoKuai.Engine;

namespace QiaoKuai.Game.Control;

/// <summary>相机人物选择 — the showcase camera of character selection: it glides to the chosen figure and snaps home on 0.</summary>
public class CameraRenWuXuaZhe : Behaviour
{
    /// <summary>Index of the figure shown; 0 is both the first figure and "back to the start".</summary>
    public int ID;

    public SceneObject?[] m_Player = [];

    public Vector3 offset = new(0f, 1.5f, 4f);

    internal float _pointY;

    public float damping = 1f;

    /// <summary>Where the camera stood when the screen started.</summary>
    internal Vector3 v;

    // How it looked then: going back to the start puts that back too, or the view home would keep looking at
    // the last figure shown.
    private Quaternion _startRotation = Quaternion.Identity;
    private bool _started;

    protected override void Start()
    {
        v = Transform.Position;
        _startRotation = Transform.Rotation;
        _started = true;
        // A screen entered from a frozen level runs normally.
        Time.TimeScale = 1f;
    }

    protected override void LateUpdate()
    {
        if (ID >= 0 && ID < m_Player.Length && m_Player[ID] is { IsDestroyed: false } target)
        {
            _pointY = ZhuCameraGengSui.Follow(Transform, target.Transform, offset, damping, Time.DeltaTime);
        }
    }

    /// <summary>Bound to the selection controls: a figure number glides there, 0 snaps back to the start.</summary>
    public void SetId(int i)
    {
        if (i != 0)
        {
            ID = i;
            return;
        }

        if (_started)
        {
            Transform.Position = v;
            Transform.Rotation = _startRotation;
        }

        ID = 0;
    }
}
