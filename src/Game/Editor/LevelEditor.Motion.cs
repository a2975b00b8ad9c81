using System.Numerics;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Editor;

// Preview: the moving blocks, platforms and swings move in the editor's scene as play moves them once set off (the
// same easing steps toward each waypoint, then the swing), without a test play. The level itself never changes:
// stopping the preview, or any change, puts every copy back where the level has it.
public sealed partial class LevelEditor
{
    private readonly Dictionary<int, (int Next, float Swing, Vector3 At)> _motion = [];
    private int _motionVersion = -1;

    /// <summary>The moving parts are moving in the scene.</summary>
    public bool Previewing { get; private set; }

    /// <summary>Plays or pauses the moving parts in the editor's scene.</summary>
    public void TogglePreview()
    {
        Previewing = !Previewing;
        _motion.Clear();
        Session.Message = Previewing ? "预览：会动的机关在动（再按一次“预览”停下）" : "预览停了：机关回到原位";
        // The copies go back to the level's places.
        Session.Touch();
    }

    private void StepPreview()
    {
        if (!Previewing)
        {
            return;
        }

        if (_motionVersion != Session.Version)
        {
            // Something changed (or the preview just started): the copies are where the level has them; start over.
            _motionVersion = Session.Version;
            _motion.Clear();
        }

        var dt = TheWorld.Time.DeltaTime;
        foreach (var node in Session.Level.All())
        {
            if (EditorStates.Of<WuTiYIDongXiaoGuo>(node) is not { } block || Preview.LookOf(node.Id) is not { } look)
            {
                continue;
            }

            var t = look.Transform;
            var (next, swing, rest) = _motion.TryGetValue(node.Id, out var state) ? state : (0, 0f, t.LocalPosition);
            var waypoints = block.yiDongBianLiangs;
            if (next < waypoints.Length)
            {
                Tool_Closs.YiDongXYZ(t, waypoints[next].runSpeed, waypoints[next].zongDianZuoBiao);
                if (Tool_Closs.ChaZi(t.LocalPosition, waypoints[next].zongDianZuoBiao, WuTiYIDongXiaoGuo.DaoDa))
                {
                    rest = waypoints[next].zongDianZuoBiao;
                    next++;
                }
            }
            else
            {
                swing += dt;
                var offset = block.JuLi * MathF.Sin(swing * block.SuDu);
                t.LocalPosition = block.DouDongFangXiang_int switch
                {
                    0 => rest with { Y = rest.Y + offset },
                    1 => rest with { X = rest.X + offset },
                    2 => rest with { Z = rest.Z + offset },
                    _ => t.LocalPosition,
                };
            }

            _motion[node.Id] = (next, swing, rest);
        }
    }
}
