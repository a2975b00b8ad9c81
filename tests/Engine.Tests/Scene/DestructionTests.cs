/*
 * Checks when and in what order objects and components are torn down, and what lookups return
 * around it. Most cases spawn recorders that write their hooks to a shared journal, request
 * destruction, then advance the world and read the journal. Destroy only schedules: the object
 * lives until the end of the frame, or until a delay in scaled time has passed. The lookup cases
 * cover tags and types with inactive and destroyed objects.
 */
using QiaoKuai.Engine.Tests.Support;

namespace QiaoKuai.Engine.Tests.Scene;

public class DestructionTests
{
    [Fact]
    public void Destroy_WaitsForEndOfFrame_ThenDisablesAndDestroysChildrenFirst()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var (root, _) = world.Spawn("Root", journal);
        var (mid, _) = world.Spawn("Mid", journal, root.Transform);
        world.Spawn("Leaf", journal, mid.Transform);
        // One full frame gets the first-time hooks out of the way, so the cleared journal holds
        // only what the destroying frame adds.
        world.Run(1);
        journal.Clear();

        world.Destroy(root);
        Assert.False(root.IsDestroyed);
        // Until the frame ends, the object is still alive and can still be found by name.
        Assert.Same(root, world.Find("Root"));

        world.Tick(1.0 / 60);
        // The objects still update in this frame, so only the teardown hooks are kept. The whole
        // tree is disabled before anything is destroyed, and both passes go from leaf to root.
        var teardown = journal.Where(e => e.EndsWith("OnDisable", StringComparison.Ordinal) || e.EndsWith("OnDestroy", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Leaf.OnDisable", "Mid.OnDisable", "Root.OnDisable", "Leaf.OnDestroy", "Mid.OnDestroy", "Root.OnDestroy"], teardown);
        Assert.True(root.IsDestroyed);
        Assert.Null(world.Find("Root"));
        Assert.Null(world.Find("Leaf"));
        Assert.DoesNotContain(root, world.Scenes.Active.Roots);
    }

    [Fact]
    public void DestroyedThisFrame_StillUpdatesThisFrame_ButNotNext()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var (a, _) = world.Spawn("A", journal);
        world.Run(1);
        journal.Clear();
        world.Destroy(a);
        world.Tick(1.0 / 60);
        Assert.Contains("A.Update", journal);
        journal.Clear();
        world.Tick(1.0 / 60);
        Assert.Empty(journal);
    }

    [Fact]
    public void DestroyWithDelay_UsesScaledTime()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var (a, _) = world.Spawn("A", journal);
        world.Destroy(a, 0.5f);
        world.Time.TimeScale = 0f;
        // With the scale at 0, sixty frames add nothing to the delay.
        world.Run(60);
        Assert.False(a.IsDestroyed);
        world.Time.TimeScale = 1f;
        // With steps of 1/60 s, 29 frames make about 0.483 s, just short of the 0.5 s delay, and
        // two more make about 0.517 s. The margin of a frame on each side absorbs rounding.
        world.Run(29);
        Assert.False(a.IsDestroyed);
        world.Run(2);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void DestroyComponent_RemovesOnlyThatComponent()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var (a, r) = world.Spawn("A", journal);
        // Passing the component and not its object removes just that one; its OnDestroy runs while
        // the owner lives on.
        world.Destroy(r);
        world.Tick(1.0 / 60);
        Assert.False(a.IsDestroyed);
        Assert.Null(a.GetComponent<Recorder>());
        Assert.Contains("A.OnDestroy", journal);
    }

    [Fact]
    public void FindWithTag_SkipsInactiveAndDestroyedObjects()
    {
        using var world = Worlds.Create();
        var inactive = new SceneObject("Hidden") { Tag = "Player" };
        inactive.SetActive(false);
        world.Spawn(inactive);
        var parentOff = world.CreateObject("Off");
        // Its own active flag stays on and only the parent is off, so the search has to look at
        // the effective state. Testing the object's own flag would return it as well.
        var underOff = world.CreateObject("UnderOff", parentOff.Transform);
        underOff.Tag = "Player";
        parentOff.SetActive(false);
        var live = world.CreateObject("Live");
        live.Tag = "Player";

        Assert.Same(live, world.FindWithTag("Player"));
        Assert.Equal([live], world.FindAllWithTag("Player"));

        world.Destroy(live);
        world.Tick(1.0 / 60);
        Assert.Null(world.FindWithTag("Player"));

        // Activation and retagging take effect in the very next search, with no frame in between.
        inactive.SetActive(true);
        Assert.Same(inactive, world.FindWithTag("Player"));
        inactive.Tag = "Other";
        Assert.Null(world.FindWithTag("Player"));
    }

    [Fact]
    public void FindObjectOfType_FindsActiveByDefault_AndInactiveWhenAsked()
    {
        using var world = Worlds.Create();
        var journal = new List<string>();
        var (a, r) = world.Spawn("A", journal);
        a.SetActive(false);
        // A deactivated object still holds its component, so the search needs the explicit flag to
        // return it.
        Assert.Null(world.FindObjectOfType<Recorder>());
        Assert.Same(r, world.FindObjectOfType<Recorder>(includeInactive: true));
        a.SetActive(true);
        Assert.Single(world.FindObjectsOfType<Recorder>());
    }
}
