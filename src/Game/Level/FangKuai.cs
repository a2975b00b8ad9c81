using System.Numerics;
using QiaoKuai.Engine;

namespace QiaoKuai.Game.Level;

/// 方块 — the identity and pose of one level object: world pose, local scale, name, own active flag, tag.
public class FangKuai
{
    public readonly Vector3 position;
    public readonly Quaternion rotation;
    public readonly Vector3 localScale;
    public readonly string name;
    public readonly bool setActive;
    public readonly string tag;

    /// <summary>Stores the name without a numbered suffix: "Cube (3)" is kept as "Cube".</summary>
    public FangKuai(Vector3 position, Quaternion rotation, Vector3 localScale, string name, bool setActive, string tag)
    {
        this.position = position;
        this.rotation = rotation;
        this.localScale = localScale;
        this.name = Normalise(name);
        this.setActive = setActive;
        this.tag = tag ?? "";
    }

    public Vector3 Position => position;

    public Quaternion Rotation => rotation;

    public Vector3 LocalScale => localScale;

    public string Name => name;

    public bool SetActive => setActive;

    public string Tag => tag;

    /// <summary>The record of a scene object as a level file keeps it: world position and rotation, local scale, own flag.</summary>
    public static FangKuai Of(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return new FangKuai(o.Transform.Position, o.Transform.Rotation, o.Transform.LocalScale, o.Name, o.ActiveSelf, o.Tag);
    }

    /// <summary>Cuts the name before its first " (" (the authoring tool's duplicate numbering); other names stay.</summary>
    public static string Normalise(string? name)
    {
        if (name is null)
        {
            return "";
        }

        var cut = name.IndexOf(" (", StringComparison.Ordinal);
        return cut >= 0 ? name[..cut] : name;
    }

    public override string ToString() => $"{name} [{tag}] {(setActive ? "on" : "off")} at {position}";
}
