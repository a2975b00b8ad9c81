using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Editor;

/// <summary>Marks what the editor's scene shows for an object of the level (or one of its waypoints), for picking.</summary>
public sealed class EditorMark : Component
{
    public int NodeId { get; set; }

    /// <summary>The waypoint this marker stands for, or -1 for the object itself.</summary>
    public int Waypoint { get; set; } = -1;
}

/// <summary>
/// What the editor's scene shows: a copy of each part's look (meshes only: nothing in it moves, collides or wakes)
/// placed as the builder will place it, a root's members under it; objects that start switched off shown faint;
/// the cursor and the grid around it; a frame round the selection and a fainter one round the group new parts
/// join; a moving block's waypoints, its path and its swing; and a faint copy of the part in hand at the cursor.
/// </summary>
public sealed class EditorPreview
{
    public static readonly Color SelectionColour = Color.ParseHex("FFD54F");
    public static readonly Color TargetColour = Color.ParseHex("26C6DA");
    public static readonly Color PathColour = Color.ParseHex("FF7043");
    public static readonly Color CursorColour = Color.ParseHex("FFFFFF");

    private const float Line = 0.05f;

    private readonly World _world;
    private readonly EditorSession _session;
    private readonly Dictionary<int, (SceneObject Look, string Signature)> _shown = [];
    private readonly SceneObject _cursor;
    private readonly SceneObject _overlays;
    private SceneObject? _ghost;
    private string? _ghostPart;
    private float _ghostYaw = float.NaN;

    public EditorPreview(World world, EditorSession session, Transform parent)
    {
        _world = world;
        _session = session;
        Root = world.CreateObject("BianJiChangJing", parent);
        _overlays = world.CreateObject("BianJiBiaoJi", parent);
        _cursor = world.Spawn(BuildCursor(), parent);
    }

    /// <summary>The other selected objects, framed as the selection is.</summary>
    public Func<IReadOnlyList<int>>? Others { get; set; }

    /// <summary>The parent of the level's copies.</summary>
    public SceneObject Root { get; }

    /// <summary>Brings the scene in line with the session: copies made, moved or dropped, marks redrawn.</summary>
    public void Sync()
    {
        var alive = new HashSet<int>();
        foreach (var root in _session.Level.Roots)
        {
            var rootLook = Show(root, Root.Transform, alive);
            foreach (var child in root.Children)
            {
                Show(child, rootLook.Transform, alive);
            }
        }

        ShowImpliedFixedPieces(alive);
        foreach (var id in _shown.Keys.Where(id => !alive.Contains(id)).ToArray())
        {
            Drop(_shown[id].Look);
            _shown.Remove(id);
        }

        _cursor.Transform.Position = _session.Cursor;
        RedrawMarks();
        ShowGhost();
    }

    /// <summary>What the scene shows for an object, or null.</summary>
    public SceneObject? LookOf(int id) => _shown.TryGetValue(id, out var shown) ? shown.Look : null;

    /// <summary>The box round an object's look (with its group's, for a root when asked), or null when it shows nothing.</summary>
    public Bounds? BoundsOf(int id, bool withMembers = false)
    {
        if (LookOf(id) is not { } look)
        {
            return null;
        }

        Bounds? box = null;
        foreach (var renderer in look.GetComponentsInChildren<MeshRenderer>())
        {
            if (!withMembers && renderer.SceneObject.GetComponentInParent<EditorMark>() is { } mark && mark.NodeId != id)
            {
                continue;
            }

            var b = renderer.Bounds;
            if (box is { } so)
            {
                so.Encapsulate(b);
                box = so;
            }
            else
            {
                box = b;
            }
        }

        return box ?? new Bounds(look.Transform.Position, Vector3.One * 0.5f);
    }

    /// <summary>
    /// The nearest object (or waypoint) the ray meets, by the boxes of what shows; the point where it meets it and
    /// whether that is the top of the box, so parts may be put down on it.
    /// </summary>
    public (int NodeId, int Waypoint, Vector3 Point, bool OnTop)? Pick(Ray ray, IReadOnlySet<int>? skip = null)
    {
        (int, int, Vector3, bool)? best = null;
        var nearest = float.PositiveInfinity;
        foreach (var parent in new[] { _overlays, Root })
        {
            foreach (var renderer in parent.GetComponentsInChildren<MeshRenderer>())
            {
                if (renderer.SceneObject.GetComponentInParent<EditorMark>() is not { } mark || skip?.Contains(mark.NodeId) == true)
                {
                    continue;
                }

                var box = renderer.Bounds;
                // Below the death height is backdrop no player reaches (the shipped levels' land): clicks go past it.
                if (box.Max.Y < FixedPieces.DeathHeight)
                {
                    continue;
                }

                // Waypoint markers lie inside the block's box: give them a little head start.
                var bonus = mark.Waypoint >= 0 ? 0.5f : 0f;
                if (box.IntersectRay(ray, out var distance) && distance - bonus < nearest)
                {
                    nearest = distance - bonus;
                    var point = ray.GetPoint(distance);
                    best = (mark.NodeId, mark.Waypoint, point, MathF.Abs(point.Y - box.Max.Y) < 1e-3f);
                }
            }
        }

        return best;
    }

