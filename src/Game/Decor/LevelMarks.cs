using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Decor;

/// <summary>What a <see cref="LevelMarks"/> marks, and so what it reads and where its marks go.</summary>
public enum MarkKind
{
    /// <summary>A teleporter: its pair's shape on its pad, its pad in the palette's pair colour.</summary>
    Teleporter,

    /// <summary>A switch: its channel's numeral on a small sign above it, turned to the camera.</summary>
    Switch,

    /// <summary>A switch-controlled bridge: its channel's numeral on every plank, shown and hidden with the plank.</summary>
    Bridge,

    /// <summary>The plate that sets blocks off once: a "go" triangle.</summary>
    OncePlate,

    /// <summary>The plate that pauses and frees blocks at every step: a "pause" sign of two bars.</summary>
    TogglePlate,
}

/// <summary>
/// Marks that say by shape what a colour says, so a level reads without telling its colours apart: the pair's
/// shape on both pads of a teleporter pair, the channel's numeral on a switch and on what it controls, each plate
/// its own sign. The marks are drawn under the object's own parts (never direct children of the template's root,
/// which the level's switches and exporter walk) and built again whenever the channel or pair changes (the
/// editor changes them); the 辅助 settings show or hide them and pick the palette that recolours the pads.
/// </summary>
public class LevelMarks : Behaviour
{
    public const string MarkName = "BiaoJi";

    private static readonly Color Ink = new(0.1f, 0.1f, 0.14f);
    private static readonly Color Paper = new(0.97f, 0.97f, 0.94f);

    public MarkKind Kind;

    private readonly List<SceneObject> _marks = [];
    private int? _builtFor;
    private int _version = -1;
    private Color? _padColour;
    private SceneObject? _sign;

    /// <summary>The marks built now (for tests and the sweep of what is seen).</summary>
    public IReadOnlyList<SceneObject> Marks => _marks;

    /// <summary>The pair number or channel the marks show, once built.</summary>
    public int? Showing => _builtFor;

    protected override void LateUpdate()
    {
        var access = AccessSettings.Of(TheWorld);
        var key = Key();
        if (key != _builtFor)
        {
            Rebuild(key);
            _version = -1;
        }

        if (access.Version != _version)
        {
            _version = access.Version;
            foreach (var mark in _marks)
            {
                mark.SetActive(access.Marks);
            }

            _padColour = null;
        }

        Recolour(access.Palette);

        if (_sign is { ActiveSelf: true } sign && Camera.Main(TheWorld) is { } camera)
        {
            // The sign turns about the vertical to face the camera, so its numeral always reads.
            var away = sign.Transform.Position - camera.Transform.Position;
            away.Y = 0f;
            if (away.LengthSquared() > 1e-6f)
            {
                sign.Transform.Forward = Vector3.Normalize(away);
            }
        }
    }

    /// <summary>What the marks depend on: the pair number or channel, 0 for the plates.</summary>
    private int Key() => Kind switch
    {
        MarkKind.Teleporter => GetComponent<ChuanSongClass>()?.id ?? 0,
        MarkKind.Switch => GetComponent<KaiGuanShiJian>()?.kaiGuanID ?? 0,
        MarkKind.Bridge => GetComponent<KaiGuanKongZhiID>()?.kaiGuanID ?? 0,
        _ => 0,
    };

