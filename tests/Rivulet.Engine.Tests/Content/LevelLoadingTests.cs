/*
 * Tests loading a level file into a scene: building objects from prefabs, setting component
 * fields, resolving references by object name and wiring events. `NewFolder` supplies a content
 * folder with the Tank, Door and Broken prefabs, and each test writes its JSON there and loads it
 * through the library. `Tank` offers the many kinds of field a file may set, and `Door` is the
 * usual target of references and event calls. Both record what `Awake` saw, which lets the tests
 * check that binding comes before waking. Failed loads must give one precise error and leave the
 * scene empty.
 */
using System.Numerics;
using Rivulet.Engine.Content;

namespace Rivulet.Engine.Tests.Content;

public class LevelLoadingTests
{
    public enum Speed { Slow, Fast }
    [Flags] public enum Sides { None = 0, Left = 1, Right = 2 }

    /// <summary>
    /// A nested data object with fields, a property and a reference to a component, so references
    /// must also resolve below the top level of a component's fields.
    /// </summary>
    public sealed class Settings
    {
        public int count;
        public string Label { get; set; } = "";
        public Vector2 offset;
        public Door? door;
    }

    public struct Range
    {
        public float min, max;
    }

    /// <summary>
    /// The member names are part of the test data: the JSON in `GoodLevel` and `BadFiles` spells
    /// them exactly, including case, and the expected messages quote them. Renaming one means
    /// changing those strings too.
    /// </summary>
    public sealed class Tank : Component
    {
        public int max_Water;
        public float fill;
        public double ratio;
        public bool open;
        public string label = "";
        public Color color;
        public Vector2 size;
        public Vector3 anchor;
        public Speed speed;
        public Sides sides;
        public int[] counts = [];
        public List<string> names = new();
        public List<Vector2> points = new();
        public Settings settings = new();
        public Range range;
        /// <summary>
        /// Starts at 1 so that a null in the file is seen to overwrite it; with a null default the
        /// check would pass even if the value were ignored.
        /// </summary>
        public float? optional = 1;
        public SceneObject? target;
        public Transform? targetTransform;
        public Door? door;
        public List<Door> doors = new();
        public SceneEvent onFull = new();
        public SceneEvent<int> onLevel = new();
        public Dictionary<string, int> table = new();
        /// <summary>
        /// The attribute is what lets a file set this private field. `hidden` below has none, and a
        /// file that names it must get an error mentioning `[SerializeField]`.
        /// </summary>
        [SerializeField] private int secret = 0;
        private int hidden = 0;
        private float capacity;

        public float Capacity
        {
            get => capacity;
            // The exception text matters: a file that sets -1 must produce a load error containing
            // it, so a throwing setter has to be reported as a fault of that field.
            set => capacity = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "capacity cannot be negative");
        }

        /// <summary>
        /// Adds both private fields so a test can read them from outside. `hidden` stays 0, so a
        /// file value of 7 for `secret` gives 7.
        /// </summary>
        public int Secret => secret + hidden;
        /// <summary>
        /// Holds -1 until `Awake` copies `max_Water` into it. The value 30 in the good-file test
        /// therefore shows that `Awake` ran, and that it ran after the field was set.
        /// </summary>
        public int awake_Max = -1;
        public Door? awake_Door;

