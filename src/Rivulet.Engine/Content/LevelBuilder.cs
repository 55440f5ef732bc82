using System.Numerics;
using System.Text.Json;

namespace Rivulet.Engine.Content;

/// <summary>
/// Builds a level file's object tree. First every object is created from its prefab with its
/// transform, tag, layer and active flag; then, with every name known, fields, references and event
/// calls are bound. Activation stays held back throughout, so Awake sees the bound fields. On any
/// error the partial tree is destroyed and a <see cref="ContentException"/> says why.
/// </summary>
internal sealed class LevelBuilder
{
    private static readonly HashSet<string> fileKeys = ["objects", "name"];
    /// <summary>
    /// Matching is case-sensitive, so "Name" is rejected. The set is also printed in the
    /// unknown-key error; a new key has to be added here as well as read in BuildObject.
    /// </summary>
    private static readonly HashSet<string> objectKeys =
        ["name", "prefab", "position", "rotation", "scale", "active", "tag", "layer", "fields", "children"];

    /// <summary>How far from its parent an object may be placed, and how far it may be turned (world units, degrees):
    /// levels are some twenty units across, and a drop sent a million units away breaks the water's grid.</summary>
    public const float MaxOffset = 500, MaxTurn = 3600;
    /// <summary>The largest scale of an object, and the smallest (either sign): a zero scale makes shapes of no size.</summary>
    public const float MaxScale = 100, MinScale = 0.01f;
    /// <summary>Objects a file may hold in all (the shipped levels hold about a hundred at most).</summary>
    public const int MaxObjects = 2000;

    private int objectCount;
    private readonly Scene scene;
    private readonly PrefabRegistry prefabs;
    /// <summary>
    /// Names need not be unique: objects that share one are kept in a single list, in the order
    /// they were created.
    /// </summary>
    private readonly Dictionary<string, List<SceneObject>> names = new(StringComparer.Ordinal);
    private readonly List<(SceneObject Object, JsonElement Fields)> pendingFields = new();
    private readonly FieldBinder binder;

    private LevelBuilder(Scene scene, PrefabRegistry prefabs)
    {
        this.scene = scene;
        this.prefabs = prefabs;
        // The binder gets the dictionary while it is still empty; BuildObject fills it before any
        // fields are bound.
        binder = new FieldBinder(names);
    }

