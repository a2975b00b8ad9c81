/*
 * Pins down the axis conventions, parenting rules and lookups of Transform. The pose tests use
 * bare SceneObjects without a World and compare against results worked out by hand, with Near
 * absorbing float error. The tests on activation and destruction need a live world: they spawn
 * recorded objects, change parents, and read a shared journal to see which lifecycle calls
 * followed. Expected values rest on the convention that forward is +z, up is +y and a yaw of 90
 * turns forward to +x.
 */
using System.Numerics;
using QiaoKuai.Engine.Tests.Support;

namespace QiaoKuai.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, because sines and cosines seldom give exact
    /// zeros and ones.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)] // yaw right turns forward to +x
    [InlineData(90, 0, 0, 0, -1, 0)] // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)] // roll leaves forward alone
    public void Forward_FollowsEngineAxes(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new(x, y, z);
        Near(new(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    [InlineData(0, 0, 0)]
    [InlineData(300, 45, 10)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // The rotations are compared, not the angles, since different angle triples can describe
        // the same turn and ToEuler may return another one than was put in.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void WorldPose_ComposesParents_AndUpdatesWhenAParentMoves()
    {
        var parent = new SceneObject("P").Transform;
        var child = new SceneObject("C").Transform;
        child.SetParent(parent, keepWorld: false);
        parent.Position = new(0, 0, 5);
        parent.EulerAngles = new(0, 90, 0);
        parent.LocalScale = new(2, 2, 2);
        child.LocalPosition = new(0, 0, 1);
        // The child's (0, 0, 1) is doubled by the parent's scale to (0, 0, 2), turned by the yaw
        // to (2, 0, 0), and moved by (0, 0, 5).
        Near(new(2, 0, 5), child.Position);
        Near(new(1, 0, 0), child.Forward);

        // Taken after the pose has been read, so the later comparison shows that moving the parent
        // alone raises the child's version, with none of the child's own values set.
        var version = child.Version;
        parent.Position = new(0, 3, 5);
        Near(new(2, 3, 5), child.Position);
        Assert.True(child.Version > version);
    }

    [Fact]
    public void SetParent_KeepWorld_KeepsWorldPose_OtherwiseKeepsLocal()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new(5, 0, 0);
        parent.EulerAngles = new(0, 90, 0);
        var a = new SceneObject("A").Transform;
        a.Position = new(1, 1, 1);
        a.SetParent(parent, keepWorld: true);
        Near(new(1, 1, 1), a.Position);

        var b = new SceneObject("B").Transform;
        b.LocalPosition = new(1, 0, 0);
        b.SetParent(parent, keepWorld: false);
        Near(new(1, 0, 0), b.LocalPosition);
        // The kept local (1, 0, 0) is turned by the parent's yaw to (0, 0, -1) and then moved by
        // (5, 0, 0).
        Near(new(5, 0, -1), b.Position);
    }

    [Fact]
    public void RotateAround_AndLookAt()
    {
        var t = new SceneObject().Transform;
        t.Position = new(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new(0, 0, -1), t.Position);
        Near(new(1, 0, 0), t.Forward); // the object turned with the orbit

        // The argument is a point, not a direction. From (0, 0, -1) the target (0, 0, 10) lies
        // straight along +z.
        t.LookAt(new Vector3(0, 0, 10));
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void RotateAround_APivotOffTheOrigin_TurnsATurnedObjectInWorldTerms_AndLookAtAimsFromWhereItIs()
    {
        var t = new SceneObject().Transform;
        t.Position = new(3, 1, 2);
        t.EulerAngles = new(0, 0, 90); // rolled: forward +z, up -x
        t.RotateAround(new Vector3(1, 1, 1), Vector3.UnitY, 90);
        Near(new(2, 1, -1), t.Position); // the offset (2, 0, 1) from the pivot turned to (1, 0, -2)
        Near(new(1, 0, 0), t.Forward); // +z turned about world y, not about the rolled own y
        Near(new(0, 0, 1), t.Up);

        // The target is three units along +x from where the object now stands. LookAt also rights
        // it: up pointed along +z before the call and is world y afterwards.
        t.LookAt(new Vector3(5, 1, -1));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    /// <summary>
    /// Old and new parent of the rider for each case, where null means a root of the scene. The
    /// letters serve as flags for the two carriers the test spawns.
    /// </summary>
    public static TheoryData<string?, string?> Moves => new()
    {
        { "A", "B" }, // a rider stepping from one carrier onto another
        { "A", null }, // stepping off onto the ground
        { null, "B" }, // stepping on
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Reparenting_LeavesTheOldParent_AndActivationAndDestructionFollowTheNewOne(string? from, string? to)
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var (a, _) = world.Spawn("A", journal);
        var (b, _) = world.Spawn("B", journal);
        var (rider, _) = world.Spawn("Rider", journal, from is null ? null : a.Transform);
        world.Run(1);
        // Fetched before the move but read after it, so the test relies on this being a live view
        // of the scene's roots and not a snapshot.
        var roots = world.Scenes.Active.Roots;

        rider.Transform.SetParent(to is null ? null : b.Transform);

        Assert.Same(to is null ? null : b.Transform, rider.Transform.Parent);
        Assert.DoesNotContain(rider.Transform, a.Transform.Children);
        // Counting, where a plain containment check would do for presence, also catches a rider
        // listed twice. It must be among the roots or under b, not both.
        Assert.Equal(to is null ? 1 : 0, roots.Count(o => o == rider));
        Assert.Equal(to is null ? 0 : 1, b.Transform.Children.Count(c => c == rider.Transform));

        // Drops the entries from spawning and the first frame, so that the counts below concern
        // the switching alone.
        journal.Clear();
        a.SetActive(false); // the old carrier going off leaves the rider on
        Assert.True(rider.ActiveInHierarchy);
        Assert.DoesNotContain("Rider.OnDisable", journal);
        b.SetActive(false);
        Assert.Equal(to is null, rider.ActiveInHierarchy);
        Assert.Equal(to is null ? 0 : 1, journal.Count(e => e == "Rider.OnDisable"));
        // Switched back on so that the destruction part starts with both carriers and the rider
        // active.
        b.SetActive(true);

        world.Destroy(a);
        // A frame runs between Destroy and the check, so the outcome is read once any work left to
        // the frame has been done.
        world.Tick(Worlds.Frame60);
        Assert.False(rider.IsDestroyed);
        world.Destroy(b);
        world.Tick(Worlds.Frame60);
        Assert.Equal(to is not null, rider.IsDestroyed);
    }

    [Fact]
    public void Find_UsesDirectChildrenInOrder_AndPaths()
    {
        var root = new SceneObject("Root").Transform;
        var first = new SceneObject("Same").Transform;
        var second = new SceneObject("Same").Transform;
        var deep = new SceneObject("Deep").Transform;
        first.SetParent(root);
        second.SetParent(root);
        deep.SetParent(second);
        Assert.Same(first, root.Find("Same"));
        Assert.Null(root.Find("Deep"));
        // The search does not go back to try the second "Same" when the first one lacks the rest
        // of the path.
        Assert.Null(root.Find("Same/Deep")); // the first "Same" has no such child
        Assert.Same(deep, second.Find("Deep"));
        // Moving the second to the front makes it the first match for the name, so the same path
        // now leads to Deep.
        second.SetSiblingIndex(0);
        Assert.Same(deep, root.Find("Same/Deep"));
        Assert.Equal(0, second.GetSiblingIndex());
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_IsRefused()
    {
        var root = new SceneObject("Root").Transform;
        var child = new SceneObject("Child").Transform;
        child.SetParent(root);
        // Accepting this would close a loop, with root and child each above the other, and walking
        // up the parents would not end.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
    }

    [Fact]
    public void DetachedChild_PutUnderLiveParent_JoinsTheWorldAndWakes()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var live = world.CreateObject("Live");
        var detached = new SceneObject("Detached");
        var r = detached.AddComponent<Recorder>();
        // Set before the object joins the world, because Awake runs during SetParent and writes to
        // this journal under this label.
        r.Journal = journal;
        r.Label = "D";
        detached.Transform.SetParent(live.Transform);
        Assert.Same(world, detached.World);
        // Both calls happen within SetParent itself, in this order, as no tick is run in this
        // test.
        Assert.Equal(["D.Awake", "D.OnEnable"], journal);
    }
}
