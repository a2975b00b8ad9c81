/*
 * Checks that a clone created under a parent is attached before it wakes, and where it ends up. A
 * watcher component records the parent it sees in Awake, and the theories run the same
 * expectations through the overload with a world pose and the one without. The last case checks
 * position, rotation and scale under a parent that is moved, turned and scaled.
 */
using System.Numerics;
using QiaoKuai.Engine.Tests.Support;

namespace QiaoKuai.Engine.Tests.Scene;

public class InstantiateUnderParentTests
{
    /// <summary>Writes its hooks to the journal, with whether Awake saw a parent.</summary>
    private sealed class ParentWatcher : Recorder
    {
        /// <summary>
        /// Waking before being attached would record "parent=none" and fail the comparison.
        /// OnEnable is left to the base recorder, which supplies the second expected entry.
        /// </summary>
        protected internal override void Awake() =>
            Journal.Add($"{Label}.Awake parent={SceneObject.Transform.Parent?.SceneObject.Name ?? "none"}");
    }

    /// <summary>
    /// Stays outside any world, so the template never wakes and its journal is empty when it is
    /// cloned. Entries found in the copy's journal are therefore the copy's own.
    /// </summary>
    private static SceneObject Template()
    {
        var root = new SceneObject("Box");
        root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        root.AddComponent<ParentWatcher>().Label = "Copy";
        return root;
    }

    // The copy keeps a journal of its own: cloning gives it a new list.
    private static List<string> JournalOf(SceneObject copy) => copy.GetComponent<ParentWatcher>()!.Journal;

    /// <summary>
    /// Shift, quarter turn and double scale are combined so that confusing local with world values
    /// changes the result. The flag is applied last.
    /// </summary>
    private static SceneObject Parent(World world, bool active)
    {
        var parent = world.CreateObject("Holder");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = Rotation.Euler(new Vector3(0f, 90f, 0f));
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        parent.SetActive(active);
        return parent;
    }

    /// <summary>
    /// False picks the overload that takes only a parent, true the one that also takes a world
    /// position and rotation.
    /// </summary>
    public static TheoryData<bool> Overloads => [false, true];

    [Theory]
    [MemberData(nameof(Overloads))]
    public void UnderActiveParent_AwakeSeesTheParent_AndWakesOnce(bool posed)
    {
        using var world = Worlds.Create();
        var parent = Parent(world, active: true);

        var copy = posed
            ? world.Instantiate(Template(), new Vector3(10f, 1f, 4f), Quaternion.Identity, parent.Transform)
            : world.Instantiate(Template(), parent.Transform);

        Assert.Equal(["Copy.Awake parent=Holder", "Copy.OnEnable"], JournalOf(copy));
    }

    [Theory]
    [MemberData(nameof(Overloads))]
    public void UnderInactiveParent_NothingWakes_UntilTheParentIsShown(bool posed)
    {
        using var world = Worlds.Create();
        var parent = Parent(world, active: false);

        var copy = posed
            ? world.Instantiate(Template(), new Vector3(10f, 1f, 4f), Quaternion.Identity, parent.Transform)
            : world.Instantiate(Template(), parent.Transform);
        // An empty journal shows that the copy did not wake even briefly before it was attached to
        // the hidden parent.
        Assert.Empty(JournalOf(copy));
        Assert.False(copy.ActiveInHierarchy);

        // Showing the parent wakes the copy within this call; no frame has to pass.
        parent.SetActive(true);
        Assert.Equal(["Copy.Awake parent=Holder", "Copy.OnEnable"], JournalOf(copy));
    }

    [Fact]
    public void PosedOverload_PutsTheCopyAtTheWorldPose_WithTheOriginalsScale()
    {
        using var world = Worlds.Create();
        var parent = Parent(world, active: true);
        var rotation = Rotation.Euler(new Vector3(0f, 30f, 0f));

        var copy = world.Instantiate(Template(), new Vector3(12f, 1f, 4f), rotation, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        AssertNear(new Vector3(12f, 1f, 4f), copy.Transform.Position);
        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is ignored. Values close to 1 mean nearly equal rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, copy.Transform.Rotation)) > 0.9999f);
        // The template's scale of 2 is kept as the size in the world. Under a parent that is
        // itself scaled by 2, the local scale must then be 2 / 2 = 1.
        AssertNear(new Vector3(2f, 2f, 2f), copy.Transform.LossyScale);
        AssertNear(new Vector3(1f, 1f, 1f), copy.Transform.LocalScale);
    }

    /// <summary>
    /// Converting between world and local space through a turned, scaled parent rounds, so exact
    /// equality would be too strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
