using System.Numerics;

namespace QiaoKuai.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is scaled so the reference resolution fits the screen, blending width and height.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree, drawn over the 3D view (screen-space overlay: the canvas always covers the whole
/// screen and its world units are pixels). Canvases draw in ascending <see cref="SortingOrder"/>, then in
/// creation order; inside a canvas, children draw over parents and later siblings over earlier ones.
/// A canvas below another canvas lays out as a plain element of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    public int SortingOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 scales with the width, 1 with the height; blended in log space between.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ConstantScaleFactor { get; set; } = 1f;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The screen in pixels; the reference resolution for a canvas outside any world (a template).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            if (World is { } world)
            {
                return new Vector2(Math.Max(1, world.Screen.Width), Math.Max(1, world.Screen.Height));
            }

            return ReferenceResolution;
        }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleMode == CanvasScaleMode.ConstantPixelSize
        ? Math.Max(1e-4f, ConstantScaleFactor)
        : ComputeScaleFactor(ScreenSize, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>True unless another canvas sits above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t is RectTransform { OwnCanvas: { IsDestroyed: false } })
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// The scale-with-screen-size factor: the screen-to-reference ratios of width and height blended by
    /// <paramref name="match"/> in log2 space, so a screen twice as wide and half as high gives 1 at 0.5.
    /// </summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        var blended = logWidth + ((logHeight - logWidth) * Mathf.Clamp01(match));
        return MathF.Pow(2f, blended);
    }

    /// <summary>Lays out the whole tree of this canvas now (the event system and the drawing do it every frame).</summary>
    public void UpdateLayout() => RectTransform.SyncTree();

    protected internal override void OnAttached()
    {
        base.OnAttached();
        if (Transform is not RectTransform rt)
        {
            throw new InvalidOperationException($"Canvas on {SceneObject.Name} needs a RectTransform: create the object with new SceneObject(name, new RectTransform()).");
        }

        rt.OwnCanvas = this;
        if (IsRootCanvas)
        {
            PlaceRoot();
        }
    }

    protected internal override void OnRemoved()
    {
        if (Transform is RectTransform rt && rt.OwnCanvas == this)
        {
            rt.OwnCanvas = null;
        }

        base.OnRemoved();
    }

    /// <summary>Set once this canvas scaled its root; a canvas later moved under another one gives the scale back.</summary>
    internal bool DroveScale { get; set; }

    /// <summary>Puts the root where an overlay canvas is: its pivot at that fraction of the screen, one unit = ScaleFactor pixels.</summary>
    internal void PlaceRoot()
    {
        var rt = RectTransform;
        var screen = ScreenSize;
        var scale = ScaleFactor;
        var position = new Vector3(rt.Pivot * screen, 0f);
        if (rt.Parent is null)
        {
            if (rt.LocalPosition != position)
            {
                rt.LocalPosition = position;
            }

            if (rt.LocalRotation != Quaternion.Identity)
            {
                rt.LocalRotation = Quaternion.Identity;
            }

            var local = new Vector3(scale, scale, 1f);
            if (rt.LocalScale != local)
            {
                rt.LocalScale = local;
            }
        }
        else
        {
            // Under a moved or scaled parent the world pose is what must match the screen.
            if (Vector3.DistanceSquared(rt.Position, position) > 1e-6f)
            {
                rt.Position = position;
            }

            if (rt.Rotation != Quaternion.Identity)
            {
                rt.Rotation = Quaternion.Identity;
            }

            var parentScale = rt.Parent.LossyScale;
            var local = new Vector3(Divide(scale, parentScale.X), Divide(scale, parentScale.Y), Divide(1f, parentScale.Z));
            if (rt.LocalScale != local)
            {
                rt.LocalScale = local;
            }
        }

        DroveScale = true;
        rt.MarkPlaced(screen / scale);

        static float Divide(float a, float b) => b == 0f ? a : a / b;
    }
}
