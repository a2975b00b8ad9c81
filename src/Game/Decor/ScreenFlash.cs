using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// A full-screen colour over the view that fades out: the flash of a teleport. It sits under the loading overlay
/// and takes no pointer; it runs on the real clock. It never starts more than three times a second (a flash asked
/// for sooner is not shown), and with the calm setting it is a soft fade instead: the veil rises and falls
/// gently over most of a second, a third as strong.
/// </summary>
public sealed class ScreenFlash : Behaviour
{
    public const string ObjectName = "ShanGuang";

    /// <summary>The least time between the starts of two flashes: three a second at most.</summary>
    public const float MinGap = 1f / 3f;

    /// <summary>How long the calm setting's soft fade takes, and how strong it gets against the flash.</summary>
    public const float SoftLength = 0.8f;
    public const float SoftStrength = 0.35f;

    public Image? Veil;

    private float _left;
    private float _length;
    private Color _colour;
    private bool _soft;
    private double _lastStart = double.NegativeInfinity;

    /// <summary>Whether a flash is showing now.</summary>
    public bool Showing => _left > 0f;

    /// <summary>The veil's opacity now.</summary>
    public float Alpha => Veil?.Color.A ?? 0f;

    /// <summary>A canvas with the veil, for a play copy to carry.</summary>
    public static SceneObject Build(Transform parent)
    {
        var canvas = UiBuilder.CanvasRoot(ObjectName, 50, parent);
        var veil = UiBuilder.AddImage(UiBuilder.Stretch("Mian", canvas.Transform), Color.White.WithAlpha(0f));
        veil.RaycastTarget = false;
        veil.SceneObject.SetActive(false);
        canvas.AddComponent<ScreenFlash>().Veil = veil;
        return canvas;
    }

    /// <summary>Flashes the screen of the world's play copy; nothing where there is none or effects are off.</summary>
    public static void Play(World world, Color colour, float seconds = 0.35f)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (DecorSettings.Of(world).Effects && world.FindObjectOfType<ScreenFlash>() is { } flash)
        {
            flash.Flash(colour, seconds);
        }
    }

    public void Flash(Color colour, float seconds)
    {
        var now = TheWorld.Time.UnscaledTime;
        var calm = AccessSettings.Of(TheWorld).Calm;
        // A soft fade under way is let finish: starting it again would drop the veil in one frame.
        if (now - _lastStart < MinGap - 1e-4 || (calm && _soft && Showing))
        {
            return;
        }

        _lastStart = now;
        _soft = calm;
        _colour = _soft ? colour.WithAlpha(colour.A * SoftStrength) : colour;
        _length = _soft ? SoftLength : Math.Max(0.01f, seconds);
        _left = _length;
        if (Veil is { IsDestroyed: false } veil)
        {
            // The soft fade starts clear and rises; the flash starts at its brightest.
            veil.Color = _soft ? _colour.WithAlpha(0f) : _colour;
            veil.SceneObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (_left <= 0f || Veil is not { IsDestroyed: false } veil)
        {
            return;
        }

        _left = Math.Max(0f, _left - Time.UnscaledDeltaTime);
        // The flash is eased out: bright for a moment, then quickly clear. The soft fade is one smooth swell.
        var k = _left / _length;
        veil.Color = _colour.WithAlpha(_colour.A * (_soft ? MathF.Sin(MathF.PI * k) : k * k));
        if (_left == 0f)
        {
            veil.SceneObject.SetActive(false);
        }
    }
}
