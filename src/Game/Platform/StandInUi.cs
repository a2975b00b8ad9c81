using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;

namespace QiaoKuai.Game.Platform;

/// <summary>
/// The stand-ins' overlays: their colours, a canvas above the game's that survives scene changes, and boxes and
/// buttons placed by their centre on the 1920×1080 reference canvas, made with the game's own UI builders.
/// </summary>
internal static class StandInUi
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    public static readonly Color Card = Color.ParseHex("FFF8E1");
    public static readonly Color Ink = Color.ParseHex("263238");
    public static readonly Color Accent = Color.ParseHex("FF7043");
    public static readonly Color Calm = Color.ParseHex("78909C");
    public static readonly Color Good = Color.ParseHex("43A047");

    public static Canvas Canvas(World world, string name, int sortingOrder)
    {
        var o = world.Spawn(UiBuilder.CanvasRoot(name, sortingOrder));
        world.DontDestroyOnLoad(o);
        return o.GetComponent<Canvas>()!;
    }

    /// <summary>A box whose centre sits at (x, y) from its anchor point (a fraction of the parent).</summary>
    public static SceneObject Box(string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size) =>
        UiBuilder.Element(name, parent, anchor, centre, size, UiBuilder.Centre);

    /// <summary>A flat colour, or a rounded panel face of that colour.</summary>
    public static Image Face(SceneObject o, Color color, bool rounded = false) =>
        rounded ? GameUi.Panel(o, GameUi.Sprites(o.World), color) : GameUi.Flat(o, color);

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 centre, Vector2 size, string label, Color color, Action onClick)
    {
        var sprites = GameUi.Sprites(parent.SceneObject.World);
        var button = GameUi.TextButton(name, parent, sprites, label, anchor, centre, size, UiBuilder.Centre, color);
        button.OnClick.AddListener(onClick);
        return button;
    }
}
