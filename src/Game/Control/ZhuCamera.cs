using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Control;

/// <summary>
/// 主相机 — the play camera: follows the player, orbits under one finger, zooms under a pinch and keeps in front of
/// walls. On the desktop the turn keys and the pad's right stick orbit it too, and the zoom keys and the triggers
/// zoom it; the player's camera settings set the speed and the direction of every orbit.
/// </summary>
public class ZhuCamera : Behaviour
{
    public const float MinDistance = 2f;
    public const float MaxDistance = 18f;

    /// <summary>Degrees a second of the turn keys and a full right stick, at turn speed 1.</summary>
    public const float KeyTurnRate = 120f;

    /// <summary>Degrees a second of a full right stick up or down, at turn speed 1.</summary>
    public const float StickTiltRate = 70f;

    /// <summary>Metres a second of the zoom keys and a fully pulled trigger.</summary>
    public const float ZoomRate = 8f;

    /// <summary>Height band of the orbit above the pivot, at the start distance.</summary>
    public const float BandAtStart = 3.5f;

    /// <summary>Scenery with this tag never pushes the camera.</summary>
    public const string NoBlockTag = "BuBeiDang";

    /// <summary>The pivot sits this far above the player's feet.</summary>
    public static readonly Vector3 PivotLift = new(0f, 0.5f, 0f);

    internal Transform? player;

    /// <summary>The camera's offset from the pivot; wall corrections are never stored here.</summary>
    internal Vector3 WeiZhiPianYi;

    /// <summary>Start marker: where <see cref="QiDong"/> puts the camera.</summary>
    public Transform? DingWei;

    /// <summary>Distance from the pivot, kept in 2…18 by pinching.</summary>
    public float JiaoSheJuLi;

    internal float newdis;

    internal float olddis;

    public float rotateSpeed = 1f;

    /// <summary>Finger pixels to orbit units.</summary>
    public float ZhuanDongXiShu = 0.2f;

    internal float s01;

    internal float s02;

    internal RaycastHit raycastHit;

    /// <summary>Corner markers of the control zones, as screen positions: tilt 1/0 and 3/2, joystick 5/4, 7/6 and 9/8 (lower-left/upper-right).</summary>
    public Transform?[] GuoDu = new Transform?[10];

    /// <summary>Diagnostic label; it may stay hidden.</summary>
    public Text? text;

    internal Vector3 PlayerPosition;

    /// <summary>Camera-to-player distance when the camera started: the reference for the height band.</summary>
    internal float XianYouChang;

    internal bool QiDong_bool;

    internal ShuJuCuLi? shuJuCuLi;

    /// <summary>Starts the camera on the player; without a player it stays idle.</summary>
    public void QiDong()
    {
        shuJuCuLi = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
        var found = TheWorld.FindWithTag(PlayerTemplate.PlayerTag);
        if (found is null)
        {
            return;
        }

        player = found.Transform;
        if (DingWei is { IsDestroyed: false } start)
        {
            Transform.Position = start.Position;
        }

        PlayerPosition = player.Position + PivotLift;
        Transform.LookAt(PlayerPosition);
        WeiZhiPianYi = Transform.Position - PlayerPosition;
        XianYouChang = (Transform.Position - player.Position).Length();
        QiDong_bool = true;
    }

    protected override void Update()
    {
        if (!QiDong_bool)
        {
            return;
        }

        if (player is null || player.IsDestroyed || player.SceneObject.IsDestroyed)
        {
            QiDong();
            return;
        }

        PlayerPosition = player.Position + PivotLift;
    }

    protected override void LateUpdate()
    {
        if (!QiDong_bool || Trailing())
        {
            return;
        }

        Transform.Position = PlayerPosition + WeiZhiPianYi;
        var count = Input.TouchCount;
        if (count == 1)
        {
            if (InZone(0))
            {
                return;
            }

            DanZhiHuaDong();
            FanQiangDang();
        }
        else if (count == 2)
        {
            var first = InZone(0);
            var second = InZone(1);
            if (first && second)
            {
                Say("二禁区");
            }
            else if (first || second)
            {
                Say("1禁区");
                DanZhiHuaDong();
            }
            else
            {
                Say("无禁区");
                JiaoSheJuLiClass();
                FanQiangDang();
            }
        }
        else
        {
            newdis = 0f;
            olddis = 0f;
            KeysAndPad();
            FanQiangDang();
        }
    }

