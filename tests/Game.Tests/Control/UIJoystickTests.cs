/*
 * Drives the on-screen joystick with scripted touches and checks the deflection it writes into the
 * player's controller. Setup builds a canvas, base and knob by hand, with screen pixels equal to
 * canvas units, so a touch offset in the script is also the knob's offset. A touch passes from the
 * base image to UIJoystick, which moves the knob, derives position from it and copies that to the
 * controller's h and v.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;

namespace QiaoKuai.Game.Tests.Control;

public class UIJoystickTests
{
    // The base's centre on the screen; the canvas is one unit per pixel.
    private const float X = 200f;
    private const float Y = 200f;

    private static (ControlWorld Fx, UIJoystick Stick, ThirdPersonUserControl Control) Setup(float radius = 50f)
    {
        var fx = new ControlWorld(joystickScheme: true);
        fx.SpawnMainCamera(0f);
        var control = fx.SpawnPlayer(Vector3.Zero).GetComponent<ThirdPersonUserControl>()!;

        var canvas = new SceneObject("HUD", new RectTransform());
        var c = canvas.AddComponent<Canvas>();
        // Constant pixel size keeps one unit per pixel at any screen size; scaling would break the
        // link between touch coordinates and the radius.
        c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        fx.World.Spawn(canvas);
        var stickObject = new SceneObject("Joystick", new RectTransform());
        var rect = (RectTransform)stickObject.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(200f, 200f);
        rect.AnchoredPosition = new Vector2(X, Y);
        // The image gives the base something for touches to hit. The knob lies on top of it and
        // opts out of raycasts below, so a touch at the centre still reaches the object that
        // carries the joystick.
        stickObject.AddComponent<Image>();
        fx.World.Spawn(stickObject, canvas.Transform);
        var knob = new SceneObject("Knob", new RectTransform());
        ((RectTransform)knob.Transform).SizeDelta = new Vector2(60f, 60f);
        knob.AddComponent<Image>().RaycastTarget = false;
        fx.World.Spawn(knob, stickObject.Transform);

        var stick = stickObject.AddComponent<UIJoystick>();
        // The knob and radius are set before any frame runs, so the joystick never ticks without
        // them here.
        stick.target = knob.Transform;
        stick.radius = radius;
        return (fx, stick, control);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(25f, 0f, 0.5f, 0f)]
    [InlineData(0f, -40f, 0f, -0.8f)]
    // Past the radius the knob stops at the rim: length 1 in the drag's direction.
    [InlineData(120f, 0f, 1f, 0f)]
    [InlineData(-90f, 120f, -0.6f, 0.8f)]
    public void Drag_GivesTheKnobOffsetOverTheRadius_ClampedToTheRim(float dx, float dy, float x, float y)
    {
        var (fx, stick, control) = Setup();
        using var _ = fx;
        // With a radius of 50, a 25 pixel drag gives 0.5. A drag of (−90, 120) is 150 long, so it
        // is cut to the rim and leaves the direction (−0.6, 0.8).
        fx.Play($"0 touch down 0 {X} {Y}\n0.05 touch move 0 {X + (dx / 2)} {Y + (dy / 2)}\n0.1 touch move 0 {X + dx} {Y + dy}");

        fx.Tick(10);

        AssertNear(new Vector2(x, y), stick.position);
        Assert.True(stick.target!.LocalPosition.Length() <= stick.radius + 1e-3f);
        // Written into the controller every frame.
        fx.Tick(1);
        Assert.Equal(x, control.h, 3);
        Assert.Equal(y, control.v, 3);
    }

    [Fact]
    public void Release_ZeroesTheDeflectionFromTheNextFrame_AndRecentresTheKnob()
    {
        var (fx, stick, control) = Setup();
        using var _ = fx;
        fx.Play($"0 touch down 0 {X} {Y}\n0.05 touch move 0 {X + 100} {Y}\n0.2 touch up 0");
        // These frames end before the finger lifts at 0.2 seconds, so the full deflection is seen
        // first and the zeros below are a real change.
        fx.Tick(8);
        Assert.Equal(1f, control.h, 3);

        fx.Tick(10);

        Assert.Equal(Vector2.Zero, stick.position);
        Assert.Equal(0f, control.h);
        Assert.Equal(0f, control.v);
        Assert.True(Vector3.Distance(stick.Transform.Position, stick.target!.Position) < 1e-3f);
        Assert.False(stick.isDragging);
    }

    [Fact]
    public void SmallWobble_UnderTheDragThreshold_LeavesTheStickAtRest()
    {
        var (fx, stick, control) = Setup();
        using var _ = fx;
        // The finger moves about 6.7 pixels. Counted as a drag, 6 / 50 would already give an h of
        // 0.12.
        fx.Play($"0 touch down 0 {X} {Y}\n0.05 touch move 0 {X + 6} {Y + 3}");

        fx.Tick(10);

        Assert.Equal(Vector2.Zero, stick.position);
        Assert.Equal(0f, control.h);
    }

    [Theory]
    [InlineData(50f, 1f)]
    // The deflection factor (1 − r) / (2 − r) is 0 at a radius of 2 and a third at 0.5.
    [InlineData(2f, 0f)]
    [InlineData(0.5f, 1f / 3f)]
    public void FullDeflection_ScalesByTheRadiusFactor(float radius, float length)
    {
        var (fx, stick, _) = Setup(radius);
        using var __ = fx;
        // 80 pixels go past the rim at all three radii, so the knob is fully out and the radius
        // alone decides the length.
        fx.Play($"0 touch down 0 {X} {Y}\n0.05 touch move 0 {X + 80} {Y}");

        fx.Tick(8);

        Assert.Equal(length, stick.position.Length(), 3);
    }

    [Fact]
    public void ReplacedPlayer_IsFoundAgain_AndSteeredByTheStick()
    {
        var (fx, stick, control) = Setup();
        using var _ = fx;
        // The finger is never lifted, so the stick is still fully deflected when the player is
        // replaced.
        fx.Play($"0 touch down 0 {X} {Y}\n0.05 touch move 0 {X} {Y + 100}");
        fx.Tick(6);
        Assert.Equal(1f, control.v, 3);

        fx.World.Destroy(control.SceneObject);
        var fresh = fx.SpawnPlayer(new Vector3(3f, 0f, 0f)).GetComponent<ThirdPersonUserControl>()!;
        fx.Tick(3);

        // The destroyed player has to leave the list as the new one enters; a stale entry would
        // make this count two.
        Assert.Single(stick.Player);
        Assert.Same(fresh.SceneObject, stick.Player[0]);
        Assert.Equal(1f, fresh.v, 3);
    }
}
