using System.Numerics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = QiaoKuai.Engine.Rendering.Color;
using Image = QiaoKuai.Engine.UI.Image;
using Rect = QiaoKuai.Engine.Rendering.Rect;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Text = QiaoKuai.Engine.UI.Text;

namespace QiaoKuai.Engine.Raylib.UI;

/// <summary>
/// Draws every active canvas over the 3D view, canvases by sorting order and each one's graphics in
/// hierarchy order: plain and sprite images, 9-sliced and filled ones, and texts, with selectable tints
/// and canvas-group alpha applied.
/// </summary>
public sealed class UiLayer : IScreenLayer, IDisposable
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiElement> _elements = [];
    private readonly List<Vector2> _fan = [];
    private readonly RaylibTextureCache? _sharedTextures;
    private RaylibTextureCache? _ownTextures;
    private int _screenHeight;

    // The player's text size for this frame's texts.
    private float _textScale = 1f;

    /// <param name="fonts">The font atlas to draw texts with; a new one when null.</param>
    /// <param name="textures">The renderer's texture cache, so sprites are uploaded once; the layer keeps its own when null.</param>
    public UiLayer(FontCache? fonts = null, RaylibTextureCache? textures = null)
    {
        Fonts = fonts ?? new FontCache();
        _sharedTextures = textures;
    }

    public int Order => 0;

    public FontCache Fonts { get; }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnGraphics { get; private set; }

    public void Draw(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _screenHeight = world.Screen.Height;
        _textScale = TextSize.Of(world).Scale;
        UiTree.CollectCanvases(world, _canvases);
        UiTree.Layout(_canvases);
        _elements.Clear();
        foreach (var canvas in _canvases)
        {
            UiTree.CollectElements(canvas, _elements);
        }

        // Every character must be in the atlas before any text is measured.
        foreach (var e in _elements)
        {
            if (e.Graphic is Text text)
            {
                Fonts.Request(text.ShownValue);
            }
        }

        Fonts.EnsureLoaded();
        var textures = Textures(world);
        DrawnGraphics = 0;
        foreach (var e in _elements)
        {
            var rect = e.Graphic.RectTransform.ScreenRectUnsynced();
            if (rect.Width <= 0f || rect.Height <= 0f)
            {
                continue;
            }

            var color = e.Graphic.DrawColor;
            color.A *= e.Alpha;
            if (color.A <= 0.001f)
            {
                continue;
            }

            switch (e.Graphic)
            {
                case Image image:
                    DrawImage(image, rect, color, textures);
                    break;
                case Text text:
                    DrawText(text, rect, color);
                    break;
                default:
                    DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
                    break;
            }

            DrawnGraphics++;
        }

        DrawFocus(world);
    }

    /// <summary>The focus highlight: a bright ring with a dark edge round the focused control, over all the UI.</summary>
    private void DrawFocus(World world)
    {
        if (world.GetSystem<EventSystem>() is not { FocusVisible: true, Focused: { IsDestroyed: false, IsActiveAndEnabled: true } focused })
        {
            return;
        }

        var rect = focused.RectTransform.ScreenRectUnsynced();
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var pad = MathF.Max(6f, MathF.Min(rect.Width, rect.Height) * 0.06f);
        var outer = new Rect(rect.X - pad, rect.Y - pad, rect.Width + (2f * pad), rect.Height + (2f * pad));
        var roundness = MathF.Min(1f, 0.5f * MathF.Min(outer.Width, outer.Height) / MathF.Max(outer.Width, outer.Height) + 0.25f);
        var ring = MathF.Max(4f, pad * 0.8f);
        DrawRectangleRoundedLinesEx(ToRaylib(outer), roundness, 12, ring + 3f, new RlColor(38, 50, 56, 200));
        DrawRectangleRoundedLinesEx(ToRaylib(outer), roundness, 12, ring, new RlColor(255, 213, 79, 255));
    }

    public void Dispose()
    {
        Fonts.Dispose();
        _ownTextures?.Dispose();
    }

    private RaylibTextureCache Textures(World world)
    {
        if (_sharedTextures is not null)
        {
            return _sharedTextures;
        }

        if (world.GetSystem<RaylibRenderSystem>() is { } renderer)
        {
            return renderer.Textures;
        }

        return _ownTextures ??= new RaylibTextureCache();
    }

    // ---- images ----

    private void DrawImage(Image image, Rect rect, Color color, RaylibTextureCache textures)
    {
        var sprite = image.Sprite;
        var scale = PixelsPerUnit(image);
        rect = image.FitRect(rect);
        if (sprite is null)
        {
            switch (image.Type)
            {
                case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                    DrawRadial(rect, image, color, null, default);
                    break;
                case ImageType.Filled:
                    DrawRectangleRec(ToRaylib(Part(rect, ImageFill.LinearPart(image.FillMethod, image.FillOrigin, image.FillAmount))), ToRaylib(color));
                    break;
                default:
                    DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
                    break;
            }

            return;
        }

        var texture = textures.Get(sprite.Texture);
        var tint = ToRaylib(color);
        switch (image.Type)
        {
            case ImageType.Sliced when sprite.HasBorder:
                DrawSliced(texture, sprite, rect, image.BorderScale * scale, image.FillCenter, tint);
                break;
            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                DrawRadial(rect, image, color, texture, sprite.Rect);
                break;
            case ImageType.Filled:
                var part = ImageFill.LinearPart(image.FillMethod, image.FillOrigin, image.FillAmount);
                if (part.Width > 0f && part.Height > 0f)
                {
                    DrawSprite(texture, Part(sprite.Rect, part), Part(rect, part), tint);
                }

                break;
            default:
                DrawSprite(texture, sprite.Rect, rect, tint);
                break;
        }
    }

    /// <summary>Screen pixels per canvas unit for this graphic (the canvas scale and any scaling above it).</summary>
    private static float PixelsPerUnit(Graphic graphic)
    {
        var s = graphic.Transform.LossyScale;
        return MathF.Max(1e-4f, MathF.Abs(s.Y));
    }

    /// <summary>Draws the pixel rect of a texture (bottom-left origin) over a screen rect (bottom-left origin).</summary>
    private void DrawSprite(RlTexture texture, Rect source, Rect dest, RlColor tint)
    {
        if (dest.Width <= 0f || dest.Height <= 0f || source.Width <= 0f || source.Height <= 0f)
        {
            return;
        }

        DrawTexturePro(texture, RaylibTextureCache.SourceRectangle(source), ToRaylib(dest), Vector2.Zero, 0f, tint);
    }

    /// <summary>Nine pieces: corners keep their size, edges stretch one way, the middle both ways.</summary>
    private void DrawSliced(RlTexture texture, Sprite sprite, Rect dest, float borderScale, bool fillCenter, RlColor tint)
    {
        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        var src = sprite.Rect;
        var left = b.X * borderScale;
        var bottom = b.Y * borderScale;
        var right = b.Z * borderScale;
        var top = b.W * borderScale;

        // A rect smaller than its borders shrinks them in proportion, so a small rounded button keeps whole
        // corners meeting in the middle instead of borders that overlap and fold over each other.
        if (left + right > dest.Width && left + right > 0f)
        {
            var k = dest.Width / (left + right);
            left *= k;
            right *= k;
        }

        if (bottom + top > dest.Height && bottom + top > 0f)
        {
            var k = dest.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        float[] sx = [src.X, src.X + b.X, src.XMax - b.Z, src.XMax];
        float[] sy = [src.Y, src.Y + b.Y, src.YMax - b.W, src.YMax];
        float[] dx = [dest.X, dest.X + left, dest.XMax - right, dest.XMax];
        float[] dy = [dest.Y, dest.Y + bottom, dest.YMax - top, dest.YMax];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !fillCenter)
                {
                    continue;
                }

                var source = Rect.MinMaxRect(sx[column], sy[row], sx[column + 1], sy[row + 1]);
                var target = Rect.MinMaxRect(dx[column], dy[row], dx[column + 1], dy[row + 1]);
                DrawSprite(texture, source, target, tint);
            }
        }
    }

    /// <summary>A radial fill as a fan of triangles, textured with the sprite when there is one.</summary>
    private void DrawRadial(Rect rect, Image image, Color color, RlTexture? texture, Rect source)
    {
        ImageFill.RadialFan(image.FillOrigin, image.FillAmount, image.FillClockwise, _fan);
        if (_fan.Count < 3)
        {
            return;
        }

        var tint = ToRaylib(color);
        if (texture is not { } t)
        {
            for (var i = 1; i + 1 < _fan.Count; i++)
            {
                var (a, b, c) = FrontFacing(ToScreen(rect, _fan[0]), ToScreen(rect, _fan[i]), ToScreen(rect, _fan[i + 1]));
                DrawTriangle(a, b, c, tint);
            }

            return;
        }

        // Each fan triangle goes as a quad with its last corner doubled, as raylib draws its own triangles:
        // quads are the batch's usual mode, so the texture set here is kept.
        Rlgl.SetTexture(t.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i + 1 < _fan.Count; i++)
        {
            var p0 = _fan[0];
            var p1 = _fan[i];
            var p2 = _fan[i + 1];
            var a = ToScreen(rect, p0);
            var b = ToScreen(rect, p1);
            var c = ToScreen(rect, p2);
            if (Cross(a, b, c) > 0f)
            {
                (p1, p2) = (p2, p1);
                (b, c) = (c, b);
            }

            Vertex(p0, a);
            Vertex(p1, b);
            Vertex(p2, c);
            Vertex(p2, c);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 normalized, Vector2 screen)
        {
            // The texture was uploaded bottom row first, so v runs up like the sprite's own y.
            Rlgl.TexCoord2f((source.X + (normalized.X * source.Width)) / t.Width, (source.Y + (normalized.Y * source.Height)) / t.Height);
            Rlgl.Vertex2f(screen.X, screen.Y);
        }
    }

    // raylib's own quads wind this way on its y-down screen; triangles the other way are culled.
    private static (Vector2, Vector2, Vector2) FrontFacing(Vector2 a, Vector2 b, Vector2 c) => Cross(a, b, c) > 0f ? (a, c, b) : (a, b, c);

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    private Vector2 ToScreen(Rect rect, Vector2 normalized) =>
        new(rect.X + (normalized.X * rect.Width), _screenHeight - (rect.Y + (normalized.Y * rect.Height)));

    private static Rect Part(Rect rect, Rect normalized) =>
        new(rect.X + (normalized.X * rect.Width), rect.Y + (normalized.Y * rect.Height), normalized.Width * rect.Width, normalized.Height * rect.Height);

    // ---- text ----

    private void DrawText(Text text, Rect rect, Color color)
    {
        if (text.ShownValue.Length == 0)
        {
            return;
        }

        var scale = PixelsPerUnit(text);
        var block = TextSize.Layout(text, rect, scale, _textScale, Fonts);
        if (text.ShadowColor.A > 0f)
        {
            var shadow = text.ShadowColor;
            shadow.A *= color.A;
            var offset = text.ShadowOffset * scale;
            DrawBlock(block, ToRaylib(shadow), new Vector2(offset.X, -offset.Y));
        }

        DrawBlock(block, ToRaylib(color), Vector2.Zero);
    }

    /// <summary>Draws laid-out lines; each glyph box is centred in its line.</summary>
    internal void DrawBlock(TextBlock block, RlColor tint, Vector2 offset)
    {
        var font = Fonts.Font;
        var size = block.FontSize;
        var pad = (block.LineHeight - size) * 0.5f;
        foreach (var line in block.Lines)
        {
            var x = line.X + offset.X;
            var y = _screenHeight - line.Top + pad + offset.Y;
            foreach (var rune in line.Text.EnumerateRunes())
            {
                var cp = Fonts.Resolve(rune.Value);
                if (cp != ' ' && cp != '\t')
                {
                    DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, tint);
                }

                x += Fonts.Advance(cp) * size;
            }
        }
    }

    internal void SetScreenHeight(int height) => _screenHeight = height;

    private Rectangle ToRaylib(Rect r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    private static RlColor ToRaylib(Color c) => RaylibConvert.ToRaylib(c);
}
