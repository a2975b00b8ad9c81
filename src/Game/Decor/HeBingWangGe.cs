using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Decor;

/// 合并网格 — merges the meshes below its object, once at start, into one mesh with one sub-mesh per material.
// Hooks: Start merges; nothing runs after. The merged vertices are carried into this object's own space, so the
// result lines up wherever the group stands. Children that are solid stay switched on with their renderers off,
// so the player still stands on them; the rest are switched off. Anything that moves or switches is left alone.
public class HeBingWangGe : Behaviour
{
    /// <summary>The distinct materials of the merge, in first-seen order: the merged renderer's material list.</summary>
    public List<Material> mats = [];

    /// <summary>How many source renderers the merge took.</summary>
    public int Merged { get; private set; }

    protected override void Start() => Merge();

    /// <summary>Merges now (Start does it once); a second call merges what has been added since.</summary>
    public void Merge()
    {
        var root = SceneObject;
        var toLocal = Transform.WorldToLocalMatrix;
        var groups = new List<List<(Mesh, Matrix4x4, int)>>();
        var taken = new List<MeshRenderer>();
        mats = [];
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.SceneObject == root || !renderer.IsVisible || renderer.Mesh is not { VertexCount: > 0 } mesh
                || renderer.SceneObject.GetComponent<MergedSource>() is not null || !StaticScenery.IsStatic(renderer, root))
            {
                continue;
            }

            var matrix = renderer.Transform.LocalToWorldMatrix * toLocal;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = MaterialOf(renderer, s);
                var index = mats.FindIndex(m => SameLook(m, material));
                if (index < 0)
                {
                    index = mats.Count;
                    mats.Add(material);
                    groups.Add([]);
                }

                groups[index].Add((mesh, matrix, s));
            }

            taken.Add(renderer);
        }

        // One sub-mesh per material: each draws its own triangles in its own colour.
        var perMaterial = groups.Select(g => (MeshCombiner.Combine(g), Matrix4x4.Identity, 0)).ToList();
        var merged = perMaterial.Count == 0 ? new Mesh() : MeshCombiner.Combine(perMaterial, mergeSubMeshes: false);
        merged.Name = root.Name + " (merged)";
        var filter = root.GetComponent<MeshFilter>() ?? root.AddComponent<MeshFilter>();
        filter.Mesh = merged;
        var own = root.GetComponent<MeshRenderer>() ?? root.AddComponent<MeshRenderer>();
        own.Materials = [.. mats];

        foreach (var renderer in taken)
        {
            renderer.Enabled = false;
            renderer.SceneObject.AddComponent<MergedSource>();
        }

        Merged = taken.Count;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            // Only a child wholly drawn by the merge goes: one that still draws something, moves or is solid stays.
            if (!StaticScenery.HasSolid(child) && child.GetComponentsInChildren<Renderer>().All(r => !r.Enabled) && !HasBehaviour(child))
            {
                child.SetActive(false);
            }
        }
    }

    private static bool HasBehaviour(SceneObject o) => o.GetComponentsInChildren<Behaviour>(includeInactive: true).Count > 0;

    private static Material MaterialOf(MeshRenderer renderer, int subMesh)
    {
        var list = renderer.Materials;
        return list.Count == 0 ? new Material(Color.White) : list[Math.Min(subMesh, list.Count - 1)];
    }

    // The same material, or one with the same name that also looks the same: unnamed materials of other colours
    // are never taken for one another.
    private static bool SameLook(Material a, Material b) =>
        ReferenceEquals(a, b)
        || (!string.IsNullOrEmpty(a.Name) && a.Name == b.Name && a.Shader == b.Shader && a.Color == b.Color
            && ReferenceEquals(a.MainTexture, b.MainTexture));
}
