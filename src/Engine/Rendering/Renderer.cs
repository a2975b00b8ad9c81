namespace QiaoKuai.Engine.Rendering;

/// <summary>Something drawn in the 3D view with one material per sub-mesh.</summary>
public abstract class Renderer : Component
{
    private List<Material> _materials = [];
    private Material? _instance;

    public bool Enabled { get; set; } = true;

    /// <summary>Throws a round shadow from the directional light (a blob shadow needs <see cref="BlobShadow"/>).</summary>
    public bool CastShadow { get; set; } = true;

    public bool ReceiveShadow { get; set; } = true;

    /// <summary>
    /// The sun's shadow map takes the faces turned away from it, which suits closed meshes; an open one (a
    /// flag, a leaf, a single quad) sets this so both its faces throw a shadow.
    /// </summary>
    public bool TwoSidedShadow { get; set; }

    /// <summary>
    /// See-through sub-meshes throw no sun shadow unless this is set (a translucent figure that should still
    /// stand on the ground); what is see-through but not there (glows, rings, flashes) leaves it off.
    /// </summary>
    public bool ShadowWhenTransparent { get; set; }

    /// <summary>One shared material per sub-mesh; a clone of the object gets a new list holding the same materials.</summary>
    public List<Material> Materials
    {
        get => _materials;
        set
        {
            _materials = value ?? [];
            _instance = null;
        }
    }

    /// <summary>The first material (shared with every object that uses it); setting it leaves that one material.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set
        {
            _materials = value is null ? [] : [value];
            _instance = null;
        }
    }

    /// <summary>
    /// This renderer's own copy of its first material, made on first use so that changing it changes this
    /// object alone; <c>SharedMaterial</c> stays the one every renderer using it sees.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_materials.Count == 0)
            {
                return null;
            }

            if (!ReferenceEquals(_instance, _materials[0]))
            {
                _instance = new Material(_materials[0]) { Name = _materials[0].Name + " (Instance)" };
                _materials[0] = _instance;
            }

            return _instance;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Enabled, on an active object, not destroyed.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    protected internal override void CopyFrom(Component source, CloneContext context)
    {
        base.CopyFrom(source, context);
        var from = (Renderer)source;
        Enabled = from.Enabled;
        CastShadow = from.CastShadow;
        ReceiveShadow = from.ReceiveShadow;
        TwoSidedShadow = from.TwoSidedShadow;
        ShadowWhenTransparent = from.ShadowWhenTransparent;
        // A new list, the same shared materials; an instanced material stays this copy's as well.
        Materials = [.. from._materials];
        _instance = from._instance;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => SceneObject.GetComponent<MeshFilter>()?.Mesh;

    /// <summary>The mesh's local box carried through the object's transform; a point at the object without a mesh.</summary>
    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            return mesh is null
                ? new Bounds(Transform.Position, System.Numerics.Vector3.Zero)
                : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
