/*
 * Puts single pieces in front of hand-placed water drops, button presses or a moving pointer,
 * steps the scene and checks the state and look that follow. Most tests call Playing for a
 * gravity-free game with a RecordingMap as its level, then Drop to borrow a pooled drop and lay it
 * on the piece. Contacts take effect only as the scene steps, so a few steps follow each drop
 * before anything is asserted. Every test owns its harness and disposes it.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Sand;

namespace Rivulet.Game.Tests;

/// <summary>What pieces do to the water that reaches them, as the player sees it: drops that go, keys that are
/// taken once, beams that burn only while they show, a fuse that takes its time, a blast that digs.</summary>
public class PieceRuleTests
{
    /// <summary>
    /// Setting the map as CurrentLevel lets its reports list show which drops the level was told
    /// about. The caller has to dispose H.
    /// </summary>
    private static (GameHarness H, RecordingMap Map) Playing()
    {
        var h = new GameHarness().Playing(gravity: false);
        var map = h.Scene.CreateObject("Test Level").AddComponent<RecordingMap>();
        h.Sluvia.CurrentLevel = map;
        return (h, map);
    }

    /// <summary>
    /// The tag is used twice: for the black and acid flags given to Setup and as the scene object's
    /// tag, so the two agree. Active is set last, when position, colour and tag are in place.
    /// </summary>
    private static WaterDrop Drop(GameHarness h, Vector2 at, string tag = WaterDrop.CleanTag, string id = "2990F5")
    {
        var p = h.Game.Drops!.Lend(0, 0);
        p.Setup(new Vector3(at, 0), new Vector3(0.45f, 0.45f, 1), 0, id, Color.White, tag == WaterDrop.BlackTag, tag == WaterDrop.AcidTag);
        p.SceneObject.Tag = tag;
        p.Active = true;
        return p;
    }

    /// <summary>
    /// The last value says whether the level hears of the loss: a fire reports clean drops but not
    /// black or acid ones, a fan reports both kinds tried here.
    /// </summary>
    [Theory]
    [InlineData("FireHazard", WaterDrop.CleanTag, true)]
    [InlineData("FireHazard", WaterDrop.BlackTag, false)]
    [InlineData("FireHazard", WaterDrop.AcidTag, false)]
    [InlineData("FanZone", WaterDrop.CleanTag, true)]
    [InlineData("FanZone", WaterDrop.BlackTag, true)]
    public void A_fire_or_a_fan_takes_each_drop_that_reaches_it_out_of_play(string piece, string tag, bool lost)
    {
        var (h, map) = Playing();
        // A deconstructed tuple can't carry using, so a second name for the harness disposes it
        // when the test ends.
        using var _h = h;
        var at = new Vector2(1, 1);
        if (piece == "FireHazard") h.Piece<FireHazard>(piece, at); else h.Piece<FanZone>(piece, at);
        // The drops come one at a time with three steps each. ToList runs the lazy Select now, so
        // all three have met the piece before the first is checked.
        var drops = Enumerable.Range(0, 3).Select(i => { var d = Drop(h, at, tag, "drop"); h.Step(3); return d; }).ToList();
        Assert.All(drops, d => Assert.False(d.IsActive(), $"a drop of {tag} stayed in the {piece}"));
        Assert.Equal(lost ? 3 : 0, map.reports.Count);
    }

    [Fact]
    public void A_timed_laser_burns_only_while_its_beam_shows()
    {
        var (h, _) = Playing();
        using var _h = h;
        var laser = h.Piece<TimedLaser>("TimedLaser", Vector2.Zero);
        var seen = new List<(bool On, bool Shown)>();
        WaterDrop? waiting = null;
        int burntWhileOff = 0, burntWhileOn = 0;
        for (int i = 0; i < 6 / GameHarness.Frame; i++)
        {
            // A burnt drop is replaced in the next frame, so one is waiting in the beam's path
            // whenever the laser switches.
            waiting ??= Drop(h, new Vector2(2, 0));
            bool on = laser.IsOn;
            h.Step();
            seen.Add((laser.IsOn, laser.Beam!.Enabled));
            if (!waiting.IsActive())
            {
                // A drop counts only if the laser was in the same state before and after the step.
                // One lost in a frame where it switched could belong to either state and is left
                // out.
                if (on && laser.IsOn) burntWhileOn++; else if (!on && !laser.IsOn) burntWhileOff++;
                waiting = null;
            }
        }
        Assert.All(seen, s => Assert.Equal(s.On, s.Shown));
        // Without a single off frame, the zero burnt while off would prove nothing.
        Assert.Contains(seen, s => !s.On);
        Assert.True(burntWhileOn > 10, $"the beam burnt {burntWhileOn} drops while on");
        Assert.Equal(0, burntWhileOff);
    }

    [Fact]
    public void A_chest_key_is_taken_once_by_clean_water_and_spoilt_by_black_water_and_either_way_leaves()
    {
        var (h, _) = Playing();
        using var _h = h;
        var chests = h.Game.Chests!;
        var key = h.Piece<ChestKey>("ChestKey", new Vector2(-1, 0));
        Drop(h, new Vector2(-1, 0));
        h.Step(3);
        Assert.True(key.IsCollected);
        Assert.False(key.SceneObject.ActiveSelf, "a collected key stays on screen");
        Assert.Equal(1, chests.KeysThisLevel);

        var spoilt = h.Piece<ChestKey>("ChestKey", new Vector2(2, 0));
        Drop(h, new Vector2(2, 0), WaterDrop.BlackTag);
        h.Step(3);
        Assert.True(spoilt.IsSpoiled);
        Assert.False(spoilt.SceneObject.ActiveSelf, "a spoilt key stays on screen");
        // Water reaching a spoilt key later takes nothing.
        spoilt.SceneObject.SetActive(true);
        Drop(h, new Vector2(2, 0));
        h.Step(3);
        // The 1 is the key taken earlier in this test, so the spoilt one has added nothing.
        Assert.Equal((false, 1), (spoilt.IsCollected, chests.KeysThisLevel));
    }

    [Fact]
    public void A_drop_lights_a_mine_whose_fuse_burns_a_third_of_a_second_and_the_blast_digs_the_sand_round_it()
    {
        var (h, _) = Playing();
        using var _h = h;
        var sand = h.Scene.CreateObject("sand").AddComponent<SandBody>(s => s.Size = new Vector2(8, 4));
        h.Step();
        var mine = h.Piece<Mine>("Mine", Vector2.Zero);
        Assert.False(mine.IsLit);
        Drop(h, new Vector2(0.5f, 0));
        h.Step(2);
        Assert.True(mine.IsLit);
        float lit = 0;
        // The one-second cap makes a mine that never goes off fail the range check below instead
        // of hanging the test.
        while (!mine.Exploded && lit < 1) { h.Step(); lit += GameHarness.Frame; }
        // Timing starts after the two steps in which the drop lit the mine, so some of the fuse
        // may already be gone: hence the slack below 0.33 as well as above.
        Assert.InRange(lit, 0.33f - 0.02f, 0.33f + 2 * GameHarness.Frame);
        Assert.False(mine.MineBody!.ActiveSelf);
        // Its stamp is 4 × 4: the sand within it is gone, the sand beyond it stays.
        bool SandAt(Vector2 p) { var (x, y) = sand.CellAt(p); return sand.IsSand(x, y); }
        // A 4 × 4 stamp centred on the mine reaches 2 each way, so 1.5 lies within it and 3.5
        // beyond it.
        Assert.False(SandAt(new Vector2(1.5f, 0)) || SandAt(new Vector2(0, -1.5f)), "the blast left the sand by the mine");
        Assert.True(SandAt(new Vector2(3.5f, 0)));
    }

    [Fact]
    public void A_rail_block_follows_the_finger_both_ways_only_while_held()
    {
        using var h = new GameHarness().Playing(gravity: false);
        var block = h.Piece<RailBlock>("RailBlock", Vector2.Zero); // its rail runs 3 to the right
        var body = block.Body!;
        // The pointer aims at x = 8, well past the rail's end at 3, so a held block would be drawn
        // all the way.
        h.Scene.Input.PointerPosition = h.ToScreen(new Vector2(8, 0));
        h.Run(0.3f);
        Assert.Equal(0f, body.Position.X, 3); // not held: it stays

        block.OnPress();
        h.Run(1f);
        Assert.Equal(3f, body.Position.X, 2); // at the end of its rail, not past it
        h.Scene.Input.PointerPosition = h.ToScreen(new Vector2(-8, 0));
        h.Run(1f);
        Assert.Equal(0f, body.Position.X, 2); // and back to its start
        h.Scene.Input.PointerPosition = h.ToScreen(new Vector2(8, 0));
        // Three steps take the block off its start but not to its end, so the range check can tell
        // a stop midway from either end.
        h.Step(3);
        block.OnRelease();
        h.Step(2); // the step asked for in the last held frame
        float left = body.Position.X;
        Assert.InRange(left, 0.1f, 2.9f);
        h.Run(0.5f);
        Assert.Equal(left, body.Position.X, 2); // let go, it stops where it is
    }

    [Fact]
    public void A_button_with_only_a_level_binding_calls_it_once_and_its_cap_goes_down()
    {
        var (h, _) = Playing();
        using var _h = h;
        var bound = h.Piece<Button>("Button", Vector2.Zero);
        int calls = 0;
        bound.Pressed.AddListener(() => calls++);
        var cap = bound.ButtonSprite!;
        // The foot is the centre less half the height. A cap squashed from 1 to 0.6 keeps its foot
        // only if its centre also sinks by 0.2, which the last cap assert checks.
        float height = cap.Size.Y, foot = cap.Transform.Position.Y - height / 2;
        Drop(h, new Vector2(0, 0.05f));
        h.Step(3);
        // This drop lands on a button already pressed, and the count must stay at 1.
        Drop(h, new Vector2(0.2f, 0.05f));
        h.Step(3);
        Assert.Equal(1, calls);
        Assert.True(cap.Size.Y < height * 0.8f, "the cap did not go down");
        Assert.Equal(foot, cap.Transform.Position.Y - cap.Size.Y / 2, 3); // squashed onto its base, not floating

        // Linked to nothing, a button is no button: water passes and it stays up.
        var loose = h.Piece<Button>("Button", new Vector2(4, 0));
        Drop(h, new Vector2(4, 0.05f));
        h.Step(3);
        Assert.False(loose.WasActive);
    }

    [Fact]
    public void A_door_that_has_arrived_goes_back_at_the_next_press()
    {
        var (h, _) = Playing();
        using var _h = h;
        var door = h.Piece<Door>("Door", new Vector2(3, 0)); // it travels 2 up
        door.OnButtonPressed();
        h.Run(3f);
        Assert.Equal(2f, door.Transform.Position.Y, 2);
        // The door must have finished its journey here, so that the next press meets a door at
        // rest and not one on its way.
        Assert.False(door.IsAutoMove);
        door.OnButtonPressed();
        h.Run(3f);
        Assert.Equal(0f, door.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_fires_flames_die_down_with_each_drop_and_stop_when_it_is_out()
    {
        var (h, _) = Playing();
        using var _h = h;
        var fire = h.Piece<FireHazard>("FireHazard", new Vector2(1, 1));
        var flames = fire.FireParticles!;
        float full = flames.RateOverTime;
        Assert.True(flames.IsPlaying && full > 0);
        for (int i = 0; i < fire.DropsToPutOut; i++)
        {
            Drop(h, new Vector2(1, 1));
            h.Step(3);
            // The share left falls evenly: with 5 drops needed, the second leaves 1 - 2/5 = 0.6 of
            // the full rate. The cast keeps the division from being done in integers.
            float left = 1f - (float)(i + 1) / fire.DropsToPutOut;
            Assert.Equal(full * left, flames.RateOverTime, 3);
        }
        Assert.True(fire.IsOut);
        Assert.False(flames.IsPlaying, "an out fire still burns");
    }

    [Fact]
    public void Only_acid_wears_a_steel_plate_and_each_stage_shows_its_own_picture()
    {
        var (h, _) = Playing();
        using var _h = h;
        var steel = h.Piece<SteelBlock>("SteelBlock", Vector2.Zero);
        foreach (var tag in new[] { WaterDrop.CleanTag, WaterDrop.BlackTag })
            for (int i = 0; i < 25; i++)
            {
                var p = Drop(h, new Vector2(0, 0.45f), tag);
                // Gravity is off, so the drop is thrown down onto the plate.
                p.GetRigidbody2D()!.Velocity = new Vector2(0, -3);
                h.Step(4);
                // Clean and black water doesn't wear the plate, so each drop is taken away by hand
                // and can't shield the plate from the next.
                p.Deactivate();
            }
        Assert.Equal((0, 0, "metal"), (steel.AcidTaken, steel.Stage, steel.SteelSprite!.SpriteId));
        var pictures = new List<(int Stage, string Sprite)>();
        for (int i = 0; i < 19; i++)
        {
            var p = Drop(h, new Vector2(0, 0.45f), WaterDrop.AcidTag);
            p.GetRigidbody2D()!.Velocity = new Vector2(0, -3);
            h.Step(10);
            // An entry is added only when the stage changes, so the list holds each stage once, in
            // order, with the picture it showed when first seen. The first entry is stage 0, so
            // one acid drop must not be enough to change it.
            if (pictures.Count == 0 || pictures[^1].Stage != steel.Stage) pictures.Add((steel.Stage, steel.SteelSprite.SpriteId));
        }
        Assert.Equal([(0, "metal"), (1, "steel_1"), (2, "steel_2"), (3, "steel_3"), (4, "steel_4"), (5, "steel_5"), (6, "steel_6")], pictures);
        Assert.False(steel.IsGone);
    }
}
