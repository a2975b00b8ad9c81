using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

/// <summary>
/// A full-screen colour over the view that fades out: the flash of a teleport. It sits under the loading overlay
/// and takes no pointer; it runs on the real clock.
/// </summary>
public sealed class ScreenFlash : Behaviour
{
    public const string ObjectName = "ShanGuang";

    public Image? Veil;

    private float _left;
    private float _length;
    private Color _colour;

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
        _colour = colour;
        _length = Math.Max(0.01f, seconds);
        _left = _length;
        if (Veil is { IsDestroyed: false } veil)
        {
            veil.Color = colour;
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
        // Eased out: bright for a moment, then quickly clear.
        var k = _left / _length;
        veil.Color = _colour.WithAlpha(_colour.A * k * k);
        if (_left == 0f)
        {
            veil.SceneObject.SetActive(false);
        }
    }
}
