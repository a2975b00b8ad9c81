using System.Numerics;
using QiaoKuai.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rect = QiaoKuai.Engine.Rendering.Rect;

namespace QiaoKuai.Engine.Raylib.UI;

/// <summary>
/// Draws the world's toasts as a rounded dark pill near the bottom centre of the screen, over everything
/// the UI draws, fading in and out one after another.
/// </summary>
public sealed class ToastLayer : IScreenLayer
{
    /// <summary>Toast text size in 1920×1080 reference pixels.</summary>
    public const float FontSize = 40f;

    private readonly UiLayer _text;
    private ToastQueue? _queue;

    /// <param name="fonts">Share the UI layer's font so both grow one atlas.</param>
    /// <param name="queue">The queue to show; the world's own when null.</param>
    public ToastLayer(FontCache fonts, ToastQueue? queue = null)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        _text = new UiLayer(fonts);
        _queue = queue;
    }

    public int Order => 100;

    public void ShowToast(string text, bool longDuration) => (_queue ??= new ToastQueue()).Show(text, longDuration);

    public void Draw(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _queue ??= ToastQueue.Of(world);
        _queue.SetTime(world.Time.UnscaledTime);
        if (_queue.Current is not { } toast || toast.Alpha <= 0f || toast.Text.Length == 0)
        {
            return;
        }

        var width = world.Screen.Width;
        var height = world.Screen.Height;
        _text.SetScreenHeight(height);
        var scale = Canvas.ComputeScaleFactor(new Vector2(width, height), Canvas.DefaultReferenceResolution, 0.5f);
        var fonts = _text.Fonts;
        var shown = TextLanguage.Of(world).Show(toast.Text);
        fonts.Request(shown);
        fonts.EnsureLoaded();

        // Toasts follow the player's text size like every other text; they wrap at four fifths of the screen.
        var size = FontSize * scale * TextSize.Of(world).Scale;
        var padX = 36f * scale;
        var padY = 18f * scale;
        var maxTextWidth = (width * 0.8f) - (2f * padX);
        var lines = TextLayout.BreakLines(shown, size, maxTextWidth, fonts);
        var textWidth = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        var lineHeight = size * fonts.LineHeight;
        var pill = ToastQueue.Pill(width, height, textWidth + (2f * padX), (lines.Count * lineHeight) + (2f * padY));

        var background = new Raylib_cs.Color((byte)30, (byte)32, (byte)36, (byte)(220 * toast.Alpha));
        var raylibPill = new Rectangle(pill.X, height - pill.YMax, pill.Width, pill.Height);
        DrawRectangleRounded(raylibPill, 1f, 24, background);

        var block = TextLayout.Layout(shown, new Rect(pill.X + padX, pill.Y + padY, textWidth, lines.Count * lineHeight),
            size, TextAnchor.MiddleCenter, 1f, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, fonts);
        _text.DrawBlock(block, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(255 * toast.Alpha)), Vector2.Zero);
    }
}
