using System.Collections;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Control;

/// 遮罩 — view culling: once the level is built, switches each scenery renderer on only while it is in the main camera's view.
// Collection takes one direct child per frame (grandchildren are not visited), then the test runs every frame.
public class ZheZao : Behaviour
{
    private ShuJuCuLi? Sj;

    /// <summary>The renderers under control; any set up in the scene come first.</summary>
    public List<Renderer> anObjCollider = [];

    /// <summary>The task may start: cleared once it has.</summary>
    public bool b = true;

    protected override void Start() => Sj = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();

    protected override void Update()
    {
        if (Sj is { ChushiHua_bool: true } && b)
        {
            b = false;
            StartTask(ZheZaoXC(), nameof(ZheZaoXC));
        }
    }

    /// <summary>Starts another collection: its renderers are appended to the same list again.</summary>
    public void QiDong() => StartTask(ZheZaoXC(), nameof(ZheZaoXC));

    private IEnumerator ZheZaoXC()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<Renderer>() is { } renderer)
            {
                anObjCollider.Add(renderer);
            }

            yield return null;
        }

        while (true)
        {
            Cull();
            yield return null;
        }
    }

    private void Cull()
    {
        if (Camera.Main(TheWorld) is not { } camera)
        {
            return;
        }

        var planes = GeometryUtility.CalculateFrustumPlanes(camera);
        foreach (var renderer in anObjCollider)
        {
            // A renderer a merge has taken over stays off: its merged cell draws it.
            if (renderer.IsDestroyed || renderer.SceneObject.GetComponent<MergedSource>() is not null)
            {
                continue;
            }

            var visible = GeometryUtility.TestPlanesAABB(planes, renderer.Bounds);
            if (visible != renderer.Enabled)
            {
                renderer.Enabled = visible;
            }
        }
    }
}