    /// <summary>
    /// Builds the tree under a root named <paramref name="rootName"/> (or the file's "name"). The root is
    /// returned still building: the caller wakes it with <see cref="Scene.FinishBuilding"/>.
    /// </summary>
    public static SceneObject Build(Scene scene, PrefabRegistry prefabs, JsonElement file, string rootName, SceneObject? parent)
    {
        if (file.ValueKind != JsonValueKind.Object)
            throw new ContentException(null, null, "the file must hold one JSON object: { \"objects\": [ ... ] }");
        foreach (var p in file.EnumerateObject())
            if (!fileKeys.Contains(p.Name))
                throw new ContentException(null, p.Name, "unknown key at the top of the file; expected \"objects\" and optionally \"name\"");
        if (file.TryGetProperty("name", out var nameValue))
            rootName = nameValue.ValueKind == JsonValueKind.String && nameValue.GetString() is { Length: > 0 } n
                ? n : throw new ContentException(null, "name", $"expected a non-empty string, got {FieldBinder.Raw(nameValue)}");
        // An empty list passes and yields a bare root.
        if (!file.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(null, "objects", "the file needs an \"objects\" list: { \"objects\": [ ... ] }");

        var builder = new LevelBuilder(scene, prefabs);
        // The checks above throw before anything is added to the scene, so only what follows needs
        // the cleanup in the catch.
        var root = scene.CreateObjectForBuild(rootName, parent);
        try
        {
            int i = 0;
            foreach (var desc in objects.EnumerateArray()) builder.BuildObject(desc, root, $"objects[{i++}]");
            foreach (var (obj, fields) in builder.pendingFields)
            {
                // The first pass leaves the last created object's name in the binder, so it is set
                // again for each entry to keep errors on the right object.
                builder.binder.ObjectName = obj.Name;
                builder.binder.BindComponents(obj, fields);
            }
        }
        catch
        {
            scene.DestroyNow(root); // never leave half a level behind
            throw;
        }
        return root;
    }

    private void BuildObject(JsonElement desc, SceneObject parent, string where)
    {
        if (desc.ValueKind != JsonValueKind.Object)
            throw new ContentException(where, null, $"expected an object {{ \"name\": ..., \"prefab\": ... }}, got {FieldBinder.Raw(desc)}");

        // The name comes first so that every later error can name the object.
        desc.TryGetProperty("prefab", out var prefabValue);
        string name;
        if (desc.TryGetProperty("name", out var nameValue))
        {
            if (nameValue.ValueKind != JsonValueKind.String || nameValue.GetString() is not { Length: > 0 } given)
                throw new ContentException(where, "name", $"expected a non-empty string, got {FieldBinder.Raw(nameValue)}");
            name = given;
        }
        else name = prefabValue.ValueKind == JsonValueKind.String ? prefabValue.GetString()! : "Object";
        binder.ObjectName = name;
        if (++objectCount > MaxObjects) throw binder.Fail("name", $"the file holds more than {MaxObjects} objects");

        foreach (var p in desc.EnumerateObject())
            if (!objectKeys.Contains(p.Name))
                throw binder.Fail(p.Name, $"unknown key; an object has {string.Join(", ", objectKeys)}");

        var obj = scene.CreateObject(name, parent);
        if (!names.TryGetValue(name, out var sameName)) names[name] = sameName = new List<SceneObject>(1);
        sameName.Add(obj);

        switch (prefabValue.ValueKind)
        {
            case JsonValueKind.Undefined or JsonValueKind.Null: break; // an empty object: a group or a marker
            case JsonValueKind.String:
                var prefab = prefabValue.GetString()!;
                if (!prefabs.TryGet(prefab, out var build)) throw binder.Fail("prefab", $"unknown prefab '{prefab}' (no prefab of that name is registered)");
                try { build(obj); }
                catch (Exception e) { throw binder.Fail("prefab", $"prefab '{prefab}' failed to build: {e.GetType().Name}: {e.Message}"); }
                break;
            default:
                throw binder.Fail("prefab", $"expected a prefab name or null, got {FieldBinder.Raw(prefabValue)}");
        }

        // Only what the file gives overrides what the prefab set.
        var t = obj.Transform;
        if (desc.TryGetProperty("position", out var position))
        {
            var n = binder.Numbers(position, "position", 2, 3, "[x, y] or [x, y, z]");
            if (n.Any(x => MathF.Abs(x) > MaxOffset)) throw binder.Fail("position", $"{FieldBinder.Raw(position)} is out of range: each part must be from -{MaxOffset} to {MaxOffset}");
            t.LocalPosition = new Vector3(n[0], n[1], n.Length > 2 ? n[2] : t.LocalPosition.Z);
        }
        if (desc.TryGetProperty("rotation", out var rotation))
        {
            var turn = (float)binder.Convert(rotation, typeof(float), "rotation")!;
            if (MathF.Abs(turn) > MaxTurn) throw binder.Fail("rotation", $"{FieldBinder.Raw(rotation)} is out of range: it must be from -{MaxTurn} to {MaxTurn}");
            t.LocalRotation = turn;
        }
        if (desc.TryGetProperty("scale", out var scale))
        {
            float[] n = scale.ValueKind == JsonValueKind.Number
                ? [(float)scale.GetDouble(), (float)scale.GetDouble()]
                : binder.Numbers(scale, "scale", 2, 3, "a number, [x, y] or [x, y, z]");
            if (n.Take(2).Any(x => !(MathF.Abs(x) is >= MinScale and <= MaxScale)))
                throw binder.Fail("scale", $"{FieldBinder.Raw(scale)} is out of range: x and y must be from {MinScale} to {MaxScale} (or as far below zero, to mirror)");
            t.LocalScale = new Vector3(n[0], n[1], n.Length > 2 ? n[2] : t.LocalScale.Z);
        }
        if (desc.TryGetProperty("tag", out var tag))
            obj.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw binder.Fail("tag", $"expected a string, got {FieldBinder.Raw(tag)}");
        if (desc.TryGetProperty("layer", out var layer)) obj.Layer = Layer(layer);
        if (desc.TryGetProperty("active", out var active)) obj.SetActive((bool)binder.Convert(active, typeof(bool), "active")!);

        if (desc.TryGetProperty("fields", out var fields)) pendingFields.Add((obj, fields));

        if (desc.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw binder.Fail("children", $"expected a list of objects, got {FieldBinder.Raw(children)}");
            int i = 0;
            foreach (var child in children.EnumerateArray()) BuildObject(child, obj, $"{name}/children[{i++}]");
        }
    }

    private int Layer(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var layerName = v.GetString()!;
            // An empty name skips the lookup and fails like an unknown one.
            int index = layerName.Length > 0 ? scene.Physics.Layers.NameToLayer(layerName) : -1;
            return index >= 0 ? index : throw binder.Fail("layer", $"no physics layer is named '{layerName}'");
        }
        int number = (int)binder.Convert(v, typeof(int), "layer")!;
        // Numbers are range-checked here, so -1 or PhysicsLayers.Count itself is refused before it
        // reaches the object.
        return number is >= 0 and < Physics.PhysicsLayers.Count ? number : throw binder.Fail("layer", $"expected a layer 0..31 or a layer name, got {number}");
    }
}