        protected override void Awake()
        {
            awake_Max = max_Water;
            awake_Door = door;
        }
    }

    public sealed class Door : Component
    {
        public int opened;
        public float amount;
        public int level;
        public bool woke;

        /// <summary>
        /// Records that the component woke, so the bad-file test can prove that a failed load never
        /// got as far as waking a door.
        /// </summary>
        protected override void Awake() => woke = true;
        public void Open() => opened++;
        public void OpenBy(float by) => amount += by;
        public void ShowLevel(int value) => level = value;
        /// <summary>
        /// Returns a value, which makes it an invalid event target: a file naming it must fail with
        /// a message saying the method has to return nothing.
        /// </summary>
        public int Count() => opened;
    }

    /// <summary>
    /// When `built` is given, the Tank and Door builders add each object they receive to it. A test
    /// can then still reach those objects after a failed load has returned a null root.
    /// </summary>
    private static ContentFolder NewFolder(List<SceneObject>? built = null)
    {
        var folder = new ContentFolder();
        folder.Prefabs.Register("Tank", o => { built?.Add(o); o.AddComponent<Tank>(); });
        folder.Prefabs.Register("Door", o =>
        {
            built?.Add(o);
            o.AddComponent<Door>();
            o.Transform.LocalPosition = new Vector3(0, 0, 5); // a prefab's own draw depth
            o.Layer = 3;
            // A child made by the prefab itself, not listed in any file, so the test can check
            // that loading keeps what the builder added.
            var frame = o.Scene.CreateObject("Frame", o);
            frame.AddComponent<Rivulet.Engine.Physics.BoxCollider2D>();
        });
        // Throws while building; the message must come back in the load error under the `prefab`
        // field.
        folder.Prefabs.Register("Broken", _ => throw new InvalidOperationException("no sprite"));
        return folder;
    }

    /// <summary>
    /// Tank A refers to Door and Pin 2, which come later in the file, and Pin 2 sits inside Group.
    /// References therefore can't be resolved while objects are read one by one; the whole tree
    /// must exist first. `onFull` takes a list of calls and `onLevel` a single call without a list,
    /// and both forms must work.
    /// </summary>
    private const string GoodLevel = """
        {
          // comments and trailing commas are allowed
          "objects": [
            { "name": "Tank A", "prefab": "Tank", "position": [0, -3], "rotation": 45, "scale": [2, 3],
              "tag": "Tank", "layer": "Water",
              "fields": {
                "Tank": {
                  "max_Water": 30, "fill": 0.5, "ratio": 0.25, "open": true, "label": "big",
                  "color": "#3FA9F580", "size": [1.5, 2], "anchor": [1, 2, 3],
                  "speed": "Fast", "sides": "Left, Right",
                  "counts": [1, 2, 3], "names": ["a", "b"], "points": [[0, 0], [1, 1]],
                  "settings": { "count": 4, "Label": "x", "offset": [1, 2], "door": "Door" },
                  "range": { "min": -1, "max": 1 },
                  "optional": null,
                  "target": "Pin 2", "targetTransform": "Pin 2", "door": "Door", "doors": ["Door", "Door"],
                  "secret": 7, "Capacity": 12,
                  "onFull": [ { "object": "Door", "method": "Open" },
                              { "object": "Door", "method": "OpenBy", "arg": 2.5 },
                              { "object": "Door", "component": "Door", "method": "ShowLevel", "arg": 4 },
                              { "object": "Pin 2", "method": "SetActive", "arg": false } ],
                  "onLevel": { "object": "Door", "method": "ShowLevel" },
                }
              } },
            { "name": "Door", "prefab": "Door", "position": [4, 1] },
            { "name": "Group", "children": [
                { "name": "Pin 2", "position": [1, 2, -1], "active": true, "children": [ { "name": "Hidden", "active": false } ] }
            ] },
          ],
        }
        """;

    [Fact]
    public void A_good_file_builds_the_tree_with_transforms_fields_references_and_working_events()
    {
        using var folder = NewFolder();
        folder.Write("Sluvia/Levels/Level (3).json", GoodLevel);
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var parent = scene.CreateObject("Level Holder");

        // The error text is passed as the assertion message, so a failing load shows its reason in
        // the test output.
        Assert.True(folder.Library.TryLoad(scene, "Sluvia/Levels/Level (3)", parent, out var root, out var error), error?.ToString());

        // The root takes its name from the last part of the path, without folders or extension.
        Assert.Equal("Level (3)", root.Name);
        Assert.Same(parent, root.Parent);
        Assert.Equal(["Tank A", "Door", "Group"], root.Children.Select(c => c.Name));
        var tankObject = root.Find("Tank A")!;
        Assert.Equal(new Vector3(0, -3, 0), tankObject.Transform.LocalPosition);
        Assert.Equal(45f, tankObject.Transform.LocalRotation);
        // The file gives two scale numbers, and z stays at 1.
        Assert.Equal(new Vector3(2, 3, 1), tankObject.Transform.LocalScale);
        Assert.Equal("Tank", tankObject.Tag);
        Assert.Equal(scene.Physics.Layers.NameToLayer("Water"), tankObject.Layer);
        var doorObject = root.Find("Door")!;
        Assert.Equal(new Vector3(4, 1, 5), doorObject.Transform.LocalPosition); // two numbers keep the prefab's z
        // The file sets no layer for the door, so the 3 from the prefab's builder must survive.
        Assert.Equal(3, doorObject.Layer);
        Assert.NotNull(doorObject.Find("Frame"));
        var pin = root.Find("Group/Pin 2")!;
        Assert.Equal(new Vector3(1, 2, -1), pin.Transform.LocalPosition);
        Assert.False(pin.Find("Hidden")!.ActiveSelf);

        var tank = tankObject.GetComponent<Tank>()!;
        var door = doorObject.GetComponent<Door>()!;
        Assert.Equal(30, tank.awake_Max); // Awake ran after binding
        Assert.Same(door, tank.awake_Door);
        Assert.True(door.woke);
        Assert.Equal((0.5f, 0.25, true, "big"), (tank.fill, tank.ratio, tank.open, tank.label));
        Assert.Equal(Color.FromBytes(0x3F, 0xA9, 0xF5, 0x80), tank.color);
        Assert.Equal((new Vector2(1.5f, 2), new Vector3(1, 2, 3)), (tank.size, tank.anchor));
        Assert.Equal((Speed.Fast, Sides.Left | Sides.Right), (tank.speed, tank.sides));
        Assert.Equal([1, 2, 3], tank.counts);
        Assert.Equal(["a", "b"], tank.names);
        Assert.Equal([Vector2.Zero, Vector2.One], tank.points);
        Assert.Equal((4, "x", new Vector2(1, 2)), (tank.settings.count, tank.settings.Label, tank.settings.offset));
        Assert.Same(door, tank.settings.door);
        Assert.Equal((-1f, 1f), (tank.range.min, tank.range.max));
        Assert.Null(tank.optional);
        Assert.Same(pin, tank.target);
        Assert.Same(pin.Transform, tank.targetTransform);
        Assert.Equal([door, door], tank.doors);
        Assert.Equal((7, 12f), (tank.Secret, tank.Capacity));

        tank.onFull.Invoke();
        // One invoke runs all four calls of the list: `Open` raises `opened` to 1, `OpenBy` adds
        // its argument 2.5, `ShowLevel` stores 4, and `SetActive` with false turns Pin 2 off.
        Assert.Equal((1, 2.5f, 4), (door.opened, door.amount, door.level));
        Assert.False(pin.ActiveSelf);
        // This call has no `arg` in the file, so the 9 given to `Invoke` is handed on to
        // `ShowLevel`.
        tank.onLevel.Invoke(9);
        Assert.Equal(9, door.level);
    }

    [Fact]
    public void File_events_keep_the_prefabs_runtime_listeners_and_skip_destroyed_targets()
    {
        using var folder = NewFolder();
        int heard = 0;
        // Replaces the Tank builder from `NewFolder` with one that adds a listener in code.
        // Binding the file's call to the same event must add to that listener, not replace it.
        folder.Prefabs.Register("Tank", o => o.AddComponent<Tank>().onFull.AddListener(() => heard++));
        folder.Write("L.json", """
            { "objects": [
              { "name": "T", "prefab": "Tank", "fields": { "Tank": { "onFull": { "object": "D", "method": "Open" } } } },
              { "name": "D", "prefab": "Door" } ] }
            """);
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var root = folder.Library.Load(scene, "L")!;
        var tank = root.Find("T")!.GetComponent<Tank>()!;
        var door = root.Find("D")!.GetComponent<Door>()!;

        tank.onFull.Invoke();
        Assert.Equal((1, 1), (door.opened, heard));
        scene.DestroyNow(door.SceneObject);
        tank.onFull.Invoke();
        // After the door is destroyed its count stays at 1, while the code listener still runs and
        // reaches 2. A dead target is skipped without stopping the rest.
        Assert.Equal((1, 2), (door.opened, heard));
    }

    [Fact]
    public void An_event_copied_with_its_tree_calls_the_copied_targets()
    {
        using var folder = NewFolder();
        folder.Write("L.json", """
            { "objects": [
              { "name": "T", "prefab": "Tank", "fields": { "Tank": { "onFull": [ { "object": "D", "method": "OpenBy", "arg": 1 }, { "object": "E", "method": "Open" } ] } } },
              { "name": "D", "prefab": "Door" }, { "name": "E", "prefab": "Door" } ] }
            """);
        var scene = new Scene { ThrowOnCallbackErrors = true };
        var root = folder.Library.Load(scene, "L")!;
        var original = root.Find("T")!.GetComponent<Tank>()!.onFull;
        var d = root.Find("D")!.GetComponent<Door>()!;
        var e = root.Find("E")!.GetComponent<Door>()!;
        var dCopy = scene.CreateObject("D copy").AddComponent<Door>();

        // Only D was copied along: its call moves to the copy, E's stays.
        var copy = (SceneEvent)((IFileBoundEvent)original).CopyForClone(new Dictionary<object, object> { [d] = dCopy });
        copy.Invoke();

        // `d` stays at 0 because its call moved, `dCopy` receives the 1 from the file's `arg`, and
        // `e` is opened once through the call that stayed.
        Assert.Equal((0f, 1f, 1), (d.amount, dCopy.amount, e.opened));
    }

    /// <summary>
    /// Each row has one fault, and a null means the error must leave that part null. Syntax faults,
    /// including a repeated key, name neither object nor field, only a line. Paths show an index
    /// only for lists: a fault in a single event call is at `Tank.onFull.method`, one in the second
    /// call of a list at `Tank.onFull[1].method`. An entry that isn't an object has no name, so its
    /// position `objects[0]` stands in for it.
    /// </summary>
    public static TheoryData<string, string?, string?, string> BadFiles => new()
    {
        // objects JSON, object named, field named, part of the message
        { """[ { "name": "A", "prefab": "Tank" """, null, null, "line 1" },
        { """[ { "name": "A", "prefab": "Tank" }, { "name": "A", "name": "B" } ]""", null, null, "line 1" },
        { """[ { "name": "A", "prefab": "Tnk" } ]""", "A", "prefab", "unknown prefab 'Tnk'" },
        { """[ { "name": "A", "prefab": "Broken" } ]""", "A", "prefab", "no sprite" },
        { """[ { "name": "A", "postion": [1, 2] } ]""", "A", "postion", "unknown key" },
        { """[ { "name": "A", "position": [1] } ]""", "A", "position", "expected [x, y] or [x, y, z], got [1]" },
        { """[ { "name": "A", "layer": 40 } ]""", "A", "layer", "0..31" },
        { """[ { "name": "A", "layer": "Lava" } ]""", "A", "layer", "'Lava'" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tnak": {} } } ]""", "A", "Tnak", "no Tnak component (it has Tank)" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "max_Watr": 1 } } } ]""", "A", "Tank.max_Watr", "Tank has no field 'max_Watr'" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "Max_Water": 1 } } } ]""", "A", "Tank.Max_Water", "did you mean 'max_Water'" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "hidden": 1 } } } ]""", "A", "Tank.hidden", "[SerializeField]" },
        { """[ { "name": "Pin 2", "prefab": "Tank", "fields": { "Tank": { "fill": "fast" } } } ]""", "Pin 2", "Tank.fill", "expected a number, got \"fast\"" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "max_Water": 2.5 } } } ]""", "A", "Tank.max_Water", "expected a whole number, got 2.5" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "open": 1 } } } ]""", "A", "Tank.open", "expected true or false" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "color": "blue" } } } ]""", "A", "Tank.color", "#RRGGBB" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "speed": "Medium" } } } ]""", "A", "Tank.speed", "expected one of Slow, Fast, got \"Medium\"" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "speed": "1" } } } ]""", "A", "Tank.speed", "expected one of" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "counts": [1, "x"] } } } ]""", "A", "Tank.counts[1]", "expected a whole number" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "settings": { "cnt": 1 } } } } ]""", "A", "Tank.settings.cnt", "Settings has no field 'cnt'" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "table": {} } } } ]""", "A", "Tank.table", "cannot be set from a file" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "Capacity": -1 } } } ]""", "A", "Tank.Capacity", "capacity cannot be negative" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "door": "Nope" } } } ]""", "A", "Tank.door", "no object named 'Nope'" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "target": "D" } } }, { "name": "D" }, { "name": "D" } ]""", "A", "Tank.target", "2 objects in this file are named 'D'" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "door": "G" } } }, { "name": "G" } ]""", "A", "Tank.door", "object 'G' has no Door component" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "onFull": { "object": "D", "method": "Opne" } } } }, { "name": "D", "prefab": "Door" } ]""", "A", "Tank.onFull.method", "no public method 'Opne'" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "onFull": [ { "object": "D", "method": "Open" }, { "object": "D", "method": "Open", "arg": 3 } ] } } }, { "name": "D", "prefab": "Door" } ]""", "A", "Tank.onFull[1].method", "found Door.Open()" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "onFull": { "object": "D", "method": "Count" } } } }, { "name": "D", "prefab": "Door" } ]""", "A", "Tank.onFull.method", "return nothing" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "onFull": { "object": "D", "component": "Tank", "method": "Open" } } } }, { "name": "D", "prefab": "Door" } ]""", "A", "Tank.onFull.component", "object 'D' has no Tank component" },
        { """[ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "onFull": { "object": "Nope", "method": "Open" } } } } ]""", "A", "Tank.onFull.object", "no object named 'Nope'" },
        { """[ { "name": "Group", "children": [ { "name": "Deep", "prefab": "Tank", "fields": { "Tank": { "ratio": [] } } } ] } ]""", "Deep", "Tank.ratio", "expected a number" },
        { """[ 3 ]""", "objects[0]", null, "expected an object" },
    };

    /// <summary>
    /// Some cases fail before any prefab is built, so `built` may be empty and the two checks over
    /// it then pass trivially. The check on `scene.Roots` holds for those cases too, and for
    /// objects that `built` doesn't track, such as those with the Broken prefab.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_one_error_naming_file_object_and_field_and_leaves_nothing(string objects, string? objectName, string? field, string message)
    {
        var built = new List<SceneObject>();
        using var folder = NewFolder(built);
        folder.Write("Levels/Bad.json", $$"""{ "objects": {{objects}} }""");
        var scene = new Scene { ThrowOnCallbackErrors = true };

        Assert.False(folder.Library.TryLoad(scene, "Levels/Bad", null, out var root, out var error));

        Assert.Null(root);
        Assert.Equal("Levels/Bad.json", error.File);
        Assert.Equal(objectName, error.Object);
        Assert.Equal(field, error.Field);
        Assert.Contains(message, error.Message);
        Assert.StartsWith("Levels/Bad.json: ", error.ToString());
        Assert.Empty(scene.Roots);
        Assert.All(built, o => Assert.True(o.IsDestroyed));
        // Faults must be found before anything wakes: a door built beside the faulty tank is
        // destroyed without its `Awake` having run.
        Assert.All(built.SelectMany(o => o.Components), c => Assert.False(c is Door { woke: true }));
    }

    /// <summary>
    /// These faults concern the file as a whole, so the error's object is null, and the field is
    /// the offending top-level key if there is one.
    /// </summary>
    [Theory]
    [InlineData("[]", null, "the file must hold one JSON object")]
    [InlineData("""{ "objects": {} }""", "objects", "needs an \"objects\" list")]
    [InlineData("""{ "object": [] }""", "object", "unknown key at the top")]
    public void A_file_of_the_wrong_shape_is_an_error(string text, string? field, string message)
    {
        using var folder = NewFolder();
        folder.Write("Shape.json", text);
        var scene = new Scene();
        Assert.False(folder.Library.TryLoad(scene, "Shape", null, out _, out var error));
        Assert.Equal((null, field), (error.Object, error.Field));
        Assert.Contains(message, error.Message);
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void Load_logs_the_error_and_returns_null_for_a_missing_or_bad_file()
    {
        using var folder = NewFolder();
        // The random name makes the expected log lines unique, so lines logged by other tests at
        // the same time can't be mistaken for them.
        var file = "Bad " + Guid.NewGuid().ToString("N");
        folder.Write(file + ".json", """{ "objects": [ { "name": "A", "prefab": "Tank", "fields": { "Tank": { "fill": "fast" } } } ] }""");
        var lines = new List<string>();
        // The sink is removed when the block ends. The list is read under the same lock that
        // guards its writes.
        using (Log.AddSink(line => { lock (lines) lines.Add(line); }))
        {
            Assert.Null(folder.Library.Load(new Scene(), file));
            Assert.Null(folder.Library.Load(new Scene(), file + " missing"));
        }
        lock (lines)
        {
            Assert.Contains($"Error: {file}.json: object 'A': field 'Tank.fill': expected a number, got \"fast\"", lines);
            Assert.Contains(lines, l => l.StartsWith($"Error: {file} missing.json: no such file", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The entry has no `name`, so the object is found under its prefab's name, Tank, although the
    /// new builder gives it a `Door` and no `Tank` component.
    /// </summary>
    [Fact]
    public void Registering_a_prefab_again_replaces_its_builder()
    {
        using var folder = NewFolder();
        folder.Prefabs.Register("Tank", o => o.AddComponent<Door>());
        folder.Write("P.json", """{ "objects": [ { "prefab": "Tank" } ] }""");
        var root = folder.Library.Load(new Scene(), "P")!;
        Assert.True(folder.Prefabs.IsRegistered("Tank"));
        Assert.NotNull(root.Find("Tank")!.GetComponent<Door>());
        Assert.Null(root.Find("Tank")!.GetComponent<Tank>());
    }
}
