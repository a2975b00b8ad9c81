/*
 * Builds overlay UI as scene objects in code. Canvas makes the root, and its transform can serve
 * as the parent that Element, Stretched, Label and Button take. Fill adds an image to an object
 * that already exists, and Button chains Element, Fill and Label into one control. Nothing is
 * remembered between calls, so callers keep what they need from the returned objects.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

/// <summary>
/// Small builders for the stand-ins' overlays: a canvas above the game's, panels, labels and buttons placed
/// by centre and size on the 1920×1080 reference canvas.
/// </summary>
internal static class StandInUi
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    public static readonly Color Card = Color.ParseHex("FFF8E1");
    public static readonly Color Ink = Color.ParseHex("263238");
    public static readonly Color Accent = Color.ParseHex("FF7043");
    public static readonly Color Calm = Color.ParseHex("78909C");
    public static readonly Color Good = Color.ParseHex("43A047");

    /// <summary>
    /// The canvas is kept across scene loads, so an overlay does not vanish with the scene that
    /// opened it.
    /// </summary>
    public static Canvas Canvas(World world, string name, int sortingOrder)
    {
        var o = world.Spawn(new SceneObject(name, new RectTransform()));
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        world.DontDestroyOnLoad(o);
        return canvas;
    }

    /// <summary>An element whose centre sits at (x, y) from its anchor point (a fraction of the parent).</summary>
    public static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        var o = new SceneObject(name, new RectTransform());
        o.Transform.SetParent(parent, keepWorld: false);
        var rt = (RectTransform)o.Transform;
        // Equal anchors pin the element to one point, which makes SizeDelta its full size, and the
        // middle pivot makes AnchoredPosition the offset of its centre. With anchor x 0.5, centre
        // x 100 and width 400, it spans -100 to 300 from the parent's middle.
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return o;
    }

    public static SceneObject Stretched(string name, Transform parent) => JieMianZhiZuo.Fill(name, parent);

    public static Image Fill(SceneObject o, Color color, string? sprite = null)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        // Sprites are looked up per world, so an object outside any world gets the colour alone.
        if (sprite is not null && o.World is { } world)
        {
            image.Sprite = SpriteFactory.EnsureRegistered(world).Get(sprite);
            // Slicing keeps the borders of these two undistorted at any size.
            image.Type = sprite is "panel" or "button" ? ImageType.Sliced : ImageType.Simple;
        }

        return image;
    }

    public static Text Label(string name, Transform parent, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        JieMianZhiZuo.Label(name, parent, value, size, color, alignment);

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size, string label, Color color, Action onClick)
    {
        var o = Element(name, parent, anchor, centre, size);
        var image = Fill(o, color, "button");
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        Label("Label", o.Transform, label, 44f, Color.White);
        return button;
    }
}
