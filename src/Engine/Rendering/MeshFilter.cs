namespace QiaoKuai.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws; the mesh is a shared asset.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>The same mesh: there is no per-object copy, edit a <see cref="Rendering.Mesh(Rendering.Mesh)"/> copy to change one object.</summary>
    public Mesh? SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }
}
