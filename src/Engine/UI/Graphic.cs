using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.UI;

/// <summary>
/// Something a canvas draws: a colour over a rectangle, and a raycast target for the event system unless
/// <see cref="RaycastTarget"/> is off. Its object must carry a <see cref="UI.RectTransform"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a selectable gives its target graphic (pressed, disabled); multiplies <see cref="Color"/> when drawn.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform RectTransform => (RectTransform)Transform;

    public Canvas? Canvas => RectTransform.RootCanvas;

    /// <summary>The colour to draw with: colour × tint.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>True when the screen point falls on this graphic; the whole rectangle counts.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ScreenRectUnsynced().Contains(screenPoint);

    protected internal override void OnAttached()
    {
        base.OnAttached();
        if (Transform is not UI.RectTransform)
        {
            throw new InvalidOperationException($"{GetType().Name} on {SceneObject.Name} needs a RectTransform: create the object with new SceneObject(name, new RectTransform()).");
        }
    }
}