    /// <summary>The turn keys and the right stick orbit, the zoom keys and the triggers zoom.</summary>
    private void KeysAndPad()
    {
        var settings = CameraSettings.Of(TheWorld);
        var dt = Time.DeltaTime;
        var stick = Input.GetStick(right: true);
        var turn = (Input.GetAction(InputActions.TurnRight) ? 1f : 0f) - (Input.GetAction(InputActions.TurnLeft) ? 1f : 0f) + stick.X;
        var tilt = stick.Y;
        if ((turn != 0f || tilt != 0f) && dt > 0f)
        {
            s01 = Math.Clamp(turn, -1f, 1f) * KeyTurnRate * dt * settings.TurnSpeed * (settings.InvertX ? -1f : 1f);
            s02 = tilt * StickTiltRate * dt * settings.TurnSpeed * (settings.InvertY ? -1f : 1f);
            DanShouZhiShiJian(JiSuanSanWeiZuoBiaoJianJu(BandAtStart));
            WeiZhiPianYi = Transform.Position - PlayerPosition;
        }

        var zoom = (Input.GetAction(InputActions.ZoomOut) ? 1f : 0f) - (Input.GetAction(InputActions.ZoomIn) ? 1f : 0f)
            + Input.GetTrigger(right: false) - Input.GetTrigger(right: true);
        if (zoom != 0f && dt > 0f && WeiZhiPianYi.LengthSquared() > 1e-6f)
        {
            JiaoSheJuLi = Mathf.Clamp(WeiZhiPianYi.Length() + (zoom * ZoomRate * dt), MinDistance, MaxDistance);
            WeiZhiPianYi = Vector3.Normalize(WeiZhiPianYi) * JiaoSheJuLi;
            Transform.Position = PlayerPosition + WeiZhiPianYi;
        }
    }

    /// <summary>True when touch i lies in a control zone of the tilt scheme.</summary>
    public bool PingBiQu(int i)
    {
        var at = Input.GetTouch(i).Position;
        if (Inside(at, 1, 0))
        {
            Say("禁区1i + " + Count());
            return true;
        }

        if (Inside(at, 3, 2))
        {
            Say("禁区2i +" + Count());
            return true;
        }

        return false;
    }

    /// <summary>True when touch i lies in a control zone of the joystick scheme.</summary>
    public bool PingBiQu_YaoGan(int i)
    {
        var at = Input.GetTouch(i).Position;
        for (var zone = 0; zone < 3; zone++)
        {
            if (Inside(at, 5 + (2 * zone), 4 + (2 * zone)))
            {
                Say("禁区" + (zone + 1).ToString(CultureInfo.InvariantCulture) + "i +" + Count());
                return true;
            }
        }

        return false;
    }

    /// <summary>The one-finger orbit; the orbit becomes the new offset.</summary>
    public void DanZhiHuaDong()
    {
        var band = JiSuanSanWeiZuoBiaoJianJu(BandAtStart);
        s01 = 0f;
        s02 = 0f;
        var count = Input.TouchCount;
        if (count > 0 && (Input.GetTouch(0).Phase == TouchPhase.Moved || (count > 1 && Input.GetTouch(1).Phase == TouchPhase.Moved)))
        {
            int steering;
            if (count > 1)
            {
                Say("二根手指");
                if (InZone(0))
                {
                    steering = 1;
                }
                else if (InZone(1))
                {
                    steering = 0;
                }
                else
                {
                    steering = -1;
                }
            }
            else
            {
                Say("一根手指");
                steering = 0;
            }

            if (steering >= 0)
            {
                var moved = Input.GetTouch(steering).DeltaPosition;
                var settings = CameraSettings.Of(TheWorld);
                s01 = moved.X * ZhuanDongXiShu * settings.TurnSpeed * (settings.InvertX ? -1f : 1f);
                s02 = moved.Y * ZhuanDongXiShu * settings.TurnSpeed * (settings.InvertY ? -1f : 1f);
            }

            DanShouZhiShiJian(band);
        }

        WeiZhiPianYi = Transform.Position - PlayerPosition;
    }

