using System.Numerics;
using System.Runtime.ExceptionServices;
using Rivulet.Engine.Physics;

namespace Rivulet.Engine.SceneGraph;

/// <summary>Receives the frame's input before anything else runs; the UI event system is one.</summary>
public interface IFrameInputHandler
{
    /// <summary>Delivers this frame's pointer to the UI; answers whether the pointer is over UI.</summary>
    bool ProcessInput(Scene scene);
}

/// <summary>
/// One scene: its objects, time, input, physics, routines and singletons, and the frame loop:
/// input → physics steps (each followed by contact dispatch) → updates → routines → late updates →
/// end of frame → destroy queue.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> fixedList = new(), updateList = new(), lateList = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<SceneObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private bool listsDirty;
    private Collider2D? pointerTarget;

    public Scene(string name = "Main")
    {
        Name = name;
        Time = new GameTime();
        Input = new InputState();
        Input.Bind(Time);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Audio = new Audio.AudioSystem(this);
        Sand = new Sand.SandRegistry();
    }

    public string Name { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>Sound of this scene: silent until the host sets a backend.</summary>
    public Audio.AudioSystem Audio { get; }
    /// <summary>The scene's carvable sand: a stamp reaches the sand of this scene only.</summary>
    public Sand.SandRegistry Sand { get; }
    public SceneSingletons Singletons { get; } = new();
    /// <summary>The scene's randomness: whoever builds the scene may seed it so a run repeats.</summary>
    public GameRandom Random { get; set; } = new();
    public Camera? MainCamera { get; set; }
    public IFrameInputHandler? UIInput { get; set; }
    /// <summary>Size of the game view in pixels; the host keeps it current.</summary>
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public bool PointerOverUI { get; private set; }
    public bool HasFocus { get; private set; } = true;
    /// <summary>Tests turn this on so that a fault in a callback fails the test instead of being logged.</summary>
    public bool ThrowOnCallbackErrors { get; set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Raised after focus callbacks, with the new focus state.</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>Raised after a callback that threw was logged: the exception and where it happened (crash reporting listens).</summary>
    public event Action<Exception, string>? CallbackFailed;

    // ---- objects ---------------------------------------------------------------------------
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent != null)
        {
            parent.AttachChildRaw(o);
            o.activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            roots.Add(o);
            o.activeInHierarchy = true;
        }
        return o;
    }

    /// <summary>Creates an object whose components only wake once <see cref="FinishBuilding"/> is called:
    /// a loader sets every field first, as a copied prefab would have them.</summary>
    public SceneObject CreateObjectForBuild(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name) { building = true };
        if (parent != null) parent.AttachChildRaw(o); else roots.Add(o);
        return o;
    }

    public void FinishBuilding(SceneObject root)
    {
        ClearBuilding(root);
        bool parentActive = root.Parent?.activeInHierarchy ?? true;
        if (parentActive && root.ActiveSelf) SetHierarchyActive(root, true);
    }

    private static void ClearBuilding(SceneObject o)
    {
        o.building = false;
        foreach (var c in o.Children) ClearBuilding(c);
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    public SceneObject? Find(string name)
    {
        foreach (var r in roots) if (r.FindDeep(name) is { } f) return f;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in roots) if (FindTag(r, tag) is { } f) return f;
        return null;

        static SceneObject? FindTag(SceneObject o, string tag)
        {
            if (o.activeInHierarchy && o.Tag == tag) return o;
            foreach (var c in o.Children) if (FindTag(c, tag) is { } f) return f;
            return null;
        }
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    // ---- activation ------------------------------------------------------------------------
    internal void SetHierarchyActive(SceneObject o, bool active)
    {
        if (active) Activate(o); else Deactivate(o);
    }

    private void Activate(SceneObject o)
    {
        if (!o.ActiveSelf || o.destroyed) return;
        o.activeInHierarchy = true;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.awoken && !c.destroyed) { c.awoken = true; Call(c, static x => x.InvokeAwake(), "Awake"); }
        }
        for (int i = 0; i < comps.Count && o.activeInHierarchy; i++)
        {
            var c = comps[i];
            if (c.Enabled && !c.enabledCalled && !c.destroyed) EnableComponent(c);
        }
        if (!o.activeInHierarchy) return; // something in Awake/OnEnable turned it off again
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Activate(children[i]);
    }

    private void Deactivate(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        o.activeInHierarchy = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.enabledCalled) DisableComponent(c);
            Routines.StopAll(c);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Deactivate(children[i]);
    }

    internal void ActivateComponent(Component c)
    {
        if (!c.awoken) { c.awoken = true; Call(c, static x => x.InvokeAwake(), "Awake"); }
        if (c.Enabled && !c.enabledCalled && !c.destroyed && c.SceneObject.activeInHierarchy) EnableComponent(c);
    }

    internal void SetComponentLive(Component c, bool live)
    {
        if (live && !c.enabledCalled) EnableComponent(c);
        else if (!live && c.enabledCalled) DisableComponent(c);
    }

    private void EnableComponent(Component c)
    {
        c.enabledCalled = true;
        var flags = ComponentTypeInfo.Of(c.GetType()).Flags;
        if (!c.inUpdateLists && (flags & (ComponentFlags.FixedUpdate | ComponentFlags.Update | ComponentFlags.LateUpdate)) != 0)
        {
            c.inUpdateLists = true;
            if ((flags & ComponentFlags.FixedUpdate) != 0) fixedList.Add(c);
            if ((flags & ComponentFlags.Update) != 0) updateList.Add(c);
            if ((flags & ComponentFlags.LateUpdate) != 0) lateList.Add(c);
        }
        if (!c.started && !c.pendingStart) { c.pendingStart = true; pendingStarts.Add(c); }
        Call(c, static x => x.InvokeOnEnable(), "OnEnable");
    }

    private void DisableComponent(Component c)
    {
        c.enabledCalled = false;
        listsDirty = true;
        Call(c, static x => x.InvokeOnDisable(), "OnDisable");
    }

    // ---- destroying ------------------------------------------------------------------------
    /// <summary>Queues the object (and its children) to be destroyed at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.destroyed || o.destroyQueued) return;
        o.destroyQueued = true;
        destroyObjects.Add(o);
    }

    public void Destroy(Component c)
    {
        if (c.destroyed || destroyComponents.Contains(c)) return;
        destroyComponents.Add(c);
    }

    /// <summary>Destroys at once; for tearing down whole scenes and levels outside the frame loop.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        Deactivate(o);
        DestroyTree(o);
        if (o.Parent is { } p) p.RemoveChildRaw(o); else roots.Remove(o);
        SceneObject.AddColliderCount(o.Parent, -o.collidersInSubtree);
        listsDirty = true;
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var child in o.Children) DestroyTree(child);
        foreach (var c in o.Components) DestroyComponentCore(c);
        o.destroyed = true;
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) DisableComponent(c);
        Routines.StopAll(c);
        if (c.awoken) Call(c, static x => x.InvokeOnDestroy(), "OnDestroy");
        c.destroyed = true;
        listsDirty = true;
    }

    private void ProcessDestroyQueue()
    {
        // Destroying may queue more (OnDestroy handlers); loop until the queue is empty.
        for (int i = 0; i < destroyComponents.Count; i++)
        {
            var c = destroyComponents[i];
            if (c.destroyed) continue;
            DestroyComponentCore(c);
            c.SceneObject.RemoveComponentRaw(c);
        }
        destroyComponents.Clear();
        for (int i = 0; i < destroyObjects.Count; i++) DestroyNow(destroyObjects[i]);
        destroyObjects.Clear();
    }

    // ---- copying ---------------------------------------------------------------------------
    /// <summary>Copies a whole tree. References between objects of the tree point at the copies.</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
        => SceneCloner.Clone(this, original, parent, null, null);

    public SceneObject Instantiate(SceneObject original, SceneObject? parent, Vector3 position, float rotation)
        => SceneCloner.Clone(this, original, parent, position, rotation);

    // ---- frame loop ------------------------------------------------------------------------
    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        Time.BeginFrame(realDelta);
        Input.Latch();

        PointerOverUI = UIInput?.ProcessInput(this) ?? false;
        RoutePointerToColliders();

        float step = Time.FixedDeltaTime;
        int maxSteps = (int)MathF.Ceiling(Time.MaximumDeltaTime / step) + 1;
        int steps = 0;
        while (Time.accumulator >= step && steps < maxSteps)
        {
            FixedStep(step);
            Time.accumulator -= step;
            steps++;
        }
        if (steps == maxSteps) Time.accumulator = 0;
        // Paused: no step will read this frame's taps, and they must not reach the level after the pause.
        if (Time.TimeScale == 0) Input.EndFixedStep();

        RunPendingStarts();
        RunList(updateList, static c => c.InvokeUpdate(), "Update");
        Routines.Resume(RoutineWait.Frame);
        RunList(lateList, static c => c.InvokeLateUpdate(), "LateUpdate");
        Routines.Resume(RoutineWait.EndOfFrame);
        ProcessDestroyQueue();
        if (listsDirty) CompactLists();
    }

    /// <summary>Runs frames of <paramref name="delta"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float delta = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / delta);
        for (int i = 0; i < frames; i++) Frame(delta);
    }

    private void FixedStep(float step)
    {
        Time.InFixedStep = true;
        try
        {
            RunPendingStarts();
            RunList(fixedList, static c => c.InvokeFixedUpdate(), "FixedUpdate");
            Physics.Step(step);
            Routines.Resume(RoutineWait.FixedStep);
            Time.AdvanceFixed();
        }
        finally
        {
            Time.InFixedStep = false;
            Input.EndFixedStep();
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        for (int i = 0; i < pendingStarts.Count; i++) // Start may enable more components
        {
            var c = pendingStarts[i];
            c.pendingStart = false;
            if (c.started || c.destroyed || !c.enabledCalled) continue;
            c.started = true;
            Call(c, static x => x.InvokeStart(), "Start");
        }
        pendingStarts.Clear();
    }

    private void RunList(List<Component> list, Action<Component> call, string phase)
    {
        int n = list.Count; // components added during the pass run from the next one
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.enabledCalled || c.destroyed) continue;
            try { call(c); }
            catch (Exception e) { ReportError(e, c, phase); }
        }
    }

    private void CompactLists()
    {
        // A component leaves the lists once it is disabled or destroyed; its next OnEnable puts it back.
        static bool Dead(Component c)
        {
            if (c.enabledCalled && !c.destroyed) return false;
            c.inUpdateLists = false;
            return true;
        }
        fixedList.RemoveAll(Dead);
        updateList.RemoveAll(Dead);
        lateList.RemoveAll(Dead);
        listsDirty = false;
    }

    // ---- pointer on colliders --------------------------------------------------------------
    private void RoutePointerToColliders()
    {
        var input = Input;
        if (pointerTarget != null)
        {
            if (pointerTarget.IsDestroyed || !pointerTarget.SceneObject.ActiveInHierarchy) pointerTarget = null;
            else if (input.PointerReleased) { SendPointer(pointerTarget, 2); pointerTarget = null; }
            else if (input.PointerHeld) SendPointer(pointerTarget, 1);
        }
        if (input.PointerPressed && !PointerOverUI && MainCamera != null)
        {
            var world = MainCamera.ScreenToWorldPoint(input.PointerPosition);
            var hit = Physics.OverlapPointForPointer(world);
            if (hit != null) { pointerTarget = hit; SendPointer(hit, 0); if (input.PointerReleased) { SendPointer(hit, 2); pointerTarget = null; } }
        }
    }

    private void SendPointer(Collider2D col, int kind)
    {
        var o = col.Body?.SceneObject ?? col.SceneObject;
        if ((o.flags & ComponentFlags.Pointer) == 0) o = col.SceneObject;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (kind == 0) c.OnPointerDown(); else if (kind == 1) c.OnPointerDrag(); else c.OnPointerUp();
            }
            catch (Exception e) { ReportError(e, c, "pointer"); }
        }
    }

    // ---- application -----------------------------------------------------------------------
    /// <summary>The host calls this when the window gains or loses focus (and before closing).</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        var listeners = new List<Component>();
        foreach (var r in roots) CollectFocus(r, listeners);
        foreach (var c in listeners)
        {
            try { c.OnApplicationFocus(hasFocus); }
            catch (Exception e) { ReportError(e, c, "OnApplicationFocus"); }
        }
        FocusChanged?.Invoke(hasFocus);

        static void CollectFocus(SceneObject o, List<Component> into)
        {
            if (!o.activeInHierarchy) return;
            if ((o.flags & ComponentFlags.Focus) != 0)
                foreach (var c in o.Components) if (c.IsActiveAndEnabled) into.Add(c);
            foreach (var ch in o.Children) CollectFocus(ch, into);
        }
    }

    // ---- errors ----------------------------------------------------------------------------
    internal void Call(Component c, Action<Component> call, string phase)
    {
        try { call(c); }
        catch (Exception e) { ReportError(e, c, phase); }
    }

    internal void ReportError(Exception e, Component? c, string phase)
    {
        if (ThrowOnCallbackErrors) ExceptionDispatchInfo.Capture(e).Throw();
        var where = $"{phase} of {c?.ToString() ?? "?"}";
        Log.Error($"{where} failed: {e}");
        try { CallbackFailed?.Invoke(e, where); }
        catch (Exception inner) { Log.Error($"reporting a failed callback failed: {inner.Message}"); }
    }
}
