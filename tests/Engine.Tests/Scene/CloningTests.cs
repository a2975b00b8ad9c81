/*
 * Checks what a clone copies, what it shares and what it redirects to its own tree. Template
 * builds a detached two-object tree whose Wiring component holds one field for each kind of
 * reference or value, and the tests instantiate it in a fresh world and compare copy with
 * original. Further cases cover cloning under a parent, cloning from a component of a live object,
 * and building named templates on demand.
 */
using QiaoKuai.Engine.Tests.Support;

namespace QiaoKuai.Engine.Tests.Scene;

public class CloningTests
{
    /// <summary>
    /// Stands for data that clones share: the copy must hold the very same instance, unlike a
    /// Record, which is duplicated.
    /// </summary>
    private sealed class Shared : Asset;

    /// <summary>
    /// Being serializable, it is cloned by value as part of its owner, and a scene reference inside
    /// it is remapped just like one held directly by the behaviour.
    /// </summary>
    [Serializable]
    public sealed class Record
    {
        public string Text = "";
        public SceneObject? Target;
    }

    private sealed class Wiring : Behaviour
    {
        public SceneObject? Inside;
        public Wiring? Sibling;
        public SceneObject? Outside;
        public List<SceneObject> Items = [];
        public Transform[] Parts = [];
        public Shared? Asset;
        public Record Data = new();
        public int Number;
        /// <summary>
        /// Private and without SerializeField, so cloning leaves it at its default: 99 on the
        /// template becomes 0 on the copy. The private field below carries the attribute and keeps
        /// its 5.
        /// </summary>
        private int _runtime;

        public int Runtime { get => _runtime; init => _runtime = value; }

        public void SetRuntime(int value) => _runtime = value;

        [SerializeField]
        private int _saved;

        public int Saved { get => _saved; set => _saved = value; }

        /// <summary>
        /// Counts wake-ups per instance. The template is never spawned, so its count stays 0 and a
        /// copy that woke once reads exactly 1.
        /// </summary>
        public int AwakeCount;

        protected internal override void Awake() => AwakeCount++;
    }

    /// <summary>
    /// The tree is never added to a world, so nothing in it wakes. The outside object is
    /// deliberately not a child of the root: it shows which references must survive cloning
    /// untouched.
    /// </summary>
    private static (SceneObject Root, SceneObject Child, Wiring Wiring, SceneObject Outside, Shared Asset) Template()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Lever") { Tag = "KaiGuan" };
        var child = new SceneObject("Handle");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new(1, 2, 3);
        var asset = new Shared { Name = "mesh" };
        var w = root.AddComponent<Wiring>();
        w.Inside = child;
        w.Sibling = w;
        w.Outside = outside;
        // Mixes an inner and an outer object in one list, so remapping has to be decided element
        // by element and not for the list as a whole.
        w.Items = [child, outside];
        w.Parts = [child.Transform];
        w.Asset = asset;
        w.Data = new Record { Text = "开关", Target = child };
        w.Number = 7;
        w.SetRuntime(99);
        w.Saved = 5;
        return (root, child, w, outside, asset);
    }

    [Fact]
    public void Instantiate_RemapsReferencesInsideTheTree_AndKeepsThoseOutside()
    {
        using var world = Worlds.Create();
        var (template, child, original, outside, asset) = Template();
        var copy = world.Instantiate(template);
        var w = copy.GetComponent<Wiring>()!;
        var copiedChild = copy.Transform.Find("Handle")!.SceneObject;

        Assert.Equal("Lever(Clone)", copy.Name);
        Assert.Equal("Handle", copiedChild.Name);
        Assert.Equal("KaiGuan", copy.Tag);
        Assert.Same(copiedChild, w.Inside);
        Assert.Same(w, w.Sibling);
        Assert.Same(outside, w.Outside);
        // The list must be a new one as well as hold the right elements; with a shared list,
        // adding to the copy would change the template too.
        Assert.NotSame(original.Items, w.Items);
        Assert.Equal([copiedChild, outside], w.Items);
        Assert.NotSame(original.Parts, w.Parts);
        Assert.Same(copiedChild.Transform, w.Parts[0]);
        Assert.Same(asset, w.Asset);
        Assert.NotSame(original.Data, w.Data);
        Assert.Equal("开关", w.Data.Text);
        Assert.Same(copiedChild, w.Data.Target);
        Assert.Equal(7, w.Number);
        Assert.Equal(5, w.Saved);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copiedChild.Transform.LocalPosition);

        // Not saved state starts fresh, and the template itself never woke.
        Assert.Equal(0, w.Runtime);
        Assert.Equal(1, w.AwakeCount);
        Assert.Equal(0, original.AwakeCount);
        Assert.Null(template.World);
        // Cloning must only read the template: its own reference still points to its own child,
        // not to the copied one.
        Assert.Same(child, original.Inside);
    }

    [Fact]
    public void Instantiate_UnderParent_KeepsLocalPose_AndInactiveStaysAsleep()
    {
        using var world = Worlds.Create();
        var parent = world.CreateObject("Holder");
        parent.Transform.Position = new(10, 0, 0);
        var (template, _, _, _, _) = Template();
        // The pose is kept relative to the new parent: local (0, 1, 0) under a holder at (10, 0,
        // 0) gives world (10, 1, 0).
        template.Transform.LocalPosition = new(0, 1, 0);
        template.SetActive(false);

        var copy = world.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(10, 1, 0), copy.Transform.Position);
        // The copy takes over the template's inactive flag although its parent is active, so Awake
        // waits for the first activation.
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Wiring>()!.AwakeCount);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Wiring>()!.AwakeCount);
    }

    [Fact]
    public void InstantiateComponent_ReturnsTheCopysComponent_AndCloningALiveObjectCopiesItsState()
    {
        using var world = Worlds.Create();
        var (template, _, _, _, _) = Template();
        var first = world.Instantiate(template);
        var w = first.GetComponent<Wiring>()!;
        w.Number = 42;
        w.Enabled = false;
        // Passing a component clones its whole object and returns the matching component of the
        // copy. Values changed at run time, 42 and disabled, come along, and the name gains a
        // second suffix because the first was already part of it.
        var second = world.Instantiate(w);
        Assert.NotSame(w, second);
        Assert.Equal(42, second.Number);
        Assert.False(second.Enabled);
        Assert.Equal("Lever(Clone)(Clone)", second.SceneObject.Name);
    }

    [Fact]
    public void Templates_AreLookedUpByName_AndBuiltOnce()
    {
        using var world = Worlds.Create();
        var built = 0;
        world.Templates.Register("Bing", () =>
        {
            built++;
            return new SceneObject("Bing");
        });
        // The first Load runs the factory and the second reuses its result, so the counter stays
        // at 1. Instantiate still gives a separate object each time.
        var a = world.Instantiate(world.Templates.Load("Bing")!);
        var b = world.Instantiate(world.Templates.Load("Bing")!);
        Assert.Equal(1, built);
        Assert.NotSame(a, b);
        // An unknown name yields null and a log entry that mentions it, not an exception.
        Assert.Null(world.Templates.Load("Missing"));
        Assert.True(world.Log.Contains("Missing"));
    }
}