    /// <summary>One orbit step: sideways without limit, up and down within a band of the given height above the pivot.</summary>
    public void DanShouZhiShiJian(float ShangZuiDaJuLi)
    {
        var up = player is { IsDestroyed: false } ? player.Up : Vector3.UnitY;
        Transform.RotateAround(PlayerPosition, up, rotateSpeed * s01);

        var y = Transform.Position.Y;
        var pivot = PlayerPosition.Y;
        var below = y < pivot && s02 < 0f;
        var above = y > pivot + ShangZuiDaJuLi && s02 > 0f;
        var inside = pivot < y && y < pivot + ShangZuiDaJuLi;
        if (below || above || inside)
        {
            Transform.RotateAround(PlayerPosition, Transform.Right, -(rotateSpeed * s02));
        }
    }

    /// <summary>The camera-to-player distance scaled from the start distance: the height band at the current zoom.</summary>
    public float JiSuanSanWeiZuoBiaoJianJu(float ShangZuiDaJuLi)
    {
        var to = player is null ? PlayerPosition - PivotLift : player.Position;
        return (Transform.Position - to).Length() * ShangZuiDaJuLi / XianYouChang;
    }

    /// <summary>The pinch zoom: a pixel of change in finger distance moves the camera 0.01.</summary>
    public void JiaoSheJuLiClass()
    {
        JiaoSheJuLi = WeiZhiPianYi.Length();
        if (Input.TouchCount < 2 || Input.GetTouch(0).Phase != TouchPhase.Moved || Input.GetTouch(1).Phase != TouchPhase.Moved)
        {
            return;
        }

        newdis = Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position);
        if (olddis != 0f && newdis != olddis)
        {
            JiaoSheJuLi = Mathf.Clamp(JiaoSheJuLi + ((newdis - olddis) / 100f), MinDistance, MaxDistance);
            WeiZhiPianYi = Vector3.Normalize(WeiZhiPianYi) * JiaoSheJuLi;
        }

        olddis = newdis;
    }

    /// <summary>The wall check: a wall between the pivot and the camera pulls the camera in front of it.</summary>
    public void FanQiangDang()
    {
        if (!Physics.Linecast(PlayerPosition, Transform.Position, out var hit))
        {
            return;
        }

        raycastHit = hit;
        if (!hit.SceneObject.CompareTag(NoBlockTag))
        {
            Transform.Position = hit.Point;
        }
    }

    private bool InZone(int i) => shuJuCuLi is { JiHuo_YaoGan: true } ? PingBiQu_YaoGan(i) : PingBiQu(i);

    private bool Inside(Vector2 at, int lowerLeft, int upperRight)
    {
        if (GuoDu.Length <= Math.Max(lowerLeft, upperRight)
            || GuoDu[lowerLeft] is not { IsDestroyed: false } low
            || GuoDu[upperRight] is not { IsDestroyed: false } high)
        {
            return false;
        }

        var a = low.Position;
        var b = high.Position;
        return at.X > a.X && at.X < b.X && at.Y > a.Y && at.Y < b.Y;
    }

    private string Count() => Input.TouchCount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// True while the follow camera on this object is chosen (the 视角 page's 跟随): it is switched on and has the
    /// view, and this orbit camera stands aside; switched off again as soon as 环绕 is chosen.
    /// </summary>
    private bool Trailing()
    {
        if (GetComponent<ZhuCameraGengSui>() is not { } trail)
        {
            return false;
        }

        var chosen = CameraSettings.Of(TheWorld).Follow;
        if (trail.Enabled != chosen)
        {
            trail.Enabled = chosen;
            if (!chosen)
            {
                // Back on the orbit: its place and its look at the player, not the follow camera's.
                Transform.Position = PlayerPosition + WeiZhiPianYi;
                Transform.LookAt(PlayerPosition);
            }
        }

        return chosen;
    }

    private void Say(string message)
    {
        if (text is { IsDestroyed: false } label)
        {
            label.Value = message;
        }
    }
}
