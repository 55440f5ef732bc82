/*
 * Pins down how a scene drives its objects: the order of component callbacks, activation through
 * the hierarchy, destruction at the end of a frame, physics steps against the time scale, and
 * copying of object trees. Small private components record calls or act from inside a callback,
 * and the tests step the scene by hand with chosen frame lengths. Two further classes cover
 * singletons kept per scene and pointer input given during a pause. The scenes throw on callback
 * errors, so that an exception inside a component fails the test.
 */
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Logs each callback by name in the order it arrives, so a test can compare the whole history
    /// at once.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    private static Scene NewScene() => new() { ThrowOnCallbackErrors = true };

    [Fact]
    public void Callbacks_run_in_lifecycle_order()
    {
        var scene = NewScene();
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        scene.Frame(0.02f); // one physics step in this frame
        scene.Destroy(r.SceneObject);
        // This frame is too short for a physics step, hence no second FixedUpdate. Destroy only
        // marks the object, so it still gets Update and LateUpdate here before OnDisable and
        // OnDestroy.
        scene.Frame(0.001f);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_routines_stop_when_it_deactivates()
    {
        var scene = NewScene();
        var o = scene.CreateObject("a");
        // The object must be inactive before the component is added, since on an active object
        // Awake and OnEnable would run straight away.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        scene.Frame(0.02f);
        Assert.Empty(r.Calls);

        o.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        int ticks = 0;
        r.StartRoutine(Forever());
        scene.Frame(0.016f);
        // One tick after one frame shows that the routine had already reached its first yield when
        // it was started, and that the frame resumed it once.
        Assert.Equal(1, ticks);
        o.SetActive(false);
        scene.Frame(0.016f);
        o.SetActive(true);
        scene.Frame(0.016f);
        // Activating the object again does not revive the routine: the count stays at 1 and the
        // scene holds no routines.
        Assert.Equal(1, ticks);
        Assert.Equal(0, scene.Routines.Count);

        System.Collections.IEnumerator Forever() { while (true) { yield return null; ticks++; } }
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_once()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("p");
        var child = scene.CreateObject("c", parent);
        var r = child.AddComponent<Recorder>();
        parent.SetActive(false);
        child.SetActive(false); // already off in the hierarchy: no second OnDisable
        parent.SetActive(true);
        // The child's own flag was switched off while the parent was inactive, so the parent
        // coming back is not enough to activate it.
        Assert.False(child.ActiveInHierarchy);
        child.SetActive(true);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable"], r.Calls);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("p");
        var child = scene.CreateObject("c", parent).AddComponent<Recorder>();
        bool seenAliveLater = false;
        // The probe looks in LateUpdate, after the killer's Update in the same frame, and so sees
        // the object between the request and the actual removal.
        parent.AddComponent(new Probe(() => seenAliveLater = !child.IsDestroyed && child.SceneObject.Parent == parent));
        scene.CreateObject("killer").AddComponent(new Killer(parent));

        scene.Frame(1 / 60f);
        Assert.True(seenAliveLater, "object was gone before the frame ended");
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, scene.Roots);
        // The child goes down with its parent and must be told so exactly once.
        Assert.Single(child.Calls, "OnDestroy");
    }

    private sealed class Killer(SceneObject target) : Component
    {
        protected override void Update() => Destroy(target);
    }

    private sealed class Probe(Action check) : Component
    {
        protected override void LateUpdate() => check();
    }

    /// <summary>
    /// Time scale 1 gives 50 physics steps a second, one each 0.02 s, and the scale multiplies
    /// that: 0.5 gives 25 and 0 gives none. The count may be off by one because of rounding at the
    /// ends.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void Physics_steps_follow_the_time_scale(float scale, int expectedSteps)
    {
        var scene = NewScene();
        scene.Time.TimeScale = scale;
        scene.Run(1f);
        Assert.InRange(scene.Time.FixedStepCount, expectedSteps - 1, expectedSteps + 1);
        Assert.Equal(scale, (float)scene.Time.Time, 2);
        // Real time ignores the scale, so it reaches 1 s in each case, even with the scale at 0.
        Assert.Equal(1.0, scene.Time.RealTime, 2);
    }

    [Fact]
    public void A_tap_inside_a_frame_without_a_physics_step_is_seen_by_the_next_step()
    {
        var scene = NewScene();
        var tap = scene.CreateObject("t").AddComponent<TapCounter>();
        // 100 Hz frames: every other frame has no step.
        scene.Frame(0.02f);
        for (int i = 0; i < 6; i++)
        {
            // The press falls in a frame without a step and the release comes one frame later. The
            // press must therefore be kept for the next step, and each must be counted once,
            // neither lost nor repeated.
            if (i == 2) scene.Input.PressPointer(new Vector2(1, 1));
            if (i == 3) scene.Input.ReleasePointer(new Vector2(1, 1));
            scene.Frame(0.01f);
        }
        Assert.Equal((1, 1), (tap.Presses, tap.Releases));
    }

    private sealed class TapCounter : Component
    {
        public int Presses, Releases;
        protected override void FixedUpdate()
        {
            if (Scene.Input.PointerPressed) Presses++;
            if (Scene.Input.PointerReleased) Releases++;
        }
    }

    /// <summary>
    /// The fields cover the kinds of reference a copy must handle: an object, a component, a list
    /// of transforms, an array of plain values, and an object outside the copied tree.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Target;
        public Holder? Peer;
        public List<Transform> Points = new();
        public int[] Numbers = [1, 2];
        public SceneObject? Outside;
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        var scene = NewScene();
        var outside = scene.CreateObject("outside");
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        var h = root.AddComponent<Holder>();
        var hc = child.AddComponent<Holder>();
        h.Target = child; h.Peer = hc; h.Points.Add(child.Transform); h.Outside = outside;

        var copy = scene.Instantiate(root, null, new Vector3(10, 0, 0), 0);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.Find("child")!;
        Assert.NotSame(root, copy);
        Assert.Same(copyChild, ch.Target);
        Assert.Same(copyChild.GetComponent<Holder>(), ch.Peer);
        Assert.Same(copyChild.Transform, Assert.Single(ch.Points));
        // The list and the array must be new instances; shared ones would let a change to the copy
        // alter the source.
        Assert.NotSame(h.Points, ch.Points);
        Assert.NotSame(h.Numbers, ch.Numbers);
        // The outside object is not part of the copied tree, so the reference to it is kept as it
        // is.
        Assert.Same(outside, ch.Outside);
        // The child keeps its local offset of (1, 2, 0) under the copied root at x = 10, which
        // puts it at x = 11.
        Assert.Equal(new Vector3(11, 2, 0), copyChild.Transform.Position);
    }
}

