using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// The moment between touching the flag and the victory card: the level is already frozen; sparkles burst at the
/// flag, the fanfare plays and the camera glides to a view of the flag (pulled in front of any wall between the
/// flag and where it wants to be), then the card shows. It runs on the real clock, since the level's is stopped.
/// The pause key waits until the card is up. With the calm setting the camera stays where it is: no glide.
/// </summary>
public sealed class VictoryMoment : Behaviour
{
    /// <summary>Seconds from the touch to the card.</summary>
    public float Length = 1.3f;

    /// <summary>Seconds the camera takes to reach its view of the flag.</summary>
    public float Glide = 0.9f;

    /// <summary>The play camera, switched off while this one moves the view.</summary>
    public ZhuCamera? Follow;

    private SceneObject? _card;
    private Vector3 _look;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private Vector3 _toPosition;
    private float _age;
    private Button? _pause;
    private bool _still;

    /// <summary>Whether the moment is under way (the card not up yet).</summary>
    public bool Running => _card is not null;

    /// <summary>Where the camera ends up, once the moment has begun.</summary>
    public Vector3 CameraTarget => _toPosition;

    /// <summary>
    /// Plays the moment at the flag and then shows the card; with no moment in the world (or effects off) the
    /// card shows at once.
    /// </summary>
    public static void Begin(World world, Vector3 flag, SceneObject? card)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!DecorSettings.Of(world).Effects || world.FindObjectOfType<VictoryMoment>() is not { } moment)
        {
            EffectsPlayer.Play(world, SoundEffect.Victory);
            card?.SetActive(true);
            return;
        }

        moment.Play(flag, card);
    }

    private void Play(Vector3 flag, SceneObject? card)
    {
        if (Running)
        {
            return;
        }

        _card = card;
        _age = 0f;
        EffectsPlayer.Play(TheWorld, SoundEffect.Victory);
        Puff.At(TheWorld, flag + new Vector3(0f, 1.6f, 0f), Puff.Sparkles);
        Puff.At(TheWorld, flag + new Vector3(0f, 0.3f, 0f), Puff.Sparkles with { Count = 14, Up = 0.6f }, seed: 2);

        _pause = TheWorld.FindObjectOfType<PauseShortcut>()?.Pause;
        if (_pause is { IsDestroyed: false })
        {
            _pause.Interactable = false;
        }

        _look = flag + new Vector3(0f, 1.2f, 0f);
        var camera = Camera.Main(TheWorld)?.Transform;
        _still = AccessSettings.Of(TheWorld).Calm;
        if (camera is null || _still)
        {
            // Calm, the view stays where the play camera has it; with no camera there is nothing to move.
            _still = true;
            _toPosition = camera?.Position ?? _look;
            return;
        }

        if (Follow is { IsDestroyed: false } follow)
        {
            follow.Enabled = false;
        }

        _fromPosition = camera.Position;
        _fromRotation = camera.Rotation;
        _toPosition = ViewOf(_look, _fromPosition);
    }

    /// <summary>
    /// Where to look at the flag from: on the camera's side of it, a little nearer and higher, brought in front of
    /// anything solid between the flag and there (never inside a wall).
    /// </summary>
    public static Vector3 ViewOf(Vector3 look, Vector3 camera)
    {
        var away = camera - look;
        away.Y = 0f;
        away = away.LengthSquared() < 1e-4f ? new Vector3(0f, 0f, -1f) : Vector3.Normalize(away);
        var wanted = look + (away * 4.8f) + new Vector3(0f, 1.9f, 0f);
        var toward = wanted - look;
        var length = toward.Length();
        var direction = toward / length;
        var nearest = length;
        foreach (var hit in Physics.RaycastAll(look, direction, length))
        {
            // The player standing at the flag and scenery that never pushes the camera do not count.
            var o = hit.SceneObject;
            if (hit.Distance < nearest && !o.CompareTag(PlayTemplate.PlayerTag) && !o.CompareTag(ZhuCamera.NoBlockTag))
            {
                nearest = hit.Distance;
            }
        }

        // Stop short of what is in the way, on the flag's side of it.
        return nearest < length ? look + (direction * Math.Max(0.5f, nearest - 0.35f)) : wanted;
    }

    protected override void LateUpdate()
    {
        if (_card is null)
        {
            return;
        }

        _age += Time.UnscaledDeltaTime;
        if (!_still && Camera.Main(TheWorld)?.Transform is { } camera)
        {
            var k = Mathf.SmoothStep(0f, 1f, Math.Min(1f, _age / Glide));
            camera.Position = Vector3.Lerp(_fromPosition, _toPosition, k);
            camera.LookAt(_look);
            camera.Rotation = Quaternion.Slerp(_fromRotation, camera.Rotation, k);
        }

        if (_age >= Length)
        {
            var card = _card;
            _card = null;
            if (_pause is { IsDestroyed: false })
            {
                _pause.Interactable = true;
            }

            card.SetActive(true);
        }
    }
}
