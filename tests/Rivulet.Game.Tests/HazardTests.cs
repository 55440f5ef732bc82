/*
 * Exercises the hazards and the chest key one by one in a cleared level with gravity off, so a
 * drop stays where a test puts it. Each test builds its pieces through the harness, sends drops at
 * them, steps virtual time and then reads the piece's state. Tests that count drops mostly go
 * through a helper that feeds one at a time and retires each before the next, which keeps the
 * tallies exact. Every test owns its harness, so nothing carries over between them.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Tests;

public class HazardTests
{
    private static GameHarness Playing() => new GameHarness().Playing(gravity: false);

    /// <summary>
    /// Lends a drop from the game's registry and places it at rest. The kind is given twice, as the
    /// two flags to Setup and as the tag, and both come from the same argument so they agree; the
    /// blue colour is the same for all kinds.
    /// </summary>
    private static WaterDrop Drop(GameHarness h, Vector2 at, string tag = "Water")
    {
        var p = h.Game.Drops!.Lend(0, 0);
        p.Setup(new Vector3(at, 0), new Vector3(0.45f, 0.45f, 1), 0, "2990F5", Color.White, tag == "BlackWater", tag == "Acid");
        p.SceneObject.Tag = tag;
        p.Active = true;
        return p;
    }

    /// <summary>
    /// Each drop gets three frames at the spot, then is retired whether or not the hazard took it,
    /// so a survivor cannot be counted again alongside the next one.
    /// </summary>
    private static void Feed(GameHarness h, Vector2 at, string tag, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var p = Drop(h, at, tag);
            h.Step(3);
            p.InUse = false;
            if (p.IsActive()) p.Deactivate();
        }
    }

    [Fact]
    public void Ten_drops_put_a_fire_out_black_water_feeds_it_to_its_ceiling_and_acid_changes_nothing()
    {
        using var h = Playing();
        var fire = h.Piece<FireHazard>("FireHazard", new Vector2(0, 0));
        Feed(h, Vector2.Zero, "Acid", 3);
        Assert.Equal((0, 10), (fire.DropsTaken, fire.DropsNeeded));
        Feed(h, Vector2.Zero, "BlackWater", 1);
        // One black drop raises the need from 10 to 11, which is why ten water drops below leave
        // the fire burning and the eleventh puts it out.
        Assert.Equal(11, fire.DropsNeeded);
        Assert.Equal(fire.EndColor, fire.FlameColor);
        var picture = fire.GetComponent<Rivulet.Engine.Rendering.SpriteRenderer>()!;
        var full = picture.Size;
        Feed(h, Vector2.Zero, "Water", 10);
        Assert.False(fire.IsOut);
        Assert.Equal("flame", picture.SpriteId);
        Assert.True(picture.Size.Y < full.Y * 0.6f, "the flame dies down with the drops it takes");
        Feed(h, Vector2.Zero, "Water", 1);
        Assert.True(fire.IsOut);
        Assert.Equal("embers", picture.SpriteId);

        var capped = h.Piece<FireHazard>("FireHazard", new Vector2(5, 0));
        // Fifteen more on top of 10 would make 25; the need stops at 20.
        Feed(h, new Vector2(5, 0), "BlackWater", 15);
        Assert.Equal(20, capped.DropsNeeded);
    }

    [Fact]
    public void A_laser_burns_only_up_to_the_ground_and_sets_off_a_mine_it_hits()
    {
        using var h = Playing();
        var wall = h.Scene.CreateObject("wall");
        wall.Layer = GameLayers.Ground;
        wall.Transform.Position = new Vector3(3, 0, 0);
        wall.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.5f, 3));
        // The wall's near face is at x = 2.75, so this drop lies in the beam's path and the one at
        // 4.5 is shielded.
        var before = Drop(h, new Vector2(1.5f, 0));
        var behind = Drop(h, new Vector2(4.5f, 0));
        h.Piece<Laser>("Laser", new Vector2(0, 0));
        h.Step(3);
        Assert.False(before.IsActive());
        Assert.True(behind.IsActive());

        var mine = h.Piece<Mine>("Mine", new Vector2(0, 4));
        h.Piece<Laser>("Laser", new Vector2(-3, 4));
        h.Step(2);
        Assert.True(mine.IsLit);
        h.Run(0.4f);
        Assert.True(mine.Exploded);
    }

    [Fact]
    public void A_timed_laser_is_on_at_once_then_two_seconds_off_and_on_warning_in_the_last_second()
    {
        using var h = Playing();
        var laser = h.Piece<TimedLaser>("TimedLaser", new Vector2(0, 0));
        h.Step(2);
        Assert.True(laser.IsOn);
        // Counted from the build, the checks fall at about 2.15 s (off), 2.95 s (off, no warning
        // yet), 3.45 s (warning) and 4.25 s (on again), each clear of a switching moment.
        h.Run(2.1f);
        Assert.False(laser.IsOn);
        h.Run(0.8f);
        Assert.False(laser.IsCharging);
        h.Run(0.5f);
        Assert.True(laser.IsCharging);
        h.Run(0.8f);
        Assert.True(laser.IsOn);
    }

    [Fact]
    public void A_blast_pushes_near_drops_hard_and_those_beyond_the_radius_gently()
    {
        using var h = Playing();
        var mine = h.Piece<Mine>("Mine", Vector2.Zero, set: m => m.Radius = 2);
        var near = Drop(h, new Vector2(0.5f, 0));
        var edge = Drop(h, new Vector2(2.05f, 0)); // overlaps the circle, centre outside
        h.Step();
        mine.Explode();
        h.Step(2); // the push is a force over the next physics step
        var vNear = near.GetRigidbody2D()!.Velocity.Length();
        var vEdge = edge.GetRigidbody2D()!.Velocity.Length();
        Assert.True(vNear > vEdge * 3, $"near {vNear} edge {vEdge}");
        Assert.False(mine.MineBody!.ActiveSelf);
    }

    [Fact]
    public void Acid_wears_a_steel_plate_through_six_looks_and_the_twentieth_drop_breaks_it()
    {
        using var h = Playing();
        var steel = h.Piece<SteelBlock>("SteelBlock", Vector2.Zero);
        var changes = new List<int>();
        for (int i = 1; i <= 20; i++)
        {
            int stage = steel.Stage;
            var p = Drop(h, new Vector2(0, 0.45f), "Acid");
            // With gravity off the drop needs its own speed: 3 units/s over ten frames carries it
            // half a unit down into the plate.
            p.GetRigidbody2D()!.Velocity = new Vector2(0, -3);
            h.Step(10);
            Assert.False(p.IsActive()); // eaten
            // The change to stage 7 or beyond is the break itself, checked separately, so only the
            // worn looks are listed.
            if (steel.Stage != stage && steel.Stage < 7) changes.Add(i);
        }
        Assert.Equal([3, 6, 9, 12, 15, 18], changes);
        Assert.True(steel.IsGone);
        Assert.False(steel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_key_spoiled_first_cannot_be_collected_and_a_replayed_level_shows_none()
    {
        using var h = Playing();
        var key = h.Piece<ChestKey>("ChestKey", Vector2.Zero);
        Feed(h, Vector2.Zero, "BlackWater", 1);
        Assert.True(key.IsSpoiled);
        Feed(h, Vector2.Zero, "Water", 1);
        Assert.False(key.IsCollected);

        var fresh = h.Piece<ChestKey>("ChestKey", new Vector2(4, 0));
        Feed(h, new Vector2(4, 0), "Water", 1);
        Assert.True(fresh.IsCollected);
        // The count of one also shows that the spoiled key added nothing.
        Assert.Equal(1, h.Game.Chests!.KeysThisLevel);

        // Set before the key is built, since the key is checked right after its first frame.
        h.Data.SluviaData!.LevelResults![0] = LevelResult.One; // level 1 finished before: a replay
        var replay = h.Piece<ChestKey>("ChestKey", new Vector2(-4, 0));
        Assert.False(replay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Fans_and_the_outside_zone_destroy_every_kind_and_report_it()
    {
        using var h = Playing();
        var map = h.Scene.CreateObject("map").AddComponent<RecordingMap>();
        h.Sluvia.CurrentLevel = map;
        h.Piece<FanZone>("FanZone", new Vector2(0, 0));
        h.Piece<OutOfBounds>("OutOfBounds", new Vector2(0, -5));
        foreach (var tag in new[] { "Water", "BlackWater", "Acid" })
        {
            Feed(h, Vector2.Zero, tag, 1);
            Feed(h, new Vector2(0, -5), tag, 1);
        }
        // Three kinds through two zones make six; a drop missed or reported twice would change the
        // count.
        Assert.Equal(6, map.reports.Count);
    }
}
