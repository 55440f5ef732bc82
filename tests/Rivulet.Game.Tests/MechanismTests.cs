/*
 * Checks the moving pieces of the game and the loading of level files by playing them through a
 * GameHarness. MechanismTests puts pieces and drops into a level without gravity, advances it with
 * Step or Run, and then reads positions, flags and velocities. JamHookTests does the same with a
 * fixture level, so that the links between button, bolt and track pin come from its content.
 * LevelNameTests and LevelValueTests write a small level file to a temporary folder and check the
 * error it gives, the first straight from ContentLibrary, the second through the menus as a player
 * meets it. Every test builds its own state, and input has to be set before the steps that are
 * meant to react to it.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Tests;

public class MechanismTests
{
    /// <summary>
    /// Without gravity a drop moves only by the velocity a test gives it, so distances can be
    /// worked out from speed and time. The caller disposes the harness.
    /// </summary>
    private static GameHarness Playing() => new GameHarness().Playing(gravity: false);

    /// <summary>
    /// Lends a drop from the game's own supply, which has to exist, so the harness must already be
    /// playing. The colour id and the drawn colour are passed separately: whatever the id, the drop
    /// starts out White, which the transformer test relies on.
    /// </summary>
    private static WaterDrop Drop(GameHarness h, Vector2 at, Vector2 velocity, string id = "2990F5")
    {
        var p = h.Game.Drops!.Lend(0, 0);
        p.Setup(new Vector3(at, 0), new Vector3(0.45f, 0.45f, 1), 0, id, Color.White, false, false);
        p.SceneObject.Tag = "Water";
        p.Active = true;
        p.GetRigidbody2D()!.Velocity = velocity;
        return p;
    }

    [Fact]
    public void A_button_works_once_and_a_door_pressed_again_on_its_way_turns_back()
    {
        using var h = Playing();
        var door = h.Piece<Door>("Door", new Vector2(3, 0));
        var button = h.Piece<Button>("Button", Vector2.Zero);
        button.Target = door;
        Drop(h, new Vector2(0, 0.05f), Vector2.Zero);
        h.Step(3);
        Assert.True(button.WasActive && door.IsAutoMove);
        Drop(h, new Vector2(0.2f, 0.05f), Vector2.Zero);
        h.Step(3);
        // A second press would have turned the door back, as the direct call further down does, so
        // a direction that is still true shows the button was spent.
        Assert.True(door.AutoMoveDir); // the second drop changed nothing
        // Long enough to lift the door clearly, short enough to leave it on its way, so that the
        // next press is a reversal and not a fresh start.
        h.Run(0.3f);
        float up = door.Transform.Position.Y;
        Assert.True(up > 0.3f);
        door.OnButtonPressed(); // reversed on its way
        h.Run(1f);
        Assert.True(door.Transform.Position.Y < up);
        h.Run(2f);
        Assert.Equal(0f, door.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(3f, 1.4f)] // the rings have spun half a turn by now; the exit still points where the level aimed it
    public void A_portal_launches_every_drop_at_the_same_speed_and_does_not_send_it_back_while_inside(float entrySpeed, float waitFirst)
    {
        using var h = Playing();
        var a = h.Piece<Portal>("Portal", new Vector2(-3, 0));
        // The drop starts at x -4, one unit left of the first portal, and has to come out around x
        // 3.
        var b = h.Piece<Portal>("Portal", new Vector2(3, 0), rotation: 180); // launches to the right
        // Linked both ways, so the exit could send the drop straight back if it took a drop that
        // has just arrived.
        a.Partner = b; b.Partner = a;
        h.Run(waitFirst);
        var p = Drop(h, new Vector2(-4f, 0), new Vector2(entrySpeed, 0));
        // Ends as soon as the drop is on the right half; the cap of 120 steps keeps a drop that is
        // never sent from hanging the test.
        for (int i = 0; i < 120 && p.Transform.Position.X < 0; i++) h.Step();
        // A drop that had merely drifted across would be just past 0 when the loop ends, so more
        // than 2 means it was moved to the exit.
        Assert.True(p.Transform.Position.X > 2f);
        h.Step(2);
        var v = p.GetRigidbody2D()!.Velocity;
        // The launch works like an impulse, so the speed is LaunchSpeed divided by mass. The range
        // allows a loss of 5% in the steps since, but no gain from a fast entry.
        Assert.InRange(v.Length(), 0.95f * b.LaunchSpeed / p.GetRigidbody2D()!.Mass, b.LaunchSpeed / p.GetRigidbody2D()!.Mass); // whatever it came in with
        Assert.True(v.X > 0);
    }

    [Fact]
    public void Water_of_the_transformer_colour_passes_unchanged_and_other_water_takes_it()
    {
        using var h = Playing();
        h.Piece<Transformer>("Transformer", Vector2.Zero, set: t => t.OutColorId = "F25C9A");
        var same = Drop(h, new Vector2(-0.3f, 1f), new Vector2(0, -3), "F25C9A");
        var other = Drop(h, new Vector2(0.3f, 1f), new Vector2(0, -3), "2990F5");
        // At 3 units a second the drops fall 1.8 in this time, from y 1 to about -0.8, right
        // through the transformer at 0.
        h.Run(0.6f);
        Assert.Equal("F25C9A", other.ColorId);
        Assert.Equal("F25C9A", same.ColorId);
        // The id alone can't tell a drop that was skipped from one recoloured to the same id; the
        // White given by Drop can.
        Assert.Equal(Color.White, same.GetWaterColor()); // untouched
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.3f)]
    public void A_patrol_starts_after_its_delay_and_pauses_at_each_end(float delay, float wait)
    {
        using var h = Playing();
        var patrol = h.Piece<PatrolBlock>("PatrolBlock", Vector2.Zero, set: m => { m.Offset = new Vector2(2, 0); m.Velocity0 = 4; m.DelayTime = delay; m.WaitTime = wait; });
        h.Step(2);
        // Two steps are far less than the half second of delay, so only the patrol with no delay
        // may have left its start.
        Assert.Equal(delay == 0, patrol.Transform.Position.X > 0);
        // Direct is true on the way out and flips at the far end, which is where this loop stops.
        for (int i = 0; i < 120 && patrol.Direct; i++) h.Step();
        Assert.Equal(2f, patrol.Transform.Position.X, 2); // reached the far end and turned
        // At a speed of 4 this is 0.8 of travel, from 2 to about 1.2, hence the limit of 1.5
        // below. With a wait of 0.3 the block is still pausing and stays at 2.
        h.Run(0.2f);
        if (wait == 0) Assert.True(patrol.Transform.Position.X < 1.5f, "no pause with a wait of 0");
        else Assert.Equal(2f, patrol.Transform.Position.X, 2);
        for (int i = 0; i < 120 && !patrol.Direct; i++) h.Step();
        Assert.Equal(0f, patrol.Transform.Position.X, 2); // and back at the start
    }

    [Fact]
    public void A_rail_block_follows_a_drag_along_its_rail_and_ignores_one_across_it()
    {
        using var h = Playing();
        var block = h.Piece<RailBlock>("RailBlock", Vector2.Zero, set: m => m.Rail = new Vector2(4, 0));
        block.OnPress();
        // Measured along the rail this point is at 0, so a block that follows only that part of
        // the drag has nowhere to go.
        h.Scene.Input.PointerPosition = h.ToScreen(new Vector2(0, 5)); // straight across
        h.Step(10);
        Assert.Equal(0f, block.Transform.Position.X, 2);
        h.Scene.Input.PointerPosition = h.ToScreen(new Vector2(9, 0)); // along, far
        h.Step(3);
        // Three steps of at most 0.4 make 1.2, so the block trails the finger instead of jumping
        // to it.
        Assert.InRange(block.Transform.Position.X, 0.6f, 1.25f); // up to 0.4 a frame
        // The full rail of 4 takes ten steps at that pace. The finger is at 9, past the end, and
        // the block must stop at 4.
        h.Step(30);
        Assert.Equal(4f, block.Transform.Position.X, 2);
        block.OnRelease();
    }
}

public class JamHookTests
{
    [Fact]
    public void A_level_that_binds_the_jam_hooks_locks_the_bolt_and_the_track_pin_when_its_button_is_pressed()
    {
        using var h = new GameHarness().Playing(gravity: false);
        var fixtures = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "Fixtures"), Prefabs.Default);
        // Loaded into the harness's own scene, so that its steps and taps reach the bolt and the
        // pin.
        Assert.True(fixtures.TryLoad(h.Scene, "Levels/Jam hooks", null, out var root, out var error), error?.ToString());
        h.Step();
        var bolt = root!.GetComponentInChildren<SlidingBolt>()!;
        var pin = root.GetComponentInChildren<TrackPin>()!;

        // Before the button: the bolt glides at a tap.
        h.Tap(new Vector2(3, 0));
        h.Run(0.2f);
        // Still gliding, so the jam below has to stop a bolt in motion and not one at rest.
        Assert.True(bolt.IsAutoMove);

        // The drop rests just above the origin, where the fixture's button has to be for this to
        // press it.
        var drop = h.Game.Drops!.Lend(0, 0);
        drop.Setup(new Vector3(0, 0.05f, 0), new Vector3(0.45f, 0.45f, 1), 0, "2990F5", Color.White, false, false);
        drop.Active = true;
        h.Step(3);
        Assert.True(bolt.IsJammed && pin.IsJammed);
        // Read once jammed. The later tap aims at this height too, since the glide has carried the
        // bolt away from where it was first tapped.
        float boltY = bolt.Transform.Position.Y;
        h.Run(0.5f);
        Assert.Equal(boltY, bolt.Transform.Position.Y); // the glide stopped where it was

        // Jammed: a tap on the bolt and a hold on the track pin move nothing.
        h.Tap(new Vector2(3, boltY));
        h.Run(0.5f);
        Assert.Equal(boltY, bolt.Transform.Position.Y);
        var at = pin.Transform.Position;
        pin.OnPress();
        h.Scene.Input.PointerPosition = h.ToScreen(new Vector2(0, -2));
        h.Run(0.5f);
        Assert.Equal(at, pin.Transform.Position);
    }
}

public class LevelNameTests
{
    /// <summary>
    /// An unknown component is reported by its own name, an unknown member as component and member,
    /// an unknown prefab as the field prefab. Names are case sensitive: length is refused, and the
    /// message has to contain Length with its capital.
    /// </summary>
    public static TheoryData<string, string, string> OldNames => new()
    {
        // a line of a level file with a name the game does not have, the field named, what the error says
        { """{"name": "Pin", "prefab": "PullPin", "fields": {"Puller": {"Length": 2}}}""", "Puller", "no Puller component" },
        { """{"name": "Pin", "prefab": "PullPin", "fields": {"PullPin": {"length": 2}}}""", "PullPin.length", "Length" },
        { """{"name": "Pin", "prefab": "Pulled Pin"}""", "prefab", "Pulled Pin" },
        { """{"name": "Tank", "prefab": "Tank", "fields": {"Tank": {"colour": "2990F5"}}}""", "Tank.colour", "colour" },
    };

    [Theory]
    [MemberData(nameof(OldNames))]
    public void An_unknown_name_in_a_level_fails_naming_the_file_the_object_and_the_field(string line, string field, string message)
    {
        // No harness is built here, so the prefabs are registered by hand before the library looks
        // them up.
        GamePrefabs.RegisterAll();
        var dir = Directory.CreateTempSubdirectory("rivulet-names-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Sluvia", "Levels"));
            // With two dollar signs only double braces are filled in, so the single braces of the
            // JSON stay as they are.
            File.WriteAllText(Path.Combine(dir, "Sluvia", "Levels", "Level (1).json"), $$"""{ "objects": [ {{line}} ] }""");
            var library = new ContentLibrary(dir, Prefabs.Default);
            var scene = new Scene("names");
            Assert.False(library.TryLoad(scene, "Sluvia/Levels/Level (1)", null, out var root, out var error));
            Assert.Null(root);
            // The error gives the path relative to the library's folder and with its extension,
            // although the level was asked for without one.
            Assert.Equal(("Sluvia/Levels/Level (1).json", field), (error!.File, error.Field));
            Assert.Contains(message, error.Message);
            Assert.NotNull(error.Object);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class LevelValueTests
{
    /// <summary>
    /// A map for the rows to add one bad object to; the error must then name that object and not
    /// the map.
    /// </summary>
    private const string Map = """{"name": "Map", "prefab": "SluviaLevel", "fields": {"SluviaLevel": {"CameraSize": 9}}, "children": [{"name": "Tank", "prefab": "Tank", "position": [0, -5]}]}""";
    /// <summary>
    /// Releases 40 drops once and does not loop, so the level has a fixed total to hold a tank's
    /// target against.
    /// </summary>
    private const string Source = """{"name": "Source", "prefab": "AutoSpawner", "position": [0, 6], "fields": {"AutoSpawner": {"DropCount": 40, "Loop": false, "OnlyFirstTime": true}}}""";

    /// <summary>
    /// Most rows break one value by itself: 1e39 is beyond the largest float, about 3.4e38, and a
    /// size or target of 0 is refused as well as a negative count. The last two depend on something
    /// else: a target of 50 when the source releases 40, and an introduced name the game does not
    /// have.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // the objects of a level, the object and field the error names, what it says
        { Map + ", " + """{"name": "Source", "prefab": "AutoSpawner", "fields": {"AutoSpawner": {"DropCount": 1000000000}}}""", "Source", "AutoSpawner.DropCount", "out of range" },
        { Map + ", " + """{"name": "Source", "prefab": "AutoSpawner", "fields": {"AutoSpawner": {"DropCount": -5}}}""", "Source", "AutoSpawner.DropCount", "out of range" },
        { Map + ", " + """{"name": "Pin", "prefab": "PullPin", "position": [1e39, 0]}""", "Pin", "position", "expected" },
        { Map + ", " + """{"name": "Pin", "prefab": "PullPin", "scale": [1, -1e39]}""", "Pin", "scale", "expected" },
        { Map + ", " + """{"name": "Wall", "prefab": "Ground", "fields": {"BoxCollider2D": {"Size": [0, 1]}}}""", "Wall", "BoxCollider2D.Size", "out of range" },
        { """{"name": "Map", "prefab": "SluviaLevel", "fields": {"SluviaLevel": {"CameraSize": 0}}}""", "Map", "SluviaLevel.CameraSize", "out of range" },
        { """{"name": "Map", "prefab": "SluviaLevel", "children": [{"name": "Tank", "prefab": "Tank", "fields": {"Tank": {"TargetAmount": 0}}}]}""", "Tank", "Tank.TargetAmount", "out of range" },
        { """{"name": "Map", "prefab": "SluviaLevel", "children": [{"name": "Tank", "prefab": "Tank", "fields": {"Tank": {"TargetAmount": 50}}}]}, """ + Source, "Tank", "Tank.TargetAmount", "release 40 in all" },
        { """{"name": "Map", "prefab": "SluviaLevel", "fields": {"SluviaLevel": {"Introduces": "TrackPn"}}, "children": [{"name": "Tank", "prefab": "Tank", "position": [0, -5]}]}, """ + Source, "Map", "SluviaLevel.Introduces", "has no 'TrackPn'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_with_a_value_it_cannot_play_is_refused_naming_what_and_the_player_stays_in_the_level_list(string objects, string obj, string field, string message)
    {
        using var h = new GameHarness();
        var dir = Directory.CreateTempSubdirectory("rivulet-values-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Sluvia", "Levels"));
        File.WriteAllText(Path.Combine(dir, "Sluvia", "Levels", "Level (1).json"), "{ \"objects\": [ " + objects + " ] }");
        var levels = h.Game.Catalogue(GameMode.Sluvia)!;
        // The catalogue is pointed at the temporary folder and cut to its single level before the
        // menus open, so the first slot leads to the broken file.
        levels.Library = new ContentLibrary(dir, Prefabs.Default);
        levels.TotalLevel = 1;
        h.GoHome();
        int before = h.Scene.Roots.Count;

        Assert.True(h.Click("Levels Button"));
        h.Run(1f);
        Assert.True(h.Click("Level Slot 1"));
        h.Run(0.3f);
        var error = levels.LastError!;
        Assert.Equal(("Sluvia/Levels/Level (1).json", obj, field), (error.File, error.Object, error.Field));
        Assert.Contains(message, error.Message);
        var ui = h.Game.UI!;
        Assert.Equal("Notice", ui.CurrentPanel);
        Assert.Contains(field, ui.Notice);
        Assert.False(h.Controller.IsPlaying);
        Assert.Null(h.Sluvia.CurrentLevel); // nothing of it is left
        // Back closes the notice and has to lead to the level list, not to the home screen or into
        // a level.
        h.Scene.Input.PressBack();
        h.Run(0.3f);
        Assert.Equal("SelectLevel", ui.CurrentPanel);
        Directory.Delete(dir, true);
    }
}