    /// <summary>The highest top of what shows under a point, between its height and a little above (a pad, a step).</summary>
    public float? SupportUnder(Vector3 point, float reach)
    {
        float? top = null;
        foreach (var renderer in Root.GetComponentsInChildren<MeshRenderer>())
        {
            var box = renderer.Bounds;
            if (point.X >= box.Min.X && point.X <= box.Max.X && point.Z >= box.Min.Z && point.Z <= box.Max.Z
                && box.Max.Y >= point.Y - 1e-3f && box.Max.Y <= point.Y + reach && (top is null || box.Max.Y > top))
            {
                top = box.Max.Y;
            }
        }

        return top;
    }

    // ---- the level's copies ----

    private SceneObject Show(EditorNode node, Transform parent, HashSet<int> alive)
    {
        alive.Add(node.Id);
        var signature = Signature(node, parent);
        if (!_shown.TryGetValue(node.Id, out var shown) || shown.Signature != signature || shown.Look.IsDestroyed)
        {
            if (shown.Look is { } old)
            {
                // Its members go under the new copy, unless they change too.
                foreach (var member in old.Transform.Children.Where(c => c.SceneObject.GetComponent<EditorMark>() is not null).ToArray())
                {
                    member.SetParent(null, keepWorld: true);
                    member.SceneObject.SetActive(false);
                    _shown.Remove(member.SceneObject.GetComponent<EditorMark>()!.NodeId);
                    Drop(member.SceneObject);
                }

                Drop(old);
            }

            var look = BuildLook(node);
            _world.Spawn(look, parent);
            shown = (look, signature);
            _shown[node.Id] = shown;
        }

        // Placed as the builder places it: world position and turn, scale relative to the root.
        var t = shown.Look.Transform;
        t.Position = node.Position;
        t.Rotation = node.Rotation;
        t.LocalScale = node.Scale;
        return shown.Look;
    }

    /// <summary>The mark's id of a fixed piece the level does not name (negative: no object of the level has it).</summary>
    public static int ImpliedId(string fixedName) => -1 - FanBianLi.FixedChildren.ToList().IndexOf(fixedName);

    /// <summary>The fixed piece an implied mark's id stands for, or null.</summary>
    public static string? ImpliedName(int id) => id < 0 && -1 - id < FanBianLi.FixedChildren.Count ? FanBianLi.FixedChildren[-1 - id] : null;

    // Every play copy holds the fixed pieces: one the level does not move still stands where the template has it,
    // so it shows there too (a click brings it into the level, to be moved).
    private void ShowImpliedFixedPieces(HashSet<int> alive)
    {
        foreach (var piece in FixedPieces.InPlay(_session.Builder, _session.Level.ToEntries()))
        {
            if (piece.Entry >= 0)
            {
                continue;
            }

            var node = new EditorNode(ImpliedId(piece.Name), piece.Name) { Position = piece.Position, Rotation = piece.Rotation, Scale = piece.Scale, Active = piece.Active, Tag = piece.Tag };
            Show(node, Root.Transform, alive);
        }
    }

    private static string Signature(EditorNode node, Transform parent) =>
        string.Join('|', node.Name, node.Active, parent.SceneObject.Name, string.Join(';', node.Records.Select(r => r.Class + ":" + (r.State is null ? "-" : string.Join(',', r.State)))));

    private void Drop(SceneObject look)
    {
        look.SetActive(false);
        _world.Destroy(look);
    }

