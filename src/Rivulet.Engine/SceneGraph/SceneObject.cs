/*
 * Holds one node of the scene tree and keeps its links, components and summary values in step. The
 * node's own switch is activeSelf, while activeInHierarchy is the effective state; when that must
 * change, the work is handed to Scene.SetHierarchyActive. Component flags and collider counts are
 * maintained as the tree changes, so callers can test them without a search. The Raw methods do
 * only the bookkeeping, which lets a tree be assembled before anything in it is activated.
 */
using System.Numerics;

namespace Rivulet.Engine.SceneGraph;

/// <summary>A node of the scene graph: a name, a tag, a physics layer, an active flag, children and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new(2);
    private readonly List<SceneObject> children = new(0);
    private bool activeSelf = true;
    private int layer;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool building;   // under construction by Instantiate or a loader: activation is held back
    internal ComponentFlags flags;  // union of the callbacks its components override
    internal Physics.Rigidbody2D? rigidbody;  // body of this object, if any
    internal int collidersInSubtree; // objects with colliders below (or on) this one: lets moves skip empty subtrees

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            // Setting the same layer again stops here, so the colliders are not refiltered for
            // nothing.
            if (layer == value) return;
            layer = value;
            // Only colliders on this object are affected; children keep their own layers.
            foreach (var c in components) if (c is Physics.Collider2D col) col.Refilter();
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => destroyed;
    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        // A root has no parent to ask, so it counts as active unless it is being built. Under an
        // inactive parent only activeSelf changes: the wish is stored and the effective state
        // stays off.
        bool parentActive = Parent == null ? !building : Parent.activeInHierarchy;
        if (parentActive && !destroyed) Scene.SetHierarchyActive(this, value);
    }

    // ---- hierarchy -------------------------------------------------------------------------
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent; meeting this object, even at the first step, would close a
        // loop. The check precedes every change, so a throw leaves the tree as it was.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child.");
        // World values are derived through the parent chain, so they must be read before Parent
        // changes.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        bool wasActive = activeInHierarchy;
        int bodies = collidersInSubtree;
        // The whole subtree's count moves with it: with 3 colliders, each old ancestor loses 3 and
        // each new one gains 3, so a shared ancestor ends up unchanged.
        if (Parent != null) { Parent.children.Remove(this); AddColliderCount(Parent, -bodies); }
        else Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null) { parent.children.Add(this); AddColliderCount(parent, bodies); }
        else Scene.AddRoot(this);
        // The setters turn the saved pose into local values under the new parent. Scale is not
        // compensated, so the world scale can change.
        if (worldPositionStays) { Transform.Position = worldPos; Transform.Rotation = worldRot; }
        // Compared with the state before the move, so activation work runs only on a real change,
        // after links and pose are settled.
        bool nowActive = activeSelf && (parent == null ? !building : parent.activeInHierarchy);
        if (nowActive != wasActive && !destroyed) Scene.SetHierarchyActive(this, nowActive);
    }

    /// <summary>
    /// Only links the two: it neither detaches the child from a former parent or the root list nor
    /// updates collider counts or activation.
    /// </summary>
    internal void AttachChildRaw(SceneObject child)
    {
        child.Parent = this;
        children.Add(child);
    }

    /// <summary>
    /// The count of the starting object changes too, not just those of its ancestors.
    /// </summary>
    internal static void AddColliderCount(SceneObject? from, int delta)
    {
        if (delta == 0) return;
        for (var p = from; p != null; p = p.Parent) p.collidersInSubtree += delta;
    }

    /// <summary>
    /// Leaves the child's own Parent reference in place.
    /// </summary>
    internal void RemoveChildRaw(SceneObject child) => children.Remove(child);

    /// <summary>Finds a descendant by name or by a path such as "Body/Head".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            // The first child with the name wins and there is no backtracking: if two children are
            // called "Body" and only the second has a "Head", "Body/Head" gives null.
            foreach (var c in current.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the subtree (this object included) by name.</summary>
    public SceneObject? FindDeep(string name)
    {
        if (Name == name) return this;
        // Each child's whole subtree is searched before its next sibling, so a deep match can win
        // over a shallower one.
        foreach (var c in children) if (c.FindDeep(name) is { } f) return f;
        return null;
    }

    // ---- components ------------------------------------------------------------------------
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component, letting <paramref name="init"/> set its fields before Awake runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        // Runs before Attach, so init must not depend on the component belonging to this object.
        init(c);
        return AddComponent(c);
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component made (and set up) by the caller.</summary>
    public T AddComponent<T>(T c) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Attach(this);
        components.Add(c);
        // Uses the runtime type, since T may be just Component when called through the Type
        // overload. List, flags and rigidbody are all set before activation, so code it triggers
        // finds them in place.
        flags |= ComponentTypeInfo.Of(c.GetType()).Flags;
        if (c is Physics.Rigidbody2D rb) rigidbody = rb;
        if (activeInHierarchy) Scene.ActivateComponent(c);
        return c;
    }

    /// <summary>
    /// Leaves out the destroyed check and the activation; SceneCloner relies on this to redirect
    /// fields before the component goes live.
    /// </summary>
    internal void AddComponentRaw(Component c)
    {
        c.Attach(this);
        components.Add(c);
        flags |= ComponentTypeInfo.Of(c.GetType()).Flags;
        if (c is Physics.Rigidbody2D rb) rigidbody = rb;
    }

    internal void RemoveComponentRaw(Component c)
    {
        components.Remove(c);
        if (rigidbody == c) rigidbody = null;
        // Two components may share a flag, so one's bits cannot simply be cleared; the union is
        // rebuilt from those that remain.
        flags = 0;
        foreach (var other in components) flags |= ComponentTypeInfo.Of(other.GetType()).Flags;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface, and the earliest added match wins.
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, so a reused list must be emptied by the caller.
        foreach (var c in components) if (c is T t && !c.destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The recursion repeats this test for each child, so an inactive branch is skipped whole.
        // Objects under construction pass, because their activation is still held back.
        if (!includeInactive && !activeInHierarchy && !building) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !building) return;
        // Own components come before those of the children, so results follow tree order.
        GetComponents(results);
        foreach (var child in children) child.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object and ignores the active state of the ancestors.
        for (var o = this; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    // ---- transform link to physics ---------------------------------------------------------
    internal void OnTransformChanged()
    {
        // Moving this object also moves its descendants, hence the subtree count; at 0 the physics
        // call is skipped.
        if (collidersInSubtree > 0) Scene.Physics.OnTransformMoved(this);
    }

    public override string ToString() => Name;
}