public class SingletonTests
{
    private static Scene NewScene() => new() { ThrowOnCallbackErrors = true };

    private sealed class Manager : Component
    {
        /// <summary>
        /// Awake runs as soon as the component is added to an active object, so whichever is
        /// created first holds the claim.
        /// </summary>
        protected override void Awake() => Scene.Singletons.Claim(this);
    }

    [Fact]
    public void A_scene_singleton_refuses_duplicates_and_a_new_scene_starts_clean()
    {
        var scene = NewScene();
        var first = scene.CreateObject("m1").AddComponent<Manager>();
        var dup = scene.CreateObject("m2").AddComponent<Manager>();
        // The refused duplicate's object is only gone once a frame has ended, so the frame must
        // run before the check.
        scene.Frame(0.01f);
        Assert.Same(first, scene.Singletons.Get<Manager>());
        Assert.True(dup.SceneObject.IsDestroyed);

        // Claims belong to the scene and are not static, so a new scene knows nothing of the first
        // manager.
        Assert.Null(NewScene().Singletons.Get<Manager>());
    }
}

public class PausedInputTests
{
    private sealed class TapCounter : Component
    {
        public int Presses;
        protected override void FixedUpdate() { if (Scene.Input.PointerPressed) Presses++; }
    }

    [Fact]
    public void A_tap_while_paused_never_reaches_the_physics_steps_after_the_pause()
    {
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var counter = scene.CreateObject("c").AddComponent<TapCounter>();
        // With the scale at 0 no physics step runs in the next two frames, so nothing reads the
        // press while it is fresh.
        scene.Time.TimeScale = 0;
        scene.Input.PressPointer(System.Numerics.Vector2.One);
        scene.Frame(0.02f);
        scene.Input.ReleasePointer(System.Numerics.Vector2.One);
        scene.Frame(0.02f);
        scene.Time.TimeScale = 1;
        // About ten steps run here, and a press held over from the pause would be counted by the
        // first. This is the counterpart of the tap in a frame without a step, which must be kept
        // because time was running.
        scene.Run(0.2f);
        Assert.Equal(0, counter.Presses);
    }
}