    private SceneObject BuildLook(EditorNode node)
    {
        var original = _session.OriginalOf(node.Name);
        var look = original is null ? Placeholder() : Copy(original, faint: !node.Active);
        look.Name = node.Name + " #" + node.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        look.AddComponent<EditorMark>().NodeId = node.Id;

        // What the state changes in the look: a block's cube size, a teleporter's colour, a switch without its handle.
        if (EditorStates.Of<WuTiYIDongXiaoGuo>(node) is { } block && block.Cube_DaXiao != Vector3.Zero
            && look.Transform.Find(WuTiYIDongXiaoGuo.CubeName) is { } cube)
        {
            cube.LocalScale = block.Cube_DaXiao;
        }

        if (EditorStates.Of<ChuanSongClass>(node) is { } pair && look.Transform.Find("Pad")?.SceneObject.GetComponent<MeshRenderer>() is { } pad)
        {
            pad.SharedMaterial = new Material(pair.color);
        }

        if (EditorStates.Of<KaiGuanShiJian>(node) is { KaiGuan_Bing_Active: false } && look.Transform.Find(KaiGuanShiJian.HandleName) is { } handle)
        {
            handle.SceneObject.SetActive(false);
        }

        return look;
    }

    /// <summary>A copy of a part's meshes and their places, nothing else; the parts that start switched off are left out.</summary>
    private static SceneObject Copy(SceneObject original, bool faint, Color? tint = null)
    {
        var copy = new SceneObject(original.Name);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        if (original.GetComponent<MeshFilter>() is { Mesh: { } mesh } && original.GetComponent<MeshRenderer>() is { } renderer)
        {
            copy.AddComponent<MeshFilter>().Mesh = mesh;
            var look = copy.AddComponent<MeshRenderer>();
            var material = renderer.SharedMaterial;
            if (tint is { } colour)
            {
                look.SharedMaterial = new Material(colour);
                look.CastShadow = false;
            }
            else if (faint)
            {
                look.SharedMaterial = new Material((material?.Color ?? Color.White).WithAlpha(0.35f));
                look.CastShadow = false;
            }
            else
            {
                look.Materials = [.. renderer.Materials];
            }
        }

        foreach (var child in original.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf)
            {
                Copy(child.SceneObject, faint, tint).Transform.SetParent(copy.Transform, keepWorld: false);
            }
        }

