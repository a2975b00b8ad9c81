using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Control;

/// <summary>上帝相机 — the god view: high above the player, panned by one finger; no zoom, no zones, no wall check.</summary>
public class ShangDiCamera : Behaviour
{
    /// <summary>Height above the player each time god view opens.</summary>
    public const float Height = 15f;

    internal Transform? player;

    /// <summary>Finger pixels to world units of pan.</summary>
    public float ZhuanDongXiShu = 0.2f;

    internal float s01;

    internal float s02;

    /// <summary>Still looking for the player: true until one is found.</summary>
    internal bool QiDong_bool = true;

    protected override void OnEnable()
    {
        if (TheWorld.FindWithTag(PlayerTemplate.PlayerTag) is { } found)
        {
            player = found.Transform;
            QiDong_bool = false;
            // Only the position: the view's tilt is set up in the scene.
            Transform.Position = player.Position + new Vector3(0f, Height, 0f);
        }
    }

    protected override void Update()
    {
        if (QiDong_bool && TheWorld.FindWithTag(PlayerTemplate.PlayerTag) is { } found)
        {
            player = found.Transform;
            QiDong_bool = false;
            Transform.Position = Vector3.Zero;
        }
    }

    protected override void LateUpdate()
    {
        if (Input.TouchCount != 1)
        {
            return;
        }

        s01 = 0f;
        s02 = 0f;
        var touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Moved)
        {
            return;
        }

        s01 = touch.DeltaPosition.X * ZhuanDongXiShu;
        s02 = touch.DeltaPosition.Y * ZhuanDongXiShu;
        Transform.Position += new Vector3(s01, 0f, s02);
    }
}