    private void Rebuild(int key)
    {
        foreach (var mark in _marks)
        {
            if (!mark.IsDestroyed)
            {
                World?.Destroy(mark);
            }
        }

        _marks.Clear();
        _sign = null;
        _builtFor = key;
        switch (Kind)
        {
            case MarkKind.Teleporter when Transform.Find("Pad") is { } pad:
                var shape = MarkMeshes.ShapeOfPair(key);
                var mark = Piece(null, new Vector3(0f, 0.09f, 0f), MarkMeshes.Shape(shape, 0.5f), Ink);
                Piece(mark.Transform, new Vector3(0f, 0.012f, 0f), MarkMeshes.Shape(shape, 0.4f), Paper);
                Place(mark, pad);
                break;
            case MarkKind.Switch when Transform.Find("Zuo") is { } seat:
                _sign = Place(Sign(key), seat);
                break;
            case MarkKind.Bridge:
                foreach (var plank in Transform.Children)
                {
                    if (plank.SceneObject.GetComponent<BoxCollider>() is { Size.X: >= 1f, Size.Z: >= 1f } box)
                    {
                        // Two numerals a plank, left and right, so the character standing on it hides neither.
                        foreach (var side in new[] { -0.28f, 0.28f })
                        {
                            var at = box.Center + new Vector3(side * box.Size.X, (box.Size.Y / 2f) + 0.012f, 0f);
                            Place(Numeral(null, at, key, 0.75f, Ink, flat: true), plank);
                        }
                    }
                }

                break;
            case MarkKind.OncePlate when Transform.Find("DiBan") is { } plate:
                var go = Piece(null, new Vector3(0f, 0.04f, 0f), MarkMeshes.Shape(MarkShape.Triangle, 0.7f), Ink.WithAlpha(0.7f));
                go.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
                Place(go, plate);
                break;
            case MarkKind.TogglePlate when Transform.Find("DiBan") is { } plate:
                var pause = Holder(null, MarkName, new Vector3(0f, 0.06f, 0f));
                foreach (var x in new[] { -0.22f, 0.22f })
                {
                    Piece(pause.Transform, new Vector3(x, 0f, 0f), MarkMeshes.Shape(MarkShape.Square, 0.42f), Ink.WithAlpha(0.7f)).Transform.LocalScale = new Vector3(0.45f, 1f, 1.5f);
                }

                Place(pause, plate);
                break;
        }
    }

    /// <summary>
    /// The pad in the palette's colour of its pair, painted again whenever the pair's colour or the palette
    /// changes (a state restored after the pad started reaches it too).
    /// </summary>
    private void Recolour(ColourVision palette)
    {
        if (Kind != MarkKind.Teleporter || GetComponent<ChuanSongClass>() is not { } pair || pair.color == _padColour)
        {
            return;
        }

        _padColour = pair.color;
        Transform.Find("Pad")?.SceneObject.GetComponent<JiCuDaiMa>()?.KongZhiSheCai(LevelPalette.Pair(palette, pair.color));
    }

    /// <summary>A round paper sign with the channel's numeral on both faces, above the lever.</summary>
    private SceneObject Sign(int channel)
    {
        var sign = Holder(null, MarkName, new Vector3(0f, 1.55f, 0f));
        var disc = Piece(sign.Transform, Vector3.Zero, MarkMeshes.Shape(MarkShape.Circle, 0.34f, 0.04f), Paper);
        disc.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        Piece(sign.Transform, new Vector3(0f, -0.55f, 0f), MeshFactory.Cylinder(0.03f, 0.75f, 8), Ink);
        Numeral(sign.Transform, new Vector3(0f, 0f, -0.03f), channel, 0.42f, Ink, flat: false);
        var back = Numeral(sign.Transform, new Vector3(0f, 0f, 0.03f), channel, 0.42f, Ink, flat: false);
        back.Transform.LocalEulerAngles = new Vector3(-90f, 180f, 0f);
        return sign;
    }

    /// <summary>The digits of a number side by side, lying flat (read from above) or standing (read from -z).</summary>
    private static SceneObject Numeral(Transform? parent, Vector3 at, int number, float height, Color colour, bool flat)
    {
        var holder = Holder(parent, MarkName, at);
        if (!flat)
        {
            holder.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        }

        var text = Math.Abs(number).ToString(CultureInfo.InvariantCulture);
        var step = height * 0.65f;
        for (var k = 0; k < text.Length; k++)
        {
            var x = (k - ((text.Length - 1) / 2f)) * step;
            Piece(holder.Transform, new Vector3(x, 0f, 0f), MarkMeshes.Digit(text[k], height), colour);
        }

        return holder;
    }

    /// <summary>Puts a mark built apart into the world under one of the object's parts, keeping its local pose.</summary>
    private SceneObject Place(SceneObject mark, Transform parent)
    {
        TheWorld.Spawn(mark, parent);
        _marks.Add(mark);
        return mark;
    }

    /// <summary>An object built apart (no parent) or under a parent that is itself still apart.</summary>
    private static SceneObject Holder(Transform? parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorld: false);
        }

        o.Transform.LocalPosition = at;
        return o;
    }

    private static SceneObject Piece(Transform? parent, Vector3 at, Mesh mesh, Color colour)
    {
        var o = Holder(parent, MarkName, at);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(colour);
        return o;
    }
}
