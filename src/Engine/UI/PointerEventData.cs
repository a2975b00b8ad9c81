using System.Numerics;

namespace QiaoKuai.Engine.UI;

/// <summary>One pointer (a finger, the mouse, or a key pressing a button) as the event system tracks it.</summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>The finger id; key presses use <see cref="EventSystem.KeyPointerId"/> and below.</summary>
    public int PointerId { get; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel steps of a scroll event; y positive away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The graphic under the pointer this frame, if any.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object the pointer is over (the hit graphic's object).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that received the press (its down handler, or else its click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that was hit when the pointer went down, whether or not it handles anything.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Still a click when released: cleared once a drag takes the pointer.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Every object the pointer is inside (the entered object and its ancestors).</summary>
    public IReadOnlyList<SceneObject> Hovered => HoveredList;

    internal List<SceneObject> HoveredList { get; } = [];

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public bool IsFromKey => PointerId <= EventSystem.KeyPointerId;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} (press {PointerPress?.Name ?? "-"}, drag {PointerDrag?.Name ?? "-"}{(IsDragging ? ", dragging" : "")})";
}
