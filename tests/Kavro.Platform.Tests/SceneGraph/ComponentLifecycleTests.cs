/*
 * Steps a headless host frame by frame and checks which component hooks run, in what order and in
 * which frame. Recorder components write their calls into one journal list, and the tests clear
 * that list between phases so that an assertion sees only the calls made since. xUnit builds a new
 * instance of the class for each test, so host and journal start empty. The contact tests at the
 * end skip the journal: they report contacts by calling Contacts directly and read a list kept by
 * the receiving component.
 */
using Kavro.Platform.Host;
using Kavro.Platform.SceneGraph;

namespace Kavro.Platform.Tests.SceneGraph;

public class ComponentLifecycleTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();
    /// <summary>
    /// Asks the engine again on each use, so it follows whichever scene is active at that moment.
    /// </summary>
    private Scene Scene => host.Engine.Scenes.Active;

    /// <summary>
    /// The shared journal puts calls from different objects into one list in call order; the id
    /// tells them apart.
    /// </summary>
    private Recorder Add(GameObject go, string id) => go.AddComponent(new Recorder { Journal = journal, Id = id });

    [Fact]
    public void Hooks_RunInOrder_CreationFirstFrameEveryFrameAfterFrame()
    {
        var go = Scene.Create("A");
        Add(go, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], journal);
        journal.Clear();
        // A frame of 0.02 seconds is expected to hold exactly one fixed step, and that step runs
        // before Update. Start is missing because it already ran in the first frame.
        host.Step(1, 0.02f);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Components_AreVisitedInSceneOrder_RootsThenChildrenDepthFirst()
    {
        var first = Scene.Create("First");
        var child = first.AddChild("Child");
        var second = Scene.Create("Second");
        // Components are added in the reverse of the expected order, so the test passes only if
        // the visit follows the tree and not the order of adding.
        Add(second, "second");
        Add(child, "child");
        Add(first, "first");
        host.Step();
        journal.Clear();
        host.Step();
        // The whole Update pass ends before the first LateUpdate. Fixed steps depend on elapsed
        // time, so they are filtered out and their number can't upset the comparison.
        Assert.Equal(["first.Update", "child.Update", "second.Update", "first.LateUpdate", "child.LateUpdate", "second.LateUpdate"],
            journal.Where(j => !j.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void InactiveObject_AwakesOnlyWhenFirstActivated_AndSkipsFrames()
    {
        var parent = Scene.Create("Parent");
        // The parent is switched off before the child exists, so the child is active by its own
        // flag yet inactive in the hierarchy, and adding a component must not wake it.
        parent.SetActive(false);
        var child = parent.AddChild("Child");
        Add(child, "c");
        host.Step();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"], journal);

        journal.Clear();
        // No frame runs between the two calls, which shows that OnDisable and OnEnable fire inside
        // SetActive. Awake and Start are not repeated.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["c.OnDisable", "c.OnEnable"], journal);
    }

    [Fact]
    public void Destroy_HappensAtEndOfFrame_ChildrenFirst_AndImmediateWhenAsked()
    {
        var parent = Scene.Create("Parent");
        Add(parent, "p");
        Add(parent.AddChild("Child"), "c");
        host.Step();
        journal.Clear();

        // Destroy only marks the object here: it still gets Update and LateUpdate in the coming
        // frame, and is then torn down with the child's OnDisable and OnDestroy ahead of the
        // parent's.
        host.Engine.Scenes.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.Equal(["p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"],
            journal.Where(j => !j.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.Empty(Scene.Roots);

        var other = Scene.Create("Other");
        Add(other, "o");
        // Takes effect before the call returns, so no Step is needed before the assertions.
        host.Engine.Scenes.DestroyImmediate(other);
        Assert.True(other.IsDestroyed);
        Assert.Contains("o.OnDestroy", journal);
    }

    [Fact]
    public void AddComponentDuringUpdate_StartsOnTheNextFrame()
    {
        var go = Scene.Create("A");
        // The new component is added while the first frame's Update is running. It wakes at once
        // inside AddComponent, but its Start has to wait for the second frame.
        var spawner = go.AddComponent(new Spawner { Spawn = () => Add(go, "late") });
        host.Step();
        Assert.Contains("late.Awake", journal);
        Assert.DoesNotContain("late.Start", journal);
        host.Step();
        Assert.Contains("late.Start", journal);
        Assert.True(spawner.Spawned);
    }

    [Fact]
    public void FailingComponent_IsLogged_AndOthersStillRun()
    {
        var go = Scene.Create("A");
        go.AddComponent(new Spawner { Spawn = () => throw new InvalidOperationException("boom") });
        // Added after the throwing component on the same object, so its Update is reached only if
        // the exception is caught per component and the visit goes on.
        Add(go, "b");
        host.Step();
        Assert.Contains("b.Update", journal);
        Assert.Contains(host.Engine.Log.Recent, l => l.Contains("boom"));
    }

    /// <summary>
    /// Runs the given action once, in its first Update, so that a test can act from inside a
    /// running frame.
    /// </summary>
    private sealed class Spawner : Component
    {
        public required Action Spawn { get; init; }
        public bool Spawned { get; private set; }

        protected internal override void Update()
        {
            if (Spawned) return;
            // Set before the call, so an action that throws is not tried again in the next frame.
            Spawned = true;
            Spawn();
        }
    }
}

/// <summary>
/// Checks that contact and pause hooks reach active objects only, and that both sides of a contact
/// are told about the other.
/// </summary>
public class ContactHookTests
{
    private sealed class Toucher : Component
    {
        public List<string> Seen { get; } = new();
        /// <summary>
        /// Other is seen from the receiver's side: the car notes the door and the door notes the
        /// car.
        /// </summary>
        protected internal override void OnCollisionEnter(Contact c) => Seen.Add($"hit {c.Other.Name}");
        protected internal override void OnCollisionExit(Contact c) => Seen.Add($"left {c.Other.Name}");
        protected internal override void OnTriggerEnter(Contact c) => Seen.Add($"in {c.Other.Name}");
        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused ? "paused" : "resumed");
    }

    [Fact]
    public void ContactsAndPause_ReachBothObjects_OnlyWhenActive()
    {
        var host = new HeadlessHost();
        var a = host.Engine.Scenes.Active.Create("Car").AddComponent<Toucher>();
        var b = host.Engine.Scenes.Active.Create("Door").AddComponent<Toucher>();
        host.Step();
        Contacts.Begin(a.GameObject, b.GameObject, System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, isTrigger: false);
        Contacts.End(a.GameObject, b.GameObject, isTrigger: false);
        // From here on the door must receive nothing, so its list stays at two entries while the
        // car still gets the trigger contact and the pause.
        b.GameObject.SetActive(false);
        Contacts.Begin(a.GameObject, b.GameObject, default, default, isTrigger: true);
        host.Engine.Pause(true);

        Assert.Equal(["hit Door", "left Door", "in Door", "paused"], a.Seen);
        Assert.Equal(["hit Car", "left Car"], b.Seen);
    }
}
