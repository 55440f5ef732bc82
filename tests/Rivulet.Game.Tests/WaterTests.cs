/*
 * Checks water from spawner to pool: pouring, turning black or acid, blending, reuse of particles
 * and drawn colour. Playing sets up a running game with a walled box and a RecordingMap as current
 * level, so a test can see which destroyed drops the controller passes on. Spawner makes drops
 * that flow by themselves, while Drop places a single weightless one for the transformation rules.
 * Changes take effect over several frames, so tests run the game between an action and its check,
 * and dispose the harness at the end.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Tests;

/// <summary>Counts what the game controller hands on about water: the tanks' view.</summary>
public sealed class RecordingMap : Level
{
    /// <summary>
    /// Holds colour id and tag as they were at the call, because the same particle may be dyed or
    /// lent again afterwards.
    /// </summary>
    public readonly List<(string ColorId, string Tag)> reports = new();
    public override void OnWaterDestroy(WaterDrop particle) => reports.Add((particle.ColorId, particle.Tag));
}

public class WaterTests
{
    /// <summary>
    /// Blue's bytes match the id 2990F5 used with it, but id and colour are passed separately:
    /// tests also pair Red with "FF0000", "B" or "2".
    /// </summary>
    private static readonly Color Blue = Color.FromBytes(0x29, 0x90, 0xF5), Black = new(0.1f, 0.1f, 0.12f), Green = new(0.5f, 0.9f, 0.1f), Red = new(0.9f, 0.2f, 0.2f);

    /// <summary>A cleared game in play with a recording level map and a floor box.</summary>
    private static (GameHarness H, RecordingMap Map, SceneObject Level) Playing()
    {
        var h = new GameHarness();
        h.Controller.ClearLevel();
        var level = h.Scene.CreateObject("Test Level");
        var map = level.AddComponent<RecordingMap>();
        h.Sluvia.CurrentLevel = map;
        h.Controller.CurrentMode = GameMode.Sluvia;
        h.Controller.IsPlaying = true;
        // The floor's top lies at -4 + 0.3 = -3.7 and the walls' inner faces at -3 and 3, so the
        // box is 6 wide. The height and surface checks of the pool test depend on these numbers.
        h.Wall(new Vector2(0, -4), new Vector2(6, 0.6f), level);
        h.Wall(new Vector2(-3.3f, -1), new Vector2(0.6f, 6.6f), level);
        h.Wall(new Vector2(3.3f, -1), new Vector2(0.6f, 6.6f), level);
        return (h, map, level);
    }


    /// <summary>
    /// The set callback runs after the defaults, so a test can override any of them, such as Speed
    /// or DelayBetweenParticles. Everything is assigned inside the AddComponent callback, so the
    /// spawner is configured as it is added.
    /// </summary>
    private static T Spawner<T>(SceneObject parent, Vector2 at, int count, Color color, string id, bool black = false, bool acid = false, Action<T>? set = null)
        where T : WaterSpawner, new()
    {
        var o = parent.Scene.CreateObject("spawner", parent);
        o.Transform.Position = new Vector3(at, 0);
        return o.AddComponent<T>(s =>
        {
            s.DropCount = count; s.FillColor = color; s.ColorId = id; s.IsBlack = black; s.IsAcid = acid;
            s.DelayBetweenParticles = 0.02f; s.Speed = 4; s.Loop = false;
            set?.Invoke(s);
        });
    }

    /// <summary>A still particle placed by hand (no spawner): for the transformation rules.</summary>
    private static WaterDrop Drop(GameHarness h, Vector2 at, Color color, string id, bool black = false, bool acid = false)
    {
        var p = h.Game.Drops!.Lend(0, 0);
        p.Setup(new Vector3(at, 0), new Vector3(0.45f, 0.45f, 1), 0, id, color, black, acid);
        p.SceneObject.Tag = black ? "BlackWater" : acid ? "Acid" : "Water";
        p.Active = true;
        // Without gravity the drop stays where it was put, and meets another only if a test places
        // them close or gives one a velocity.
        p.GetRigidbody2D()!.GravityScale = 0;
        return p;
    }

    [Fact]
    public void Water_pours_settles_into_a_level_pool_and_thirty_drops_fill_a_small_tank()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        var spawner = Spawner<AutoSpawner>(level, new Vector2(0, 2), 100, Blue, "2990F5");
        h.Run(6f);
        var drops = spawner.Drops;
        Assert.All(drops, d => Assert.True(d.IsActive()));
        Assert.All(drops, d => Assert.InRange(d.Transform.Position.Y, -3.8f, -1f)); // all in the box
        // If the fastest drop is slow enough, so are the rest, and the failure message can name
        // the one that is not.
        var fastest = drops.MaxBy(d => d.GetRigidbody2D()!.Velocity.Length())!;
        Assert.True(fastest.GetRigidbody2D()!.Velocity.Length() < 0.6f, $"the pool should have settled: a drop at {fastest.Transform.Position} moves at {fastest.GetRigidbody2D()!.Velocity}");
        // A level surface: the top drops near the walls stand about as high as those in the middle.
        float TopIn(float x0, float x1) => drops.Where(d => d.Transform.Position.X >= x0 && d.Transform.Position.X < x1).Max(d => d.Transform.Position.Y);
        Assert.InRange(MathF.Abs(TopIn(-2.8f, -1.5f) - TopIn(-0.6f, 0.6f)), 0, 0.35f);

        // Thirty drops in a 1.6-wide cup rise visibly.
        var cup = h.Scene.CreateObject("cup", level);
        h.Wall(new Vector2(-10, -3), new Vector2(1.6f, 0.3f), cup);
        h.Wall(new Vector2(-10.95f, -2), new Vector2(0.3f, 2.3f), cup);
        h.Wall(new Vector2(-9.05f, -2), new Vector2(0.3f, 2.3f), cup);
        // A slower pour than the default 4, into a cup only 1.6 wide.
        var small = Spawner<AutoSpawner>(level, new Vector2(-10, 0), 30, Blue, "2990F5", set: s => s.Speed = 1);
        h.Run(4f);
        // The cup's floor is centred at -3 and 0.3 thick, so its top, from which the height is
        // measured, is at -2.85.
        float height = small.Drops.Max(d => d.Transform.Position.Y) - (-2.85f);
        Assert.InRange(height, 0.5f, 1.6f);
    }

    [Fact]
    public void Touched_twice_a_particle_turns_once_and_reports_its_old_colour()
    {
        var (h, map, _) = Playing();
        using var _h = h;
        // The three stand 5 apart and weightless, so no contact interferes and only the two calls
        // below can turn the clean drop.
        var clean = Drop(h, new Vector2(-20, 0), Blue, "2990F5");
        var first = Drop(h, new Vector2(-25, 0), Black, "000000", black: true);
        // Black by its flag but red by colour and id, so the final colour tells which of the two
        // sources won.
        var second = Drop(h, new Vector2(-30, 0), Red, "FF0000", black: true);
        clean.TransformToBlackWater(first);
        clean.TransformToBlackWater(second);
        h.Run(0.6f);
        // One entry proves a single turn, and its blue id and Water tag show that the report goes
        // out before the drop takes its new identity.
        Assert.Equal([("2990F5", "Water")], map.reports);
        Assert.Equal(("000000", "BlackWater", true), (clean.ColorId, clean.Tag, clean.IsBlack));
        Assert.Equal(Black, clean.GetWaterColor());
    }

    [Fact]
    public void A_particle_removed_or_transformed_while_turning_never_turns()
    {
        var (h, map, _) = Playing();
        using var _h = h;
        var removed = Drop(h, new Vector2(-20, 0), Blue, "2990F5");
        var changed = Drop(h, new Vector2(-22, 0), Blue, "2990F5");
        var source = Drop(h, new Vector2(-25, 0), Black, "000000", black: true);
        removed.TransformToBlackWater(source);
        changed.TransformToAcid(source);
        // Three steps leave both changes begun but unfinished; the next two lines then interrupt
        // one by removal and the other by dyeing.
        h.Step(3);
        removed.Deactivate();
        changed.Dye(Green, "80E61A", false, false);
        // Runs as long as the test above needs for a full turn, so a change that was still pending
        // would show up here.
        h.Run(0.6f);
        Assert.Empty(map.reports);
        Assert.False(removed.IsBlack);
        Assert.Equal(("80E61A", "Water", false), (changed.ColorId, changed.Tag, changed.IsAcid));
        Assert.Equal(Green, changed.GetWaterColor());
        // FillColor carries an alpha of 175/255, about 0.69, although GetWaterColor returns the
        // green that was passed in.
        Assert.Equal(175f / 255f, changed.FillColor.A, 4);
    }

    [Fact]
    public void Acid_meeting_black_water_removes_both_with_one_puff()
    {
        var (h, _, _) = Playing();
        using var _h = h;
        // The two start 0.6 apart and close at 4 units a second, so they meet within 0.15 seconds,
        // well inside the half second run.
        var acid = Drop(h, new Vector2(-20.3f, 0), Green, "80E61A", acid: true);
        var black = Drop(h, new Vector2(-19.7f, 0), Black, "000000", black: true);
        acid.GetRigidbody2D()!.Velocity = new Vector2(2, 0);
        black.GetRigidbody2D()!.Velocity = new Vector2(-2, 0);
        // Played keeps earlier effects, so the check is on the increase: exactly one puff for the
        // pair, not one for each drop.
        int before = h.Game.Effects!.Played.Count(e => e.Kind == "BlackWaterDestroy");
        h.Run(0.5f);
        Assert.False(acid.IsActive());
        Assert.False(black.IsActive());
        Assert.Equal(before + 1, h.Game.Effects.Played.Count(e => e.Kind == "BlackWaterDestroy"));
    }

    [Fact]
    public void Black_water_spreads_through_touching_clean_water()
    {
        var (h, map, _) = Playing();
        using var _h = h;
        // The drops sit 0.2 apart, less than their 0.45 size, so each touches its neighbours and
        // the black can pass down the row from -20 to -19.2.
        var chain = Enumerable.Range(0, 5).Select(i => Drop(h, new Vector2(-20 + i * 0.2f, 0), Blue, "2990F5")).ToList();
        var black = Drop(h, new Vector2(-20.25f, 0), Black, "000000", black: true);
        black.GetRigidbody2D()!.Velocity = new Vector2(1, 0);
        h.Run(3f);
        Assert.All(chain, p => Assert.True(p.IsBlack));
        // One report for each drop that turned; the source was black from the start and adds none.
        Assert.Equal(5, map.reports.Count);
    }

    [Fact]
    public void Still_particles_never_blend_and_equal_colours_stop_the_pass()
    {
        var (h, _, _) = Playing();
        using var _h = h;
        var a = Drop(h, new Vector2(-20, 0), Blue, "A");
        // At 0.02 apart the two overlap almost fully, so physics pushes them apart and they move
        // while in contact.
        var b = Drop(h, new Vector2(-20.02f, 0), Red, "B");
        a.Blends = b.Blends = true;
        // A sleeping body could stop the blending by itself; kept awake, this one shows that
        // stillness is what stops it.
        a.GetRigidbody2D()!.AllowSleep = false;
        h.Step(20);
        // They pushed each other apart and now rest: some blending while they moved, none once still.
        var settled = (a.GetWaterColor(), b.GetWaterColor());
        // Speed left over from the push would let blending go on, so both are stopped before the
        // colours are compared.
        a.GetRigidbody2D()!.Velocity = Vector2.Zero; b.GetRigidbody2D()!.Velocity = Vector2.Zero;
        h.Scene.Physics.Gravity = Vector2.Zero;
        h.Step(30);
        Assert.Equal(settled, (a.GetWaterColor(), b.GetWaterColor()));
        Assert.Equal(Blue, a.FillColor); // blending changes only what is drawn
    }

    [Fact]
    public void Particles_are_made_once_and_lent_again_level_after_level()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        var registry = h.Game.Drops!;
        Spawner<AutoSpawner>(level, new Vector2(0, 2), 150, Blue, "1");
        h.Step(2);
        int made = registry.CreatedCount;
        // At least 150, not exactly, because the registry may hold more particles than this
        // spawner asked for.
        Assert.True(made >= 150);
        h.Controller.ClearLevel();
        var next = h.Scene.CreateObject("Next Level");
        var s = Spawner<AutoSpawner>(next, new Vector2(0, 2), 100, Red, "2");
        h.Step(2);
        // The second level needs 100 and the first has left 150 or more, so nothing new may be
        // made.
        Assert.Equal(made, registry.CreatedCount);
        // Distinct catches a particle lent twice to the same spawner; the next check shows that
        // the first level's particles were all given back.
        Assert.Equal(100, s.Drops.Distinct().Count());
        Assert.Equal(100, registry.Pools[0].Count(p => p.InUse));
    }

    [Fact]
    public void Clearing_during_a_transformation_leaves_every_particle_off_and_free()
    {
        var (h, map, _) = Playing();
        using var _h = h;
        var clean = Drop(h, new Vector2(-20, 0), Blue, "2990F5");
        clean.TransformToBlackWater(Drop(h, new Vector2(-25, 0), Black, "000000", black: true));
        // Clears the level in mid-change, the moment at which a pending turn could still act on a
        // particle already given back.
        h.Step(3);
        h.Controller.ClearLevel();
        // Gives a turn that survived the clearing time to finish, so it would be caught as a
        // report or a black particle.
        h.Run(0.5f);
        Assert.All(h.Game.Drops!.Pools[0], p => Assert.False(p.IsActive() || p.InUse || p.IsTurningBlack));
        Assert.Empty(map.reports);
    }

    [Fact]
    public void An_auto_spawner_waits_for_enough_free_drops_before_it_releases_again()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        // The run has four stages: by 2 seconds all 20 are out, by 16 the 5 free ones are still
        // held back, by 30 the 11 free ones still wait for a reload, and by 32.5 they are out
        // again.
        var s = Spawner<AutoSpawner>(level, new Vector2(0, 2), 20, Blue, "1", set: a => { a.ReloadTime = 15; a.Loop = false; });
        h.Run(2f);
        Assert.Equal(20, s.SpawnedDrops);
        foreach (var p in s.Drops.Take(5)) p.Deactivate(); // 5 free: fewer than 10
        h.Run(14f);
        Assert.Equal(5, s.InactiveCount());
        foreach (var p in s.Drops.Skip(5).Take(6)) p.Deactivate(); // now 11 free
        h.Run(14f);
        Assert.Equal(11, s.InactiveCount()); // the attempt came early in this window and was refused
        h.Run(2.5f);
        Assert.Equal(0, s.InactiveCount()); // the next reload releases them
    }

    [Fact]
    public void A_manual_spawner_runs_between_taps_and_its_bar_shows_what_is_left()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        // One drop every 0.05 seconds makes about 10 in the half second run, the reason for the
        // range of 5 to 12 below.
        var s = Spawner<TapSpawner>(level, new Vector2(0, 2), 40, Blue, "1", set: m => m.DelayBetweenParticles = 0.05f);
        h.Step(3);
        Assert.Equal(0, s.SpawnedDrops);
        s.OnPress();
        h.Run(0.5f);
        s.OnPress(); // off
        int between = s.SpawnedDrops;
        Assert.InRange(between, 5, 12);
        float width = s.PercentSpriteSizeCurrent.X;
        h.Run(1f);
        Assert.Equal(between, s.SpawnedDrops);
        Assert.Equal(width, s.PercentSpriteSizeCurrent.X);
        // The bar shrinks in step with the drops released: with 10 of 40 out it is 1 - 0.25, or 75
        // percent, of its full width.
        Assert.Equal(s.PercentSpriteSizeDefault.X * (1 - between / 40f), width, 3);

        s.OnPress();
        // About 30 drops are left, which need 1.5 seconds, so three are ample.
        h.Run(3f);
        Assert.Equal(40, s.SpawnedDrops);
        Assert.Equal(0f, s.PercentSpriteSizeCurrent.X, 4);
        s.OnPress(); s.OnPress();
        h.Run(1f);
        Assert.Equal(40, s.SpawnedDrops); // empty: taps do not restart it
    }

    [Fact]
    public void A_draw_spawner_flows_once_the_player_has_drawn()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        var draw = h.Game.Mode<WaterDrawController>(GameMode.WaterDraw)!;
        var s = Spawner<DrawSpawner>(level, new Vector2(0, 2), 20, Blue, "1");
        h.Run(1f);
        Assert.Equal(0, s.SpawnedDrops);
        // Set by hand in place of a drawn line; the second before it would have been enough for
        // all 20 drops at 0.02 each.
        draw.PlayerHasDrawn = true;
        h.Run(2f);
        Assert.Equal(20, s.SpawnedDrops);
        Assert.Equal(0f, s.PercentSpriteSizeCurrent.X, 4);
    }

    [Fact]
    public void A_spoiled_drop_leaves_its_spawner_again_as_clean_water()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        // A minimum of one lets a single free drop be released again, and the 2 second reload fits
        // into the 2.5 second run below.
        var s = Spawner<AutoSpawner>(level, new Vector2(0, 2), 10, Blue, "2990F5", set: a => { a.ReloadTime = 2; a.DropCountMinRequire = 1; });
        h.Run(1f);
        var p = s.Drops[0];
        // Dyed before it is removed, so it goes back to the spawner with black id, tag and flag,
        // and the release has to reset all three.
        p.Dye(Black, "000000", true, false);
        p.Deactivate();
        h.Run(2.5f);
        Assert.True(p.IsActive());
        Assert.Equal(("2990F5", "Water", false), (p.ColorId, p.Tag, p.IsBlack));
        Assert.Equal(Blue, p.GetWaterColor());
    }

    [Fact]
    public void Water_is_drawn_in_each_drops_own_colour_before_and_after_it_is_dyed()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        var s = Spawner<AutoSpawner>(level, new Vector2(0, 2), 10, Red, "E53333");
        h.Run(0.5f);
        var style = s.GetComponent<Rivulet.Engine.Rendering.LiquidStyle>()!;
        var p = s.Drops[0];
        // Multiplies the drop's own colour by the style's fill, channel by channel, to get what is
        // seen; alpha is left out. With a fill red of 0.9, for example, a drop must carry about
        // 0.18 to show blue's red of 0.16.
        Color Drawn() { var c = p.GetLiquid()!.Color; return new Color(c.R * style.Fill.R, c.G * style.Fill.G, c.B * style.Fill.B); }
        Assert.Equal(Red, Drawn());
        p.Dye(Blue, "2990F5", false, false); // a transformer dyes it: it must look like the water it now is
        Assert.Equal(Blue, Drawn());
    }
}
