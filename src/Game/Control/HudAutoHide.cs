using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Control;

/// <summary>
/// The touch controls step out of the way of a keyboard or pad player: any key, pad button or stick fades them
/// out, and the first touch or click on them brings them back. Faded, they still take presses and keys, so a tap
/// where a button is works at once and the keys press the buttons they belong to.
/// </summary>
public class HudAutoHide : Behaviour
{
    /// <summary>The fade's speed, in alpha per second.</summary>
    public const float FadePerSecond = 4f;

    private CanvasGroup? _group;
    private bool _hidden;

    /// <summary>The controls are faded out (or fading).</summary>
    public bool Hidden => _hidden;

    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void Update()
    {
        var events = TheWorld.GetSystem<EventSystem>();
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase == Engine.Input.TouchPhase.Began && events?.Raycast(touch.Position) is { } hit && hit.Transform.IsChildOf(Transform))
            {
                _hidden = false;
            }
        }

        if (!Input.GameInputBlocked && Input.AnyKeyOrPad)
        {
            _hidden = true;
        }

        if (_group is not null)
        {
            var target = _hidden ? 0f : 1f;
            var step = FadePerSecond * Time.UnscaledDeltaTime;
            _group.Alpha = MathF.Abs(_group.Alpha - target) <= step ? target : _group.Alpha + (MathF.Sign(target - _group.Alpha) * step);
        }
    }
}