        return copy;
    }

    // A name no part has: a red box, so it can be seen, picked and mended.
    private static SceneObject Placeholder()
    {
        var o = new SceneObject("WeiZhi");
        o.AddComponent<MeshFilter>().Mesh = MeshFactory.Box(Vector3.One, new Vector3(0f, 0.5f, 0f));
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.ParseHex("E53935").WithAlpha(0.7f));
        return o;
    }

    // ---- marks ----

    private void RedrawMarks()
    {
        foreach (var child in _overlays.Transform.Children.ToArray())
        {
            Drop(child.SceneObject);
        }

        if (_session.TargetRoot is { } target && BoundsOf(target.Id, withMembers: true) is { } group)
        {
            Frame(group, TargetColour.WithAlpha(0.8f), "MuBiaoZu");
        }

        var wires = EditorWiring.Of(_session);
        DrawWires(wires);
        if (_session.Selected is not { } node)
        {
            return;
        }

        if (_session.Selection.Waypoint < 0 && BoundsOf(node.Id) is { } box)
        {
            Frame(box, SelectionColour, "XuanZhong");
        }

        foreach (var other in Others?.Invoke() ?? [])
        {
            if (BoundsOf(other) is { } also)
            {
                Frame(also, SelectionColour, "XuanZhong");
            }
        }

        // What the selection sets going (a switch's bridges, a plate's blocks, a pad's pair) stands out.
        foreach (var id in EditorWiring.ControlledBy(wires, node.Id))
        {
            if (BoundsOf(id, withMembers: true) is { } controlled)
            {
                Frame(controlled, ControlledColour, "KongZhi");
            }
        }

        if (EditorStates.Of<WuTiYIDongXiaoGuo>(node) is { } block)
        {
            DrawPath(node, block);
        }

        if (EditorHandles.Of(_session, this) is { } handles)
        {
            DrawHandles(handles);
        }
    }

    public static readonly Color[] AxisColours = [Color.ParseHex("EF5350"), Color.ParseHex("66BB6A"), Color.ParseHex("42A5F5")];

    // The arrows (a shaft and a knob each) and, for an object, the ring with its turning knob.
    private void DrawHandles(EditorHandles handles)
    {
        EditorHandle[] arrows = [EditorHandle.MoveX, EditorHandle.MoveY, EditorHandle.MoveZ];
        for (var a = 0; a < 3; a++)
        {
            Segment(handles.Origin, handles.End(arrows[a]), AxisColours[a], 0.07f);
            Mark("ShouBing" + "XYZ"[a], MeshFactory.Box(new Vector3(0.28f), Vector3.Zero), AxisColours[a], handles.End(arrows[a]));
        }

        if (!handles.Turns)
        {
            return;
        }

        const int pieces = 24;
        for (var k = 0; k < pieces; k++)
        {
            var a0 = k * MathF.Tau / pieces;
            var a1 = (k + 1) * MathF.Tau / pieces;
            Segment(handles.Origin + (new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * handles.Length), handles.Origin + (new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * handles.Length), SelectionColour.WithAlpha(0.7f), 0.04f);
        }

        Mark("ShouBingXuan", MeshFactory.Sphere(0.22f, 12, 8), SelectionColour, handles.End(EditorHandle.Turn));
    }

    public static readonly Color ControlledColour = Color.ParseHex("66BB6A");

    /// <summary>The colour of a wire: a switch's by its channel, a plate's cyan, a teleporter pair's violet.</summary>
    public static Color WireColour(Wire wire) => wire.Kind switch
    {
        WireKind.Channel => ChannelColours[((wire.Channel % ChannelColours.Length) + ChannelColours.Length) % ChannelColours.Length],
        WireKind.Plate => TargetColour,
        _ => Color.ParseHex("AB47BC"),
    };

    private static readonly Color[] ChannelColours = [Color.ParseHex("FFA726"), Color.ParseHex("EF5350"), Color.ParseHex("42A5F5"), Color.ParseHex("D4E157"), Color.ParseHex("EC407A")];

    // Every link play makes by numbers and names, drawn a little above what it joins, with a bead at the far end;
    // and every moving block's path, so a level's workings show without selecting anything.
    private void DrawWires(IReadOnlyList<Wire> wires)
    {
        var lift = new Vector3(0f, 0.8f, 0f);
        foreach (var wire in wires)
        {
            var colour = WireColour(wire);
            Segment(wire.FromAt + lift, wire.ToAt + lift, colour, 0.06f);
            Mark("XianTou", MeshFactory.Sphere(0.14f, 10, 8), colour, wire.ToAt + lift);
        }

        foreach (var node in _session.Level.All())
        {
            if (node.Id != _session.Selection.Node && EditorStates.Of<WuTiYIDongXiaoGuo>(node) is { } block)
            {
                var from = node.Position;
                for (var k = 0; k < block.yiDongBianLiangs.Length; k++)
                {
                    var at = _session.WaypointWorld(node, k)!.Value;
                    Segment(from, at, PathColour.WithAlpha(0.6f));
                    from = at;
                }
            }
        }
    }

    private void Frame(Bounds box, Color colour, string name)
    {
        box.Expand(0.08f);
        var (min, max) = (box.Min, box.Max);
        var parts = new List<(Mesh, Matrix4x4, int)>();
        var size = max - min;
        for (var a = 0; a < 2; a++)
        {
            for (var b = 0; b < 2; b++)
            {
                parts.Add((MeshFactory.Box(new Vector3(size.X, Line, Line), Vector3.Zero), Matrix4x4.CreateTranslation(new Vector3((min.X + max.X) / 2f, a == 0 ? min.Y : max.Y, b == 0 ? min.Z : max.Z)), 0));
                parts.Add((MeshFactory.Box(new Vector3(Line, size.Y, Line), Vector3.Zero), Matrix4x4.CreateTranslation(new Vector3(a == 0 ? min.X : max.X, (min.Y + max.Y) / 2f, b == 0 ? min.Z : max.Z)), 0));
                parts.Add((MeshFactory.Box(new Vector3(Line, Line, size.Z), Vector3.Zero), Matrix4x4.CreateTranslation(new Vector3(a == 0 ? min.X : max.X, b == 0 ? min.Y : max.Y, (min.Z + max.Z) / 2f)), 0));
            }
        }

        Mark(name, MeshCombiner.Combine(parts), colour, Vector3.Zero);
    }

    private void DrawPath(EditorNode node, WuTiYIDongXiaoGuo block)
    {
        var from = node.Position;
        for (var k = 0; k < block.yiDongBianLiangs.Length; k++)
        {
            var at = _session.WaypointWorld(node, k)!.Value;
            var chosen = _session.Selection.Waypoint == k;
            var marker = Mark("LuDian" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), MeshFactory.Sphere(chosen ? 0.32f : 0.24f, 14, 10), chosen ? SelectionColour : PathColour, at);
            var mark = marker.AddComponent<EditorMark>();
            mark.NodeId = node.Id;
            mark.Waypoint = k;
            Segment(from, at);
            from = at;
        }

        // The swing about where the path ends: up and down, sideways or to and fro, in the parent's axes.
        var axis = block.DouDongFangXiang_int switch
        {
            0 => Vector3.UnitY,
            1 => Vector3.UnitX,
            2 => Vector3.UnitZ,
            _ => Vector3.Zero,
        };
        if (axis != Vector3.Zero && block.JuLi != 0f)
        {
            var rest = _session.FromWorld(node, from);
            Segment(_session.ToWorld(node, rest - (axis * block.JuLi)), _session.ToWorld(node, rest + (axis * block.JuLi)), TargetColour, 0.07f);
        }
    }

    private void Segment(Vector3 a, Vector3 b, Color? colour = null, float width = Line)
    {
        var length = Vector3.Distance(a, b);
        if (length < 1e-4f)
        {
            return;
        }

        var line = Mark("LuXian", MeshFactory.Box(new Vector3(width, width, length), Vector3.Zero), colour ?? PathColour, (a + b) / 2f);
        line.Transform.Rotation = Rotation.LookRotation(b - a);
    }

    private SceneObject Mark(string name, Mesh mesh, Color colour, Vector3 at)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(colour);
        renderer.CastShadow = false;
        o.Transform.Position = at;
        return _world.Spawn(o, _overlays.Transform);
    }

    // ---- cursor and the part in hand ----

    private static SceneObject BuildCursor()
    {
        var cursor = new SceneObject("GuangBiao");
        var parts = new List<(Mesh, Matrix4x4, int)>();
        for (var side = -1; side <= 1; side += 2)
        {
            parts.Add((MeshFactory.Box(new Vector3(1f, 0.04f, 0.06f), Vector3.Zero), Matrix4x4.CreateTranslation(0f, 0.02f, side * 0.5f), 0));
            parts.Add((MeshFactory.Box(new Vector3(0.06f, 0.04f, 1f), Vector3.Zero), Matrix4x4.CreateTranslation(side * 0.5f, 0.02f, 0f), 0));
        }

        parts.Add((MeshFactory.Cylinder(0.04f, 0.6f, 8), Matrix4x4.CreateTranslation(0f, 0.3f, 0f), 0));
        cursor.AddComponent<MeshFilter>().Mesh = MeshCombiner.Combine(parts);
        var look = cursor.AddComponent<MeshRenderer>();
        look.SharedMaterial = new Material(CursorColour.WithAlpha(0.9f));
        look.CastShadow = false;

        // A grid of lines round the cursor at its height, every grid step.
        var grid = new SceneObject("WangGe");
        var lines = new List<(Mesh, Matrix4x4, int)>();
        const int half = 10;
        for (var k = -half; k <= half; k++)
        {
            lines.Add((MeshFactory.Box(new Vector3(2f * half, 0.01f, 0.02f), Vector3.Zero), Matrix4x4.CreateTranslation(0f, 0.005f, k), 0));
            lines.Add((MeshFactory.Box(new Vector3(0.02f, 0.01f, 2f * half), Vector3.Zero), Matrix4x4.CreateTranslation(k, 0.005f, 0f), 0));
        }

        grid.AddComponent<MeshFilter>().Mesh = MeshCombiner.Combine(lines);
        var gridLook = grid.AddComponent<MeshRenderer>();
        gridLook.SharedMaterial = new Material(Color.White.WithAlpha(0.25f));
        gridLook.CastShadow = false;
        gridLook.ReceiveShadow = false;
        grid.Transform.SetParent(cursor.Transform, keepWorld: false);
        return cursor;
    }

    private void ShowGhost()
    {
        var part = _session.Brush;
        if (part != _ghostPart || _session.BrushYaw != _ghostYaw || _ghost is { IsDestroyed: true })
        {
            if (_ghost is { } old)
            {
                Drop(old);
            }

            _ghost = null;
            _ghostPart = part;
            _ghostYaw = _session.BrushYaw;
            if (part is not null && _session.OriginalOf(part) is { } original)
            {
                _ghost = _world.Spawn(Copy(original, faint: false, tint: Color.White.WithAlpha(0.3f)), _cursor.Transform.Parent);
                _ghost.Transform.Rotation = Rotation.Euler(0f, _session.BrushYaw, 0f);
            }
        }

        if (_ghost is not null)
        {
            _ghost.Transform.Position = _session.Cursor;
        }
    }
}
