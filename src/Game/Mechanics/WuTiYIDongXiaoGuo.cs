using System.Collections;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Mechanics;

/// 物体移动效果 — a moving block: eases through its waypoints, then swings forever around where it stopped.
// A block that lands exactly on a waypoint counts as arrived, so it never sticks there.
public class WuTiYIDongXiaoGuo : Behaviour, ISerialisableBehaviour
{
    public const float DaoDa = 0.1f;
    public const string CubeName = "Cube";

    public YiDongBianLiang[] yiDongBianLiangs = [];

    /// <summary>Swing rate, radians of phase per second of game time.</summary>
    public float SuDu = 1f;

    /// <summary>Swing amplitude in the parent's units.</summary>
    public float JuLi = 1f;

    /// <summary>Swing axis: 0 y, 1 x, 2 z; any other value does not swing.</summary>
    public int DouDongFangXiang_int;

    /// <summary>The block sets itself going on its own.</summary>
    public bool YiDongShiJian_bool;

    /// <summary>The self-start has not happened yet.</summary>
    public bool YiDongShiJian_bool1 = true;

    /// <summary>Movement enabled; while false every movement task of the block holds still.</summary>
    public bool ZhanTing_bool = true;

    /// <summary>Size for the child "Cube"; zero leaves it as it is.</summary>
    public Vector3 Cube_DaXiao;

    private bool _started;

    protected override void Start()
    {
        _started = true;
        ApplyCubeSize();
    }

    private void ApplyCubeSize()
    {
        if (Cube_DaXiao != Vector3.Zero && Transform.Find(CubeName) is { } cube)
        {
            cube.LocalScale = Cube_DaXiao;
        }
    }

    protected override void Update()
    {
        if (YiDongShiJian_bool1 && YiDongShiJian_bool)
        {
            Log.Debug("激活");
            StartTask(GongCheng(), nameof(GongCheng));
            YiDongShiJian_bool1 = false;
        }
    }

    /// <summary>From a trigger volume: 0 starts a movement task, 1 pauses or resumes; anything else is ignored.</summary>
    public void YiDongShiJian(int i)
    {
        if (i == 0)
        {
            Juice.BlockStarted(TheWorld, Transform.Position);
            StartTask(GongCheng(), nameof(GongCheng));
        }
        else if (i == 1)
        {
            ZhanTing_bool = !ZhanTing_bool;
        }
    }

    private IEnumerator GongCheng()
    {
        var waypoints = yiDongBianLiangs;
        var i = 0;
        var n = waypoints.Length;
        var t = 0f;
        var z = Transform.LocalPosition;
        while (true)
        {
            if (ZhanTing_bool)
            {
                if (i < n)
                {
                    var w = waypoints[i];
                    Tool_Closs.YiDongXYZ(Transform, w.runSpeed, w.zongDianZuoBiao);
                    if (Tool_Closs.ChaZi(Transform.LocalPosition, w.zongDianZuoBiao, DaoDa))
                    {
                        z = w.zongDianZuoBiao;
                        i++;
                    }
                }
                else
                {
                    t += Time.DeltaTime;
                    var offset = JuLi * MathF.Sin(t * SuDu);
                    switch (DouDongFangXiang_int)
                    {
                        case 0:
                            Transform.LocalPosition = new Vector3(z.X, z.Y + offset, z.Z);
                            break;
                        case 1:
                            Transform.LocalPosition = new Vector3(z.X + offset, z.Y, z.Z);
                            break;
                        case 2:
                            Transform.LocalPosition = new Vector3(z.X, z.Y, z.Z + offset);
                            break;
                        default:
                            break;
                    }
                }
            }

            yield return null;
        }
    }

    public string[]? GetZhi()
    {
        var s = new List<string>
        {
            StateText.Int(Class_Piass.WuTiYIDongXiaoGuo),
            StateText.Float(SuDu),
            StateText.Float(JuLi),
            StateText.Int(DouDongFangXiang_int),
            StateText.Bool(YiDongShiJian_bool),
            StateText.Bool(ZhanTing_bool),
            StateText.Vector(Cube_DaXiao),
        };
        foreach (var w in yiDongBianLiangs)
        {
            s.Add(StateText.Float(w.runSpeed));
            s.Add(StateText.Vector(w.zongDianZuoBiao));
        }

        return [.. s];
    }

    /// <exception cref="FormatException">Fewer than 7 strings, or a value that does not parse.</exception>
    public void SetZhi(string[] values)
    {
        StateText.RequireCount(values, 7, nameof(WuTiYIDongXiaoGuo));

        // Numbers no level needs would build, then break the physics every frame: refused here, where the
        // builder, the level checks and the editor all read a block's state.
        SuDu = LevelLimits.Within(StateText.ParseFloat(values[1]), LevelLimits.MaxRate, "swing rate");
        JuLi = LevelLimits.Within(StateText.ParseFloat(values[2]), LevelLimits.MaxCoordinate, "swing size");
        DouDongFangXiang_int = StateText.ParseInt(values[3]);
        YiDongShiJian_bool = StateText.ParseBool(values[4]);
        ZhanTing_bool = StateText.ParseBool(values[5]);
        Cube_DaXiao = LevelLimits.Within(Class_Piass.SZuanV(values[6]), LevelLimits.MaxScale, "cube size");

        // A block that is a root of its group gets its state after it started; its cube still takes the size.
        if (_started)
        {
            ApplyCubeSize();
        }

        var rest = values.Length - 7;
        World?.Log.Debug(StateText.Int(rest));
        if (rest == 0)
        {
            return;
        }

        var waypoints = new YiDongBianLiang[rest / 2];
        for (var k = 0; k < waypoints.Length; k++)
        {
            waypoints[k] = new YiDongBianLiang(
                LevelLimits.Within(StateText.ParseFloat(values[7 + (2 * k)]), LevelLimits.MaxRate, $"easing speed of waypoint {k}"),
                LevelLimits.Within(Class_Piass.SZuanV(values[8 + (2 * k)]), LevelLimits.MaxCoordinate, $"waypoint {k}"));
        }

        yiDongBianLiangs = waypoints;
    }
}
