using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Decor;

/// 合并网格与材质 — merges the static scenery below its object into meshes that all draw with one atlas material.
// Hooks: the frame after Start merges (so the first frame of the menu is not held up by it), or, with
// WaitForLevel, the first frame after the level is built (a level's scenery is built over many frames after the
// play copy starts). The merge goes cell by cell so that a cell out of view is
// still skipped; each flat colour becomes a small swatch in the atlas. Sources keep their objects and colliders
// and only stop drawing, so the player walks on them as before.
public class CombineMeshAndMaterials : Behaviour
{
    /// <summary>Width of a merge cell in world units: smaller cells cull finer but draw more often.</summary>
    public float CellSize = 16f;

    /// <summary>Merge once the level builder has finished, not at start (the play template's builder).</summary>
    public bool WaitForLevel;

    private bool _done;
    private int _startFrame;

    /// <summary>What the merge made, once it has run.</summary>
    public CellMerger.Result? Result { get; private set; }

    protected override void Start() => _startFrame = TheWorld.Time.FrameCount;

    protected override void Update()
    {
        if (_done)
        {
            return;
        }

        var due = WaitForLevel
            ? TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>() is { ChushiHua_bool: true }
            : TheWorld.Time.FrameCount > _startFrame;
        if (due)
        {
            Merge();
        }
    }

    /// <summary>Merges now; a later call merges only what was not merged before.</summary>
    public void Merge()
    {
        _done = true;
        if (!DecorSettings.Of(TheWorld).MergeScenery)
        {
            return;
        }

        var root = SceneObject;
        var candidates = new List<MeshRenderer>();
        Result = CellMerger.Merge(root, CellSize, renderer =>
        {
            if (renderer.SceneObject.GetComponent<MergedSource>() is null && StaticScenery.IsStatic(renderer, root))
            {
                candidates.Add(renderer);
                return true;
            }

            return false;
        });

        // The merger switches off what it took; those are marked so view culling does not switch them back on.
        foreach (var renderer in candidates)
        {
            if (!renderer.Enabled)
            {
                renderer.SceneObject.AddComponent<MergedSource>();
            }
        }
    }
}
