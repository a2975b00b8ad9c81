using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Screens;
using static QiaoKuai.Engine.UI.UiBuilder;

namespace QiaoKuai.Game.Look;

/// <summary>
/// The game's look for UI made in code: its one palette and its rounded panels, buttons and dialogs, built on
/// the engine's <see cref="UiBuilder"/>. Screens build detached trees with it, so the same code makes the menu
/// scene, the play template and the desktop stand-ins' overlays.
/// </summary>
public static class GameUi
{
    public static readonly Color Ink = Color.ParseHex("37474F");
    public static readonly Color SoftInk = Color.ParseHex("607D8B");
    public static readonly Color Cream = Color.ParseHex("FFF8EC");
    public static readonly Color Sky = Color.ParseHex("8EC5F0");
    public static readonly Color DeepSky = Color.ParseHex("4A90D9");
    public static readonly Color Green = Color.ParseHex("66BB6A");
    public static readonly Color Orange = Color.ParseHex("FFA726");
    public static readonly Color Yellow = Color.ParseHex("FFD54F");
    public static readonly Color Blue = Color.ParseHex("42A5F5");
    public static readonly Color Red = Color.ParseHex("EF5350");
    public static readonly Color Purple = Color.ParseHex("AB47BC");
    public static readonly Color Grey = Color.ParseHex("B0BEC5");
    public static readonly Color Shade = new(0.1f, 0.12f, 0.16f, 0.55f);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.3f);

    /// <summary>The world's generated sprites, or a library of its own when there is no world at hand.</summary>
    public static SpriteLibrary Sprites(World? world)
    {
        world ??= World.CurrentOrNull;
        if (world is not null)
        {
            return SpriteFactory.EnsureRegistered(world);
        }

        var library = new SpriteLibrary();
        SpriteFactory.RegisterAll(library);
        return library;
    }

    /// <summary>
    /// A coloured copy of one of the generated sprites, for faces that are swapped rather than tinted
    /// (the ON and OFF faces of a switch). Made once per library.
    /// </summary>
    public static Sprite Tinted(SpriteLibrary sprites, string baseName, Color colour, string name)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        if (sprites.Get(name) is { } made)
        {
            return made;
        }

        var source = sprites.Get(baseName) ?? throw new ArgumentException($"No sprite {baseName} to tint.", nameof(baseName));
        var texture = new Texture2D(source.Texture.Width, source.Texture.Height) { Name = name, FilterMode = source.Texture.FilterMode };
        var pixels = source.Texture.GetPixels32();
        var tinted = new Color[pixels.Length];
        for (var k = 0; k < pixels.Length; k++)
        {
            tinted[k] = (Color)pixels[k] * colour;
        }

        texture.SetPixels(tinted);
        texture.Apply();
        var sprite = new Sprite(name, texture, source.Rect, source.Border, source.PixelsPerUnit, source.Pivot);
        sprites.Add(sprite);
        return sprite;
    }

    /// <summary>The two faces of a sound switch: 0 off (a flat grey plate), 1 on (a raised green button).</summary>
    public static Sprite[] SwitchFaces(SpriteLibrary sprites) =>
        [Tinted(sprites, "panel", Grey, "switch_off"), Tinted(sprites, "button", Green, "switch_on")];

    /// <summary>A rounded, 9-sliced panel face.</summary>
    public static Image Panel(SceneObject o, SpriteLibrary sprites, Color colour)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprites.Get("panel");
        image.Type = ImageType.Sliced;
        image.Color = colour;
        return image;
    }

    /// <summary>A flat full-size colour, e.g. the shade behind a dialog; it catches the clicks below it.</summary>
    public static Image Flat(SceneObject o, Color colour)
    {
        var image = o.AddComponent<Image>();
        image.Color = colour;
        return image;
    }

    /// <summary>A rounded button with a white caption in its child "Text".</summary>
    /// <summary>The smallest caption a button gets, in canvas units (16 pixels at 1280×720).</summary>
    public const float MinCaptionSize = 24f;

    public static Button TextButton(string name, Transform parent, SpriteLibrary sprites, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color colour, KeyCode? key = null) =>
        TextButton(name, parent, sprites, caption, anchor, position, size, anchor, colour, key);

    /// <summary>A rounded button with a white caption in its child "Text", placed by its own pivot (the centre: 0.5, 0.5).</summary>
    public static Button TextButton(string name, Transform parent, SpriteLibrary sprites, string caption, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, Color colour, KeyCode? key = null)
    {
        var o = Element(name, parent, anchor, position, size, pivot);
        var image = Panel(o, sprites, colour);
        image.Sprite = sprites.Get("button");
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Key = key;
        // Never under 24 units: 16 pixels high on a 1280×720 window, the smallest the game draws.
        var text = Label("Text", o.Transform, caption, Math.Clamp(size.Y * 0.46f, MinCaptionSize, 64f), Color.White);
        text.ShadowColor = TextShadow;
        return button;
    }

    /// <summary>One sound-switch row centred at (x, y): its name on the left, a 开/关 switch with a child "Text" on the right.</summary>
    public static Image SettingRow(SceneObject card, SpriteLibrary sprites, string name, float y, UISeZhi target, Action<UISeZhi> flip, float labelSize = 52f, float x = 0f)
    {
        Label("MingZi" + name, card.Transform, name, labelSize, Ink, Centre, new Vector2(x - 170f, y), new Vector2(260f, 100f));
        var button = TextButton("KaiGuan" + name, card.Transform, sprites, UISeZhi.On, Centre, new Vector2(x + 150f, y), new Vector2(260f, 100f), Green);
        button.OnClick.AddListener(target, flip);
        // The face carries its own colour, so the ON and OFF sprites show it; the tint stays white.
        var face = button.SceneObject.GetComponent<Image>()!;
        face.Color = Color.White;
        face.Sprite = SwitchFaces(sprites)[1];
        return face;
    }

    /// <summary>A round button showing one of the generated icons.</summary>
    public static Button IconButton(string name, Transform parent, SpriteLibrary sprites, string iconSprite, Vector2 anchor, Vector2 position, float size, Color colour, KeyCode? key = null)
    {
        var button = Round(name, parent, sprites, anchor, position, size, colour, key);
        var icon = Element("Icon", button.Transform, Centre, Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        AddImage(icon, Color.White, sprites.Get(iconSprite)).RaycastTarget = false;
        return button;
    }

    /// <summary>A round button with a large character on it.</summary>
    public static Button RoundButton(string name, Transform parent, SpriteLibrary sprites, string caption, Vector2 anchor, Vector2 position, float size, Color colour, KeyCode? key = null)
    {
        var button = Round(name, parent, sprites, anchor, position, size, colour, key);
        Label("Text", button.Transform, caption, size * 0.36f, Color.White).ShadowColor = TextShadow;
        return button;
    }

    private static Button Round(string name, Transform parent, SpriteLibrary sprites, Vector2 anchor, Vector2 position, float size, Color colour, KeyCode? key)
    {
        var o = Element(name, parent, anchor, position, new Vector2(size, size));
        var button = o.AddComponent<Button>();
        button.TargetGraphic = AddImage(o, colour, sprites.Get("button_round"));
        button.Key = key;
        return button;
    }

    /// <summary>A box the player types in: a light face, its text in the child "Text", placed by its pivot.</summary>
    public static TextField TextEntry(string name, Transform parent, SpriteLibrary sprites, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, float fontSize, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var o = Element(name, parent, anchor, position, size, pivot);
        var face = Panel(o, sprites, Color.White);
        var text = Label("Text", o.Transform, "", fontSize, Ink, alignment);
        // A long value (a path) shrinks to stay inside the box.
        text.BestFit = true;
        text.MinFontSize = MinCaptionSize * 0.75f;
        ((RectTransform)text.Transform).OffsetMin = new Vector2(14f, 0f);
        ((RectTransform)text.Transform).OffsetMax = new Vector2(-14f, 0f);
        var field = o.AddComponent<TextField>();
        field.TargetGraphic = face;
        field.Label = text;
        return field;
    }

    /// <summary>
    /// A dialog: a shade over the screen and a rounded card in the middle with a title. It is a modal panel: while
    /// it is in front, the keys, the pad and the pointer work it alone (<see cref="Keys"/> names its actions).
    /// </summary>
    public static SceneObject Dialog(string name, Transform parent, SpriteLibrary sprites, string title, Vector2 size, Color titleColour, out SceneObject card)
    {
        var dialog = Stretch(name, parent);
        Flat(dialog, Shade);
        dialog.AddComponent<UiPanel>();
        card = Element("Card", dialog.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Panel(card, sprites, Cream);
        var band = Element("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(size.X * 0.7f, 120f));
        Panel(band, sprites, titleColour);
        var text = Label("Text", band.Transform, title, 64f, Color.White);
        text.ShadowColor = TextShadow;
        return dialog;
    }

    /// <summary>Makes o a panel the keys and the pad work (or takes the one it is): its back action and its main actions, best first.</summary>
    public static UiPanel Keys(SceneObject o, Button? back, params Selectable?[] main)
    {
        ArgumentNullException.ThrowIfNull(o);
        var panel = o.GetComponent<UiPanel>() ?? o.AddComponent<UiPanel>();
        panel.Back = back;
        panel.Main = main;
        return panel;
    }
}
