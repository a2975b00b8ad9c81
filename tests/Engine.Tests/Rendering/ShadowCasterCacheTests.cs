/*
 * Drives a ShadowCasterCache through simulated frames and checks which casters are held in the
 * cached shadow map and how often that map is redrawn. Frames plays the renderer: it begins a
 * frame, observes or removes each caster, and on request joins them and reports the redraw. Each
 * caster is a name, a ShadowCasterState that must persist from frame to frame, and a function
 * giving its current pose and mesh, or null when it is hidden. Tests with a moving object tick the
 * World first, so that the cache sees the pose of that same frame.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

public class ShadowCasterCacheTests
{
    /// <summary>
    /// Frames a caster has to hold still before it may join the map. Frames hands it to the cache
    /// as SettleFrames, and the tests count their frames in terms of it.
    /// </summary>
    private const int Settle = 10;

    /// <summary>A behaviour the cache has never heard of that slides its object along x every frame.</summary>
    private sealed class Slider : Behaviour
    {
        public bool Moving { get; set; } = true;

        protected internal override void Update()
        {
            if (Moving)
            {
                Transform.Position += new Vector3(0.1f, 0f, 0f);
            }
        }
    }

    /// <summary>
    /// What the renderer does each frame, without a window: observe every caster, and when the cache asks, let the
    /// settled ones join and redraw. Counts redraws and what is drawn over the map.
    /// </summary>
    private sealed class Frames
    {
        public ShadowCasterCache Cache { get; } = new() { SettleFrames = Settle };

        public int Redraws { get; private set; }

        /// <summary>
        /// Emptied at the start of each frame, so after Run it describes the last frame alone.
        /// </summary>
        public HashSet<string> DrawnOver { get; } = [];

        public void Run(int frames, params (string Name, ShadowCasterState State, Func<(Matrix4x4 Model, Mesh Mesh)?> Now)[] casters)
        {
            for (var f = 0; f < frames; f++)
            {
                DrawnOver.Clear();
                Cache.BeginFrame();
                foreach (var (name, state, now) in casters)
                {
                    if (now() is not { } pose)
                    {
                        // A hidden caster has no pose to observe, so it is taken out explicitly.
                        // Without this its old shadow would stay in the map.
                        Cache.Leave(state);
                    }
                    else if (!Cache.Observe(state, pose.Model, pose.Mesh))
                    {
                        // Observe returned false, so the map does not hold this caster in its
                        // current state and its shadow has to be drawn on top this frame.
                        DrawnOver.Add(name);
                    }
                }

                // Asked after the whole loop, so that one redraw covers all the joins and
                // departures found in this frame.
                if (Cache.RedrawDue)
                {
                    foreach (var c in casters)
                    {
                        // Join is offered to each caster, settled or not, and the cache does the
                        // choosing: the sliding block goes through here too and still ends up
                        // uncached.
                        Cache.Join(c.State);
                    }

                    // Told after the joins, which closes the request. RedrawDue would otherwise
                    // have no sign that the map is up to date.
                    Cache.Redrawn();
                    Redraws++;
                }
            }
        }
    }

    /// <summary>
    /// Makes a caster whose matrix and mesh are the same on each call, with a fresh state of its
    /// own. Call it once per caster and reuse the result, since a new state would start settling
    /// from nothing.
    /// </summary>
    private static (string, ShadowCasterState, Func<(Matrix4x4, Mesh)?>) Fixed(string name, Mesh mesh, Vector3 at) =>
        (name, new ShadowCasterState(), () => (Matrix4x4.CreateTranslation(at), mesh));

    [Fact]
    public void StillCasters_JoinOnceSettled_AndThenCostNothing()
    {
        var mesh = MeshFactory.Cube();
        var frames = new Frames();
        var a = Fixed("a", mesh, Vector3.Zero);
        var b = Fixed("b", mesh, Vector3.UnitX);

        // Nine still frames are one short of the settle time, so both casters are still drawn over
        // the map.
        frames.Run(Settle - 1, a, b);
        Assert.Equal(["a", "b"], frames.DrawnOver.Order());

        // These two frames carry both casters past the threshold. The frame that redraws still
        // lists them as drawn over, because they were observed before they joined, so emptiness is
        // checked after the long run that follows.
        frames.Run(2, a, b);
        frames.Run(200, a, b);

        Assert.True(a.Item2.Cached && b.Item2.Cached);
        Assert.Empty(frames.DrawnOver);
        // Both settle in the same frame and share a single redraw, and the 200 quiet frames add
        // none.
        Assert.Equal(1, frames.Redraws);
    }

    [Fact]
    public void ObjectMovedByAnyBehaviour_CastsEveryFrame_AndNeverRedrawsTheMap()
    {
        using var world = new World();
        var block = RenderingFixture.Block(world, "Slid", Vector3.Zero);
        block.AddComponent<Slider>();
        var mesh = block.GetComponent<MeshFilter>()!.Mesh!;
        var frames = new Frames();
        // The matrix is read from the transform on each call, so the cache sees the movement
        // without being told about the Slider.
        var slid = ("slid", new ShadowCasterState(), (Func<(Matrix4x4, Mesh)?>)(() => (block.Transform.LocalToWorldMatrix, mesh)));
        var still = Fixed("still", MeshFactory.Cube(), new Vector3(5, 0, 0));

        for (var f = 0; f < 100; f++)
        {
            world.Tick(1f / 60f);
            frames.Run(1, slid, still);
            Assert.Contains("slid", frames.DrawnOver);
        }

        Assert.False(slid.Item2.Cached);
        Assert.True(still.Item2.Cached);
        // The one redraw comes from the still caster joining. The sliding one was never in the
        // map, so its movement gives no reason to redraw.
        Assert.Equal(1, frames.Redraws);
    }

    [Fact]
    public void CachedCasterThatMoves_LeavesAtOnce_AndWaitsLongerToComeBack()
    {
        using var world = new World();
        var block = RenderingFixture.Block(world, "Lift", Vector3.Zero);
        var slider = block.AddComponent<Slider>();
        slider.Moving = false;
        var mesh = block.GetComponent<MeshFilter>()!.Mesh!;
        var frames = new Frames();
        var lift = ("lift", new ShadowCasterState(), (Func<(Matrix4x4, Mesh)?>)(() => (block.Transform.LocalToWorldMatrix, mesh)));
        void Tick(int n)
        {
            for (var i = 0; i < n; i++)
            {
                world.Tick(1f / 60f);
                frames.Run(1, lift);
            }
        }

        Tick(Settle + 1);
        Assert.True(lift.Item2.Cached);

        slider.Moving = true;
        Tick(1);
        Assert.False(lift.Item2.Cached);
        Assert.Contains("lift", frames.DrawnOver);
        // The first redraw put the block into the map and the second takes it out again, in the
        // very frame it moved.
        Assert.Equal(2, frames.Redraws);

        // It paused again: a single settle is no longer enough, twice that is.
        slider.Moving = false;
        // Twelve still frames would have been enough the first time, but are short of the doubled
        // wait of 20. The next ten bring the total to 22.
        Tick(Settle + 2);
        Assert.False(lift.Item2.Cached);
        Tick(Settle);
        Assert.True(lift.Item2.Cached);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("mesh edited")]
    [InlineData("mesh swapped")]
    public void CachedCaster_ChangedWithoutMoving_LeavesTheMap(string change)
    {
        var mesh = MeshFactory.Cube();
        var other = MeshFactory.Cube();
        var current = mesh;
        var shown = true;
        var frames = new Frames();
        // The function reads shown and current when it is called, so the changes made in the
        // switch below reach the cache on the next frame.
        var piece = ("piece", new ShadowCasterState(), (Func<(Matrix4x4, Mesh)?>)(() => shown ? (Matrix4x4.Identity, current) : null));
        frames.Run(Settle + 1, piece);
        Assert.True(piece.Item2.Cached);

        switch (change)
        {
            case "hidden":
                shown = false;
                break;
            // The mesh reference and the matrix both stay the same here, so the cache has to
            // notice that the contents were edited.
            case "mesh edited":
                // Cloth: the same mesh, its vertices rewritten.
                mesh.Vertices = [.. mesh.Vertices.Select(v => v + Vector3.UnitY)];
                break;
            default:
                // The other cube has equal geometry but is a different object, and that alone must
                // count as a change.
                current = other;
                break;
        }

        frames.Run(1, piece);

        Assert.False(piece.Item2.Cached);
        Assert.Equal(2, frames.Redraws);
        // All three cases leave the map, but a hidden piece casts nothing, while the edited and
        // swapped ones must be drawn over it at once.
        Assert.Equal(change != "hidden", frames.DrawnOver.Contains("piece"));
    }

    [Fact]
    public void CastersSettlingOneAfterAnother_RedrawTheMapAtMostOncePerSettle()
    {
        // A level built one group a frame: each group settles a frame after the one before.
        var mesh = MeshFactory.Cube();
        var frames = new Frames();
        // ToArray fixes the thirty states. A lazy query would make new ones on each pass, and no
        // group would ever settle.
        var groups = Enumerable.Range(0, 30).Select(i => ("g" + i, new ShadowCasterState(), new Vector3(i, 0, 0))).ToArray();
        for (var f = 0; f < 30 + (Settle * 4); f++)
        {
            var shown = Math.Min(groups.Length, f + 1);
            frames.Run(1, [.. groups.Take(shown).Select(g => (g.Item1, g.Item2, (Func<(Matrix4x4, Mesh)?>)(() => (Matrix4x4.CreateTranslation(g.Item3), mesh))))]);
        }

        Assert.All(groups, g => Assert.True(g.Item2.Cached));
        // The limit works out as (30 + 10) / 10 + 1 = 5 redraws, where one redraw per group could
        // reach 30.
        Assert.InRange(frames.Redraws, 1, ((30 + Settle) / Settle) + 1);
    }
}
