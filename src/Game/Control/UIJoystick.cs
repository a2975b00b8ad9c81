using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Control;

/// <summary>虚拟摇杆 — the on-screen joystick: a dragged knob on a base, written into every player's controller each frame.</summary>
public class UIJoystick : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Told when a drag begins; the game itself registers nothing.</summary>
    public UiEvent OnDragBegan = new();

    /// <summary>Told when a drag ends.</summary>
    public UiEvent OnDragEnded = new();

    /// <summary>The knob, a child of the base.</summary>
    public Transform? target;

    /// <summary>The knob's travel limit in the base's local units.</summary>
    public float radius = 50f;

    /// <summary>The deflection, inside the unit disc; zero while released.</summary>
    public Vector2 position;

    internal SceneObject[] Player = [];

    internal bool isDragging;

    internal RectTransform? thumb;

    protected override void Start()
    {
        GengXinPlayer();
        thumb = target as RectTransform;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        isDragging = true;
        OnDragBegan.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (target is null || Transform is not RectTransform baseRect)
        {
            return;
        }

        // Overlay canvases have no camera of the press.
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(baseRect, eventData.Position, null, out var world))
        {
            target.Position = world;
        }

        var offset = target.LocalPosition;
        if (offset.Length() > radius)
        {
            target.LocalPosition = Vector3.Normalize(offset) * radius;
        }

        var local = target.LocalPosition;
        position = new Vector2(local.X, local.Y) / radius * Mathf.Clamp01((1f - radius) / (2f - radius));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        position = Vector2.Zero;
        if (target is not null)
        {
            target.Position = Transform.Position;
        }

        isDragging = false;
        OnDragEnded.Invoke();
    }

    protected override void Update()
    {
        if (Player.Length == 0)
        {
            GengXinPlayer();
            return;
        }

        foreach (var p in Player)
        {
            if (p is { IsDestroyed: false } && p.GetComponent<ThirdPersonUserControl>() is { } control)
            {
                control.h = position.X;
                control.v = position.Y;
            }
            else if (p is null || p.IsDestroyed)
            {
                // The fresh list takes over next frame; this one is walked to its end.
                GengXinPlayer();
            }
        }
    }

    /// <summary>Fetches every object tagged "Player" again.</summary>
    public void GengXinPlayer() => Player = [.. TheWorld.FindAllWithTag(PlayerTemplate.PlayerTag)];
}
