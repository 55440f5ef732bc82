/*
 * Ties a behaviour to its scene object and forwards requests for the transform, scene, clock,
 * routines and sibling components to it. Attach sets the owner; until then SceneObject throws, and
 * so do the shortcuts that go through it. The lifecycle callbacks are empty virtual methods that
 * engine code reaches through the internal Invoke methods, while internal flags hold how far the
 * component has come. CloneShallow makes a copy that carries this engine state along, and
 * ResetEngineState wipes it so the copy can be attached to an owner of its own.
 */
using System.Collections;
using System.Numerics;
using Rivulet.Engine.Physics;

namespace Rivulet.Engine.SceneGraph;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Override only the callbacks you need: the
/// scene asks each component type once which per-frame callbacks it overrides and calls only those.
/// Order: Awake (first activation) → OnEnable → Start (before the first step or update) →
/// FixedUpdate / Update / LateUpdate → OnDisable → OnDestroy.
/// </summary>
public abstract class Component
{
    /// <summary>
    /// Null before Attach and again after ResetEngineState. ComponentTypeInfo stops its field walk
    /// below Component, so the fields here never appear in its ResetFields; a new engine field in
    /// this class has to be cleared in ResetEngineState by hand.
    /// </summary>
    [NonSerialized] private SceneObject? sceneObject;
    [NonSerialized] private bool enabled = true;
    [NonSerialized] internal bool awoken;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool enabledCalled;
    [NonSerialized] internal bool inUpdateLists;
    [NonSerialized] internal bool pendingStart;
    [NonSerialized] internal bool destroyed;
    [NonSerialized] internal int routineCount;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public GameTime Time => SceneObject.Scene.Time;
    /// <summary>
    /// Reads the field rather than the throwing property, so Name and ToString also work on an
    /// unattached component, giving the type name.
    /// </summary>
    public string Name => sceneObject?.Name ?? GetType().Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True once the component has been destroyed (or its object was).</summary>
    public bool IsDestroyed => destroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            // Setting the same value again ends here, so the scene hears only of real changes.
            if (enabled == value) return;
            enabled = value;
            // The flag is stored first, so code run by SetComponentLive already reads the new
            // value. Before Awake, or under an inactive object, only the flag changes and the
            // scene is not told.
            if (sceneObject is { } o && o.ActiveInHierarchy && awoken) o.Scene.SetComponentLive(this, value);
        }
    }

    /// <summary>
    /// Needs the component's own switch, an owner active through its whole hierarchy, and no
    /// destruction; an unattached component gives false instead of throwing.
    /// </summary>
    public bool IsActiveAndEnabled => enabled && sceneObject is { ActiveInHierarchy: true } && !destroyed;

    internal void Attach(SceneObject owner) => sceneObject = owner;
    /// <summary>
    /// Returns the component to its state before attachment and Awake. The enabled flag is left as
    /// it is, so a copy of a disabled component stays disabled.
    /// </summary>
    internal void ResetEngineState()
    {
        sceneObject = null;
        awoken = started = enabledCalled = inUpdateLists = pendingStart = destroyed = false;
        routineCount = 0;
    }
    /// <summary>
    /// MemberwiseClone copies references as they are, so arrays, lists and other objects are shared
    /// with the source until those fields are replaced.
    /// </summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    // ---- lifecycle -------------------------------------------------------------------------
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>Called after this component was copied by <see cref="Scene.Instantiate"/>, before Awake.</summary>
    protected internal virtual void OnCloned() { }

    // ---- physics callbacks (dispatched after the physics step) -----------------------------
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(in Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(in Collision2D collision) { }

    // ---- pointer callbacks on this object's colliders --------------------------------------
    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnPointerDrag() { }
    protected internal virtual void OnPointerUp() { }

    // ---- application -----------------------------------------------------------------------
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>
    /// The callbacks are protected, so other engine classes cannot call them directly; these
    /// wrappers open them to the engine assembly without making them public.
    /// </summary>
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    // ---- routines --------------------------------------------------------------------------
    /// <summary>Starts a resumable routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) Scene.Routines.Stop(routine); }
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    // ---- conveniences ----------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>
    /// Null or an already destroyed object is ignored, so calling this twice does no harm. The
    /// component overload also ignores one that has no owner.
    /// </summary>
    public static void Destroy(SceneObject? obj) { if (obj is { IsDestroyed: false }) obj.Scene.Destroy(obj); }
    public static void Destroy(Component? component) { if (component is { destroyed: false, sceneObject: { } o }) o.Scene.Destroy(component); }

    /// <summary>
    /// A null parent is passed on as a null parent object.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => Scene.Instantiate(original, parent?.SceneObject);
    public SceneObject Instantiate(SceneObject original, Vector3 position, float rotation, Transform? parent = null)
    {
        var clone = Scene.Instantiate(original, parent?.SceneObject, position, rotation);
        return clone;
    }

    public override string ToString() => $"{GetType().Name} on '{Name}'";
}
