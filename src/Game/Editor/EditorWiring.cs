using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Editor;

/// <summary>What one wire joins: from one object of the level to another, what kind of link it is.</summary>
public enum WireKind
{
    /// <summary>A switch to a bridge on its channel.</summary>
    Channel,

    /// <summary>A plate to a moving block of its group.</summary>
    Plate,

    /// <summary>A teleporter to its pair.</summary>
    Pair,
}

/// <summary>One wire the editor draws: the two objects it joins (ids) and their places, and its kind.</summary>
public sealed record Wire(WireKind Kind, int From, int To, Vector3 FromAt, Vector3 ToAt, int Channel);

/// <summary>
/// The links of a level that play makes by numbers and names, for the editor to draw: each switch to every bridge
/// that listens on its channel (tagged to be found, as play finds them), each plate to the moving blocks of its
/// group, and each teleporter to the other of its pair number. Worked out from the level as it is, the same way
/// play works them out, so a wire that is missing here is missing in play.
/// </summary>
public static class EditorWiring
{
    public static IReadOnlyList<Wire> Of(EditorSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var wires = new List<Wire>();
        var nodes = session.Level.All().ToList();
        var bridges = nodes
            .Where(n => n.Tag == KaiGuanKongZhiID.Tag_KaiGuanKongZhi && EditorStates.Of<KaiGuanKongZhiID>(n) is not null)
            .Select(n => (Node: n, Channel: EditorStates.Of<KaiGuanKongZhiID>(n)!.kaiGuanID))
            .ToList();
        foreach (var node in nodes)
        {
            if (EditorStates.Of<KaiGuanShiJian>(node) is { } lever)
            {
                foreach (var (bridge, channel) in bridges.Where(b => b.Channel == lever.kaiGuanID))
                {
                    wires.Add(new Wire(WireKind.Channel, node.Id, bridge.Id, node.Position, bridge.Position, channel));
                }
            }
        }

        foreach (var root in session.Level.Roots)
        {
            foreach (var plate in root.Children.Where(c => session.OriginalOf(c.Name)?.GetComponent<ChuFa>() is not null))
            {
                foreach (var block in root.Children.Where(c => c != plate
                    && (c.Name.Contains(MechanicTemplates.YiDongKuai, StringComparison.Ordinal) || c.Tag.Contains(ChuFa.TagPatternYiDongMoKuai, StringComparison.Ordinal))))
                {
                    wires.Add(new Wire(WireKind.Plate, plate.Id, block.Id, plate.Position, block.Position, -1));
                }
            }
        }

        var pads = nodes.Where(n => EditorStates.Of<ChuanSongClass>(n) is not null).Select(n => (Node: n, Pair: EditorStates.Of<ChuanSongClass>(n)!.id)).ToList();
        for (var a = 0; a < pads.Count; a++)
        {
            for (var b = a + 1; b < pads.Count; b++)
            {
                if (pads[a].Pair == pads[b].Pair)
                {
                    wires.Add(new Wire(WireKind.Pair, pads[a].Node.Id, pads[b].Node.Id, pads[a].Node.Position, pads[b].Node.Position, pads[a].Pair));
                }
            }
        }

        return wires;
    }

    /// <summary>What the selected object sets going: the objects at the far end of its wires (a switch's bridges, a plate's blocks, a pad's pair).</summary>
    public static IReadOnlyList<int> ControlledBy(IReadOnlyList<Wire> wires, int id)
    {
        ArgumentNullException.ThrowIfNull(wires);
        return [.. wires.Where(w => w.From == id).Select(w => w.To).Concat(wires.Where(w => w.Kind == WireKind.Pair && w.To == id).Select(w => w.From)).Distinct()];
    }
}
