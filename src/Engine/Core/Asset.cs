namespace QiaoKuai.Engine;

/// <summary>Shared data (meshes, materials, sprites, clips): cloning an object tree shares these, never copies them.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    public override string ToString() => $"{GetType().Name} {Name}";
}
