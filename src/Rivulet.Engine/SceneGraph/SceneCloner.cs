/*
 * Duplicates a scene subtree in two passes that share one map from each source item to its copy.
 * CopyTree builds the objects and shallow component copies and fills the map; RemapFields runs
 * only afterwards, because a field may point at an object the walk reaches later. Placement and
 * the OnCloned callbacks follow, and scene.FinishBuilding comes last, once the tree is complete.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Rivulet.Engine.SceneGraph;

/// <summary>
/// Copies a tree of scene objects. Every component is copied field by field; fields that point at
/// objects, components or transforms inside the copied tree are pointed at their copies, arrays and
/// lists are copied (with the same rule for their items), other references are shared and fields
/// marked [NonSerialized] start at their defaults.
/// </summary>
internal static class SceneCloner
{
    public static SceneObject Clone(Scene scene, SceneObject original, SceneObject? parent, Vector3? position, float? rotation)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot make two
        // sources share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(scene, original, parent, map);
        foreach (var (src, dst) in map)
            if (src is Component sc) RemapFields(sc, (Component)dst, map);
        // These are world values: the setters convert them through the parent, if there is one.
        if (position is { } pos) root.Transform.Position = pos;
        if (rotation is { } rot) root.Transform.Rotation = rot;
        foreach (var dst in map.Values)
            if (dst is Component c)
            {
                // A throwing callback is reported and the loop goes on, so the other copies still
                // get theirs.
                try { c.OnCloned(); }
                catch (Exception e) { scene.ReportError(e, c, "OnCloned"); }
            }
        scene.FinishBuilding(root);
        return root;
    }

    private static SceneObject CopyTree(Scene scene, SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = scene.CreateObjectForBuild(src.Name, parent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.Transform.CopyLocalFrom(src.Transform);
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        // Fields may hold a Transform instead of its object, so it needs its own entry.
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so references to it are left unchanged by
            // Remap.
            if (c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            copy.ResetEngineState();
            copy.Enabled = c.Enabled;
            dst.AddComponentRaw(copy);
            map[c] = copy;
        }
        foreach (var child in src.Children)
            if (!child.IsDestroyed) CopyTree(scene, child, dst, map);
        return dst;
    }

    private static void RemapFields(Component src, Component dst, Dictionary<object, object> map)
    {
        var info = ComponentTypeInfo.Of(src.GetType());
        // Value types become all zero bits here and references null; field initialisers do not run
        // again.
        foreach (var f in info.ResetFields)
            f.SetValue(dst, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        foreach (var f in info.CopiedFields)
        {
            var value = f.GetValue(src);
            if (value != null) f.SetValue(dst, Remap(value, map));
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Component or Transform:
                // A target outside the copied tree has no entry and stays shared with the source.
                return map.TryGetValue(value, out var copy) ? copy : value;
            case string: return value;
            case Array array:
            {
                var copyArr = (Array)array.Clone();
                var elem = array.GetType().GetElementType()!;
                // Clone has already copied the elements; only reference elements other than
                // strings need a second look. With one child inside the tree and one object
                // outside, [child, outside, null] becomes [copy of child, outside, null].
                if (!elem.IsValueType && elem != typeof(string))
                    for (int i = 0; i < copyArr.Length; i++) copyArr.SetValue(Remap(array.GetValue(i), map), i);
                return copyArr;
            }
            // Matches List<T> exactly; a class derived from it falls through to the default and is
            // shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copyList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copyList.Add(Remap(item, map));
                return copyList;
            }
            case Content.IFileBoundEvent e: return e.CopyForClone(map); // calls from the file follow the copies
            default: return value;
        }
    }
}
