using System.Numerics;

namespace QiaoKuai.Engine.Input;

/// <summary>
/// Plays mouse-wheel steps as a short two-finger pinch, so the camera's touch code zooms with the wheel
/// without a desktop special case. Fingers <see cref="FirstFingerId"/> and <see cref="SecondFingerId"/>
/// come down on either side of a centre point (Began), spread apart for positive steps or close for
/// negative ones over <see cref="MoveFrames"/> frames (Moved), then lift (Ended).
/// More steps during a pinch extend it. A negative spread per step reverses the direction.
/// </summary>
public sealed class WheelPinch
{
    public const int FirstFingerId = 10;
    public const int SecondFingerId = 11;

    /// <summary>A touch played by the wheel, not a finger: the UI leaves it to the camera.</summary>
    public static bool IsPinchFinger(int fingerId) => fingerId is FirstFingerId or SecondFingerId;

    private float _pendingSteps;
    private Vector2 _pendingCentre;
    private Vector2 _centre;
    private float _gap;
    private float _remaining;
    private int _framesLeft;

    /// <summary>
    /// The pinch the desktop and input scripts use: the play camera backs away when fingers spread, so
    /// wheel up (toward the screen, "zoom in" to desktop players) closes them and brings the camera closer.
    /// </summary>
    public static WheelPinch ForZoom() => new(spreadPerStep: -90f);

    public WheelPinch(float spreadPerStep = 60f, int moveFrames = 4, float startGap = 240f, float minGap = 20f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(moveFrames, 1);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(minGap);
        ArgumentOutOfRangeException.ThrowIfLessThan(startGap, minGap);
        SpreadPerStep = spreadPerStep;
        MoveFrames = moveFrames;
        StartGap = startGap;
        MinGap = minGap;
    }

    /// <summary>Pixels the finger distance changes per wheel step.</summary>
    public float SpreadPerStep { get; }

    public int MoveFrames { get; }

    /// <summary>Finger distance when a pinch starts, in pixels.</summary>
    public float StartGap { get; }

    /// <summary>The fingers never come closer than this.</summary>
    public float MinGap { get; }

    /// <summary>True while the two fingers are down.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Queues wheel steps (positive away from the user); the pinch plays from the next <see cref="Sample"/>.</summary>
    public void AddSteps(float steps, Vector2 centre)
    {
        if (steps == 0 || !float.IsFinite(steps))
        {
            return;
        }

        _pendingSteps += steps;
        _pendingCentre = centre;
    }

    /// <summary>Advances the pinch by one frame and writes its two contacts.</summary>
    public void Sample(RawInput into)
    {
        if (!IsActive)
        {
            if (_pendingSteps == 0)
            {
                return;
            }

            _remaining = _pendingSteps * SpreadPerStep;
            _pendingSteps = 0;
            _framesLeft = MoveFrames;
            _centre = _pendingCentre;
            // Start wide enough that a closing pinch has room to close by its whole amount.
            _gap = Math.Max(StartGap, MinGap - Math.Min(0, _remaining));
            IsActive = true;
            var (a, b) = Fingers();
            into.ContactDown(FirstFingerId, a);
            into.ContactDown(SecondFingerId, b);
            Write(into);
            return;
        }

        if (_pendingSteps != 0)
        {
            _remaining += _pendingSteps * SpreadPerStep;
            _pendingSteps = 0;
            _framesLeft = MoveFrames;
        }

        if (_framesLeft > 0)
        {
            var step = _remaining / _framesLeft;
            var next = Math.Max(MinGap, _gap + step);
            _remaining -= step;
            _gap = next;
            _framesLeft--;
            Write(into);
            return;
        }

        var (p, q) = Fingers();
        into.ContactUp(FirstFingerId, p);
        into.ContactUp(SecondFingerId, q);
        IsActive = false;
    }

    private (Vector2 A, Vector2 B) Fingers()
    {
        var half = new Vector2(_gap / 2, 0);
        return (_centre - half, _centre + half);
    }

    private void Write(RawInput into)
    {
        var (a, b) = Fingers();
        into.Contacts[FirstFingerId] = a;
        into.Contacts[SecondFingerId] = b;
    }
}
