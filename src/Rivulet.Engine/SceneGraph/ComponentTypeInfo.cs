/*
 * Works out by reflection, once per component type, which callbacks the type overrides and which
 * of its fields need care when an instance is copied. Of is the way in: it returns the cached
 * result or runs the private constructor, which fills the flags and both field lists. The results
 * have no setters, so later callers share one instance per type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rivulet.Engine.SceneGraph;

/// <summary>
/// Each value is its own bit, so flags combine with OR: a type overriding Update and LateUpdate
/// gets 2 + 4 = 6.
/// </summary>
[Flags]
internal enum ComponentFlags
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Trigger = 8,
    Collision = 16,
    Pointer = 32,
    Focus = 64,
}

/// <summary>Which callbacks a component type overrides, and how its fields are copied by Instantiate.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public ComponentFlags Flags { get; }
    public FieldInfo[] CopiedFields { get; }
    public FieldInfo[] ResetFields { get; }

    private ComponentTypeInfo(Type type)
    {
        // The names must match the methods of Component exactly; a misspelt or renamed one gives
        // None and no error. Related callbacks share a bit, so overriding only OnTriggerExit2D
        // still sets Trigger.
        Flags = Overrides(type, "FixedUpdate", ComponentFlags.FixedUpdate)
              | Overrides(type, "Update", ComponentFlags.Update)
              | Overrides(type, "LateUpdate", ComponentFlags.LateUpdate)
              | Overrides(type, "OnTriggerEnter2D", ComponentFlags.Trigger) | Overrides(type, "OnTriggerExit2D", ComponentFlags.Trigger)
              | Overrides(type, "OnCollisionEnter2D", ComponentFlags.Collision) | Overrides(type, "OnCollisionExit2D", ComponentFlags.Collision)
              | Overrides(type, "OnPointerDown", ComponentFlags.Pointer) | Overrides(type, "OnPointerDrag", ComponentFlags.Pointer)
              | Overrides(type, "OnPointerUp", ComponentFlags.Pointer)
              | Overrides(type, "OnApplicationFocus", ComponentFlags.Focus);

        var copied = new List<FieldInfo>();
        var reset = new List<FieldInfo>();
        // GetFields does not return a base class's private fields, so each level is asked for its
        // own.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
#pragma warning disable SYSLIB0050 // [NonSerialized] marks engine state that a copy must not share
                // This test comes first, so marked value types are listed too. In TrailRenderer,
                // ring, head and count go to reset, while the int maxPoints goes to neither list.
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0) reset.Add(f);
#pragma warning restore SYSLIB0050
                else if (NeedsRemap(f.FieldType)) copied.Add(f);
            }
        }
        CopiedFields = copied.ToArray();
        ResetFields = reset.ToArray();
    }

    public static ComponentTypeInfo Of(Type type) => cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static ComponentFlags Overrides(Type type, string method, ComponentFlags flag)
    {
        // Walking up finds overrides inherited from a class in between. The base definition check
        // rejects a method that merely shares the name, such as an overload or one declared with
        // new.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                 .Any(m => m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component)))
                return flag;
        return ComponentFlags.None;
    }

    /// <summary>Value types and strings are copied by MemberwiseClone as they are; everything else is looked at.</summary>
    private static bool NeedsRemap(Type t) => !t.IsValueType && t != typeof(string);
}
