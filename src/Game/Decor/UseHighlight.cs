using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// Shows what the use key would act on: while the player's interaction has something at hand, a glowing ring
/// pulses round it (the switch whose handle is at hand, or the loose handle) and a little arrow bobs above it.
/// </summary>
public sealed class UseHighlight : Behaviour
{
    public const string ObjectName = "GaoLiang";

    /// <summary>The player's interaction, whose object at hand this follows.</summary>
    public ChuFaShiJian? Interaction;

    /// <summary>The ring and arrow, hidden while nothing is at hand.</summary>
    public SceneObject? Marker;

    /// <summary>What the marker stands on now, or null.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>Builds the marker (hidden) under a parent, for a play copy to carry.</summary>
    public static SceneObject BuildMarker(Transform parent)
    {
        var marker = new SceneObject(ObjectName) { Tag = "BuBeiDang" };
        marker.Transform.SetParent(parent, keepWorld: false);
        var glow = new Material(new Color(1f, 0.85f, 0.2f, 0.55f), ShaderNames.UnlitPrefix) { Name = "Highlight" };
        Part(marker, "Quan", MeshFactory.Cylinder(0.95f, 0.03f, 28), new Vector3(0f, 0.03f, 0f), glow);
        Part(marker, "Jian", MeshFactory.Box(new Vector3(0.22f, 0.22f, 0.22f), Vector3.Zero), new Vector3(0f, 1.9f, 0f), glow)
            .Transform.LocalEulerAngles = new Vector3(45f, 0f, 45f);
        marker.SetActive(false);
        return marker;
    }

    protected override void LateUpdate()
    {
        if (Marker is not { IsDestroyed: false } marker)
        {
            return;
        }

        Target = AtHand();
        if (Target is null || !DecorSettings.Of(TheWorld).Effects)
        {
            if (marker.ActiveSelf)
            {
                marker.SetActive(false);
            }

            return;
        }

        if (!marker.ActiveSelf)
        {
            marker.SetActive(true);
        }

        var t = (float)Time.UnscaledTime;
        marker.Transform.Position = Target.Transform.Position;
        marker.Transform.Rotation = Quaternion.Identity;
        var pulse = 1f + (0.12f * MathF.Sin(t * 6f));
        marker.Transform.LocalScale = new Vector3(pulse, 1f, pulse);
        if (marker.Transform.Find("Jian") is { } arrow)
        {
            arrow.LocalPosition = new Vector3(0f, 1.9f + (0.15f * MathF.Sin(t * 4f)), 0f);
            arrow.Rotate(new Vector3(0f, 90f * Time.UnscaledDeltaTime, 0f), Space.World);
        }
    }

    // The switch's seat for its handle (shown or still missing), the loose handle itself.
    private SceneObject? AtHand()
    {
        if (Interaction is not { IsDestroyed: false } interaction || !interaction.GanTanHaoZHuangTai()
            || interaction.ChuFaWuTi is not { IsDestroyed: false } thing)
        {
            return null;
        }

        return Class_Piass.DuiBiString(thing.Name, KaiGuanShiJian.HandleName) ? thing.Transform.Parent?.SceneObject : thing;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadow = false;
        return o;
    }
}
