/*
 * Checks that ZheZao gathers its children's renderers one child a frame once the level counts as
 * built, then switches each gathered renderer on or off by whether the camera can see it. The
 * hand-made tests place blocks in a CullWorld, set State.ChushiHua_bool to let gathering begin,
 * and tick before reading Enabled. The last test enters a real level through ScreensWorld and
 * waits for its builder's scenery instead.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

public class CullingTests
{
    /// <summary>A camera at the origin looking along +z and a culling parent whose children are given.</summary>
    private sealed class CullWorld : IDisposable
    {
        private readonly PlayStateWorld _state = new();

        public CullWorld(params Vector3?[] children)
        {
            // Blocks stand at most 20 units away, so the far clip of 100 decides no result here:
            // positive z is in view, negative z is behind.
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>().FarClip = 100f;
            World.Spawn(camera);
            Scenery = new SceneObject("JingWu");
            foreach (var at in children)
            {
                // A null entry becomes an object without a renderer that still takes up a child
                // index, so gathering has something to pass over.
                var child = at is { } position ? ModelTemplates.Block("Kuai", Vector3.One, Vector3.Zero, Color.White) : new SceneObject("Kong");
                child.Transform.SetParent(Scenery.Transform, keepWorld: false);
                child.Transform.LocalPosition = at ?? Vector3.Zero;
            }

            Culling = Scenery.AddComponent<ZheZao>();
            World.Spawn(Scenery);
        }

        public World World => _state.World;

        public ShuJuCuLi State => _state.State!;

        public SceneObject Scenery { get; }

        public ZheZao Culling { get; }

        public MeshRenderer RendererOf(int child) => Scenery.Transform.GetChild(child).SceneObject.GetComponent<MeshRenderer>()!;

        public void Tick(int n = 1) => _state.Tick(n);

        public void Dispose() => _state.Dispose();
    }

    [Fact]
    public void Culling_WaitsForTheLevelToBeBuilt()
    {
        using var fx = new CullWorld(new Vector3(0f, 0f, -10f));
        // Five frames are more than one child needs, so an empty list shows that the unset flag
        // holds gathering back. The block behind the camera therefore stays on.
        fx.Tick(5);

        Assert.Empty(fx.Culling.anObjCollider);
        Assert.True(fx.RendererOf(0).Enabled);
        Assert.True(fx.Culling.b);
    }

    [Fact]
    public void Collection_TakesOneChildAFrame_AndSkipsChildrenWithoutARenderer()
    {
        using var fx = new CullWorld(new Vector3(0f, 0f, 5f), null, new Vector3(0f, 0f, 8f));
        fx.State.ChushiHua_bool = true;

        var counts = new List<int>();
        for (var k = 0; k < 4; k++)
        {
            fx.Tick();
            counts.Add(fx.Culling.anObjCollider.Count);
        }

        // Frame 1 takes the block at z = 5, frame 2 spends itself on the empty child, frame 3
        // takes the block at z = 8, and frame 4 finds nothing left.
        Assert.Equal([1, 1, 2, 2], counts);
        Assert.False(fx.Culling.b);
    }

    [Fact]
    public void Renderer_OutOfView_IsSwitchedOff_AndBackOnWhenItReturns()
    {
        using var fx = new CullWorld(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, -10f));
        fx.State.ChushiHua_bool = true;
        fx.Tick(4);
        Assert.True(fx.RendererOf(0).Enabled);
        Assert.False(fx.RendererOf(1).Enabled);

        // Gathering is over, so one tick is enough. Block 1 coming back on proves that a renderer
        // already switched off is still tested.
        fx.RendererOf(0).Transform.Position = new Vector3(0f, 0f, -20f);
        fx.RendererOf(1).Transform.Position = new Vector3(0f, 0f, 20f);
        fx.Tick();

        Assert.False(fx.RendererOf(0).Enabled);
        Assert.True(fx.RendererOf(1).Enabled);
    }

    [Fact]
    public void Renderer_CrossingTheEdgeOfTheView_CountsAsVisible()
    {
        using var fx = new CullWorld(new Vector3(0f, 0f, 0f));
        fx.State.ChushiHua_bool = true;
        fx.Tick(3);

        // The camera sits inside this block; its far side lies in view.
        Assert.True(fx.RendererOf(0).Enabled);
    }

    [Fact]
    public void PlayTemplate_CullsTheBuildersScenery()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(1);
        fx.UntilBuilt();
        var culling = fx.Builder.GetComponent<ZheZao>()!;
        // One frame for each child, plus two to spare.
        fx.Tick(fx.Builder.Transform.ChildCount + 2);

        Assert.NotEmpty(culling.anObjCollider);
        Assert.Contains(culling.anObjCollider, r => r.Enabled);
    }
}
