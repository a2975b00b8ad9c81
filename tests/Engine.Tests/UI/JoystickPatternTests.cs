/*
 * Checks a joystick built from a base image and a child knob, driven by pointer events on a
 * half-scale canvas. Stick turns the finger's screen position into a world position, gives it to
 * the knob, then reads the knob's local position back to limit it and derive the deflection. The
 * test drags within the radius, then beyond it, then releases.
 */
using System.Numerics;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

/// <summary>The on-screen stick moves its knob through world positions, as game code written for overlay canvases does.</summary>
public class JoystickPatternTests
{
    private sealed class Stick : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public RectTransform? Knob;
        public float Radius = 50f;
        public Vector2 Deflection;

        public void OnBeginDrag(PointerEventData eventData)
        {
        }

        /// <summary>
        /// The limit is applied in local space because Radius is in canvas units, while Position is
        /// in pixels. Normalize runs only when the length exceeds Radius, so with a positive radius
        /// it never gets a zero vector.
        /// </summary>
        public void OnDrag(PointerEventData eventData)
        {
            var rect = (RectTransform)Transform;
            if (RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, eventData.Position, null, out var world))
            {
                Knob!.Position = world;
            }

            var local = Knob!.LocalPosition;
            if (local.Length() > Radius)
            {
                Knob.LocalPosition = Vector3.Normalize(local) * Radius;
            }

            Deflection = new Vector2(Knob.LocalPosition.X, Knob.LocalPosition.Y) / Radius;
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            // The base's world position is its pivot, here its centre, so the knob returns to an
            // anchored position of zero.
            Deflection = Vector2.Zero;
            Knob!.Position = Transform.Position;
        }
    }

    [Fact]
    public void DraggedKnob_FollowsTheFingerInCanvasUnitsAndStopsAtItsRadius()
    {
        using var ui = new UiFixture(960, 540); // half scale: 1 canvas unit = 0.5 px
        var stickImage = ui.Image("Base", 0, 0, 300, 300);
        stickImage.RectTransform.Pivot = new Vector2(0.5f); // the knob's offset is measured from the base's centre
        stickImage.RectTransform.AnchoredPosition = new Vector2(250, 250);
        var knob = ui.Image("Knob", 0, 0, 80, 80, stickImage.Transform);
        var knobRt = knob.RectTransform;
        knobRt.AnchorMin = knobRt.AnchorMax = knobRt.Pivot = new Vector2(0.5f);
        knobRt.AnchoredPosition = Vector2.Zero;
        // Lets the press land on the base, which carries Stick.
        knob.RaycastTarget = false;
        var stick = stickImage.SceneObject.AddComponent<Stick>();
        stick.Knob = knobRt;
        // Taken before the drag, since the knob's own rectangle moves with the finger.
        var centre = knobRt.GetScreenRect().Center; // (125, 125) px

        ui.Down(0, centre.X, centre.Y);
        ui.Move(0, centre.X + 10, centre.Y);       // 20 canvas units right: past the 10 px threshold
        // 10 px are 20 units at half scale, and 20 / 50 gives 0.4.
        Assert.Equal(new Vector2(0.4f, 0f), stick.Deflection);
        Assert.Equal(new Vector2(20f, 0f), knobRt.AnchoredPosition);
        Assert.Equal(centre.X + 10, knobRt.GetScreenRect().Center.X, 3);

        ui.Move(0, centre.X, centre.Y + 100);      // 200 units up: held at the radius
        Assert.Equal(0f, stick.Deflection.X, 4);
        Assert.Equal(1f, stick.Deflection.Y, 4);
        // The radius of 50 units is 25 px on this screen.
        Assert.Equal(centre.Y + 25, knobRt.GetScreenRect().Center.Y, 3);

        ui.Up(0);
        Assert.Equal(Vector2.Zero, stick.Deflection);
        Assert.Equal(Vector2.Zero, knobRt.AnchoredPosition);
    }
}
