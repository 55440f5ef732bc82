using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Tests;

/// <summary>Counts what the game controller hands on about water: the tanks' view.</summary>
public sealed class RecordingMap : Base.LevelMap
{
    public readonly List<(string ColorId, string Tag)> reports = new();
    public override void OnWaterDestroy(MetaballParticleClass particle) => reports.Add((particle.water_ColorId, particle.Tag));
}

[Collection(nameof(GameCollection))]
public class WaterTests
{
    private static readonly Color Blue = Color.FromBytes(0x29, 0x90, 0xF5), Black = new(0.1f, 0.1f, 0.12f), Green = new(0.5f, 0.9f, 0.1f), Red = new(0.9f, 0.2f, 0.2f);

    /// <summary>A cleared game in play with a recording level map and a floor box.</summary>
    private static (GameHarness H, RecordingMap Map, SceneObject Level) Playing()
    {
        var h = new GameHarness();
        h.Controller.ClearLevel();
        var level = h.Scene.CreateObject("Test Level");
        var map = level.AddComponent<RecordingMap>();
        Sluvia.GameplayController.instance!.CurrentLevelMap = map;
        h.Controller.gameMode = GameMode.Sluvia;
        h.Controller.isPlaying = true;
        Box(h.Scene, level, new Vector2(0, -4), new Vector2(6, 0.6f));
        Box(h.Scene, level, new Vector2(-3.3f, -1), new Vector2(0.6f, 6.6f));
        Box(h.Scene, level, new Vector2(3.3f, -1), new Vector2(0.6f, 6.6f));
        return (h, map, level);
    }

    private static void Box(Scene scene, SceneObject parent, Vector2 at, Vector2 size)
    {
        var o = scene.CreateObject("wall", parent);
        o.Layer = GameLayers.Ground;
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<BoxCollider2D>(b => b.Size = size);
    }

    private static T Spawner<T>(SceneObject parent, Vector2 at, int count, Color color, string id, bool black = false, bool axit = false, Action<T>? set = null)
        where T : Water2D_Spawner, new()
    {
        var o = parent.Scene.CreateObject("spawner", parent);
        o.Transform.Position = new Vector3(at, 0);
        return o.AddComponent<T>(s =>
        {
            s.DropCount = count; s.FillColor = color; s.water_ColorId = id; s.isBlackWater = black; s.isAxit = axit;
            s.DelayBetweenParticles = 0.02f; s.Speed = 4; s.Loop = false;
            set?.Invoke(s);
        });
    }

    /// <summary>A still particle placed by hand (no spawner): for the transformation rules.</summary>
    private static MetaballParticleClass Drop(GameHarness h, Vector2 at, Color color, string id, bool black = false, bool axit = false)
    {
        var p = Water2D_ObjectManager.instance!.GetWater(0, 0);
        p.Setup(new Vector3(at, 0), new Vector3(0.45f, 0.45f, 1), 0, id, color, black, axit);
        p.SceneObject.Tag = black ? "BlackWater" : axit ? "Axit" : "Water";
        p.Active = true;
        p.GetRigidbody2D()!.GravityScale = 0;
        return p;
    }

    [Fact]
    public void Water_pours_settles_into_a_level_pool_and_thirty_drops_fill_a_small_tank()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        var spawner = Spawner<MyWater2D_Spawner_Auto>(level, new Vector2(0, 2), 100, Blue, "2990F5");
        h.Run(6f);
        var drops = spawner.WaterDropsClasses;
        Assert.All(drops, d => Assert.True(d.IsActive()));
        Assert.All(drops, d => Assert.InRange(d.Transform.Position.Y, -3.8f, -1f)); // all in the box
        Assert.True(drops.Max(d => d.GetRigidbody2D()!.Velocity.Length()) < 0.6f, "the pool should have settled");
        // A level surface: the top drops near the walls stand about as high as those in the middle.
        float TopIn(float x0, float x1) => drops.Where(d => d.Transform.Position.X >= x0 && d.Transform.Position.X < x1).Max(d => d.Transform.Position.Y);
        Assert.InRange(MathF.Abs(TopIn(-2.8f, -1.5f) - TopIn(-0.6f, 0.6f)), 0, 0.35f);

        // Thirty drops in a 1.6-wide cup rise visibly.
        var cup = h.Scene.CreateObject("cup", level);
        Box(h.Scene, cup, new Vector2(-10, -3), new Vector2(1.6f, 0.3f));
        Box(h.Scene, cup, new Vector2(-10.95f, -2), new Vector2(0.3f, 2.3f));
        Box(h.Scene, cup, new Vector2(-9.05f, -2), new Vector2(0.3f, 2.3f));
        var small = Spawner<MyWater2D_Spawner_Auto>(level, new Vector2(-10, 0), 30, Blue, "2990F5", set: s => s.Speed = 1);
        h.Run(4f);
        float height = small.WaterDropsClasses.Max(d => d.Transform.Position.Y) - (-2.85f);
        Assert.InRange(height, 0.5f, 1.6f);
    }

    [Fact]
    public void Touched_twice_a_particle_turns_once_and_reports_its_old_colour()
    {
        var (h, map, _) = Playing();
        using var _h = h;
        var clean = Drop(h, new Vector2(-20, 0), Blue, "2990F5");
        var first = Drop(h, new Vector2(-25, 0), Black, "000000", black: true);
        var second = Drop(h, new Vector2(-30, 0), Red, "FF0000", black: true);
        clean.TransformToBlackWater(first);
        clean.TransformToBlackWater(second);
        h.Run(0.6f);
        Assert.Equal([("2990F5", "Water")], map.reports);
        Assert.Equal(("000000", "BlackWater", true), (clean.water_ColorId, clean.Tag, clean.isBlackWater));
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
        changed.TransformToAxit(source);
        h.Step(3);
        removed.Deactive();
        changed.Transformer(Green, "80E61A", false, false);
        h.Run(0.6f);
        Assert.Empty(map.reports);
        Assert.False(removed.isBlackWater);
        Assert.Equal(("80E61A", "Water", false), (changed.water_ColorId, changed.Tag, changed.isAxit));
        Assert.Equal(Green, changed.GetWaterColor());
        Assert.Equal(175f / 255f, changed.fillColor.A, 4);
    }

    [Fact]
    public void Acid_meeting_black_water_removes_both_with_one_puff()
    {
        var (h, _, _) = Playing();
        using var _h = h;
        var acid = Drop(h, new Vector2(-20.3f, 0), Green, "80E61A", axit: true);
        var black = Drop(h, new Vector2(-19.7f, 0), Black, "000000", black: true);
        acid.GetRigidbody2D()!.Velocity = new Vector2(2, 0);
        black.GetRigidbody2D()!.Velocity = new Vector2(-2, 0);
        int before = EffectManager.instance!.played.Count(e => e.Kind == "BlackWaterDestroy");
        h.Run(0.5f);
        Assert.False(acid.IsActive());
        Assert.False(black.IsActive());
        Assert.Equal(before + 1, EffectManager.instance.played.Count(e => e.Kind == "BlackWaterDestroy"));
    }

    [Fact]
    public void Black_water_spreads_through_touching_clean_water()
    {
        var (h, map, _) = Playing();
        using var _h = h;
        var chain = Enumerable.Range(0, 5).Select(i => Drop(h, new Vector2(-20 + i * 0.2f, 0), Blue, "2990F5")).ToList();
        var black = Drop(h, new Vector2(-20.25f, 0), Black, "000000", black: true);
        black.GetRigidbody2D()!.Velocity = new Vector2(1, 0);
        h.Run(3f);
        Assert.All(chain, p => Assert.True(p.isBlackWater));
        Assert.Equal(5, map.reports.Count);
    }

    [Fact]
    public void Still_particles_never_blend_and_equal_colours_stop_the_pass()
    {
        var (h, _, _) = Playing();
        using var _h = h;
        var a = Drop(h, new Vector2(-20, 0), Blue, "A");
        var b = Drop(h, new Vector2(-20.02f, 0), Red, "B");
        a.BlendingColor = b.BlendingColor = true;
        a.GetRigidbody2D()!.AllowSleep = false;
        h.Step(20);
        // They pushed each other apart and now rest: some blending while they moved, none once still.
        var settled = (a.GetWaterColor(), b.GetWaterColor());
        a.GetRigidbody2D()!.Velocity = Vector2.Zero; b.GetRigidbody2D()!.Velocity = Vector2.Zero;
        h.Scene.Physics.Gravity = Vector2.Zero;
        h.Step(30);
        Assert.Equal(settled, (a.GetWaterColor(), b.GetWaterColor()));
        Assert.Equal(Blue, a.fillColor); // blending changes only what is drawn
    }

    [Fact]
    public void Particles_are_made_once_and_lent_again_level_after_level()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        var registry = Water2D_ObjectManager.instance!;
        Spawner<MyWater2D_Spawner_Auto>(level, new Vector2(0, 2), 150, Blue, "1");
        h.Step(2);
        int made = registry.createdCount;
        Assert.True(made >= 150);
        h.Controller.ClearLevel();
        var next = h.Scene.CreateObject("Next Level");
        var s = Spawner<MyWater2D_Spawner_Auto>(next, new Vector2(0, 2), 100, Red, "2");
        h.Step(2);
        Assert.Equal(made, registry.createdCount);
        Assert.Equal(100, s.WaterDropsClasses.Distinct().Count());
        Assert.Equal(100, registry.waters[0].Count(p => p.inUsed));
    }

    [Fact]
    public void Clearing_during_a_transformation_leaves_every_particle_off_and_free()
    {
        var (h, map, _) = Playing();
        using var _h = h;
        var clean = Drop(h, new Vector2(-20, 0), Blue, "2990F5");
        clean.TransformToBlackWater(Drop(h, new Vector2(-25, 0), Black, "000000", black: true));
        h.Step(3);
        h.Controller.ClearLevel();
        h.Run(0.5f);
        Assert.All(Water2D_ObjectManager.instance!.waters[0], p => Assert.False(p.IsActive() || p.inUsed || p.isTransformingToBlackWater));
        Assert.Empty(map.reports);
    }

    [Fact]
    public void An_auto_spawner_waits_for_enough_free_drops_before_it_releases_again()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        var s = Spawner<MyWater2D_Spawner_Auto>(level, new Vector2(0, 2), 20, Blue, "1", set: a => { a.reloadTime = 15; a.Loop = false; });
        h.Run(2f);
        Assert.Equal(20, s._spawnedDrops);
        foreach (var p in s.WaterDropsClasses.Take(5)) p.Deactive(); // 5 free: fewer than 10
        h.Run(14f);
        Assert.Equal(5, s.InactiveCount());
        foreach (var p in s.WaterDropsClasses.Skip(5).Take(6)) p.Deactive(); // now 11 free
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
        var s = Spawner<MyWater2D_Spawner_Manual>(level, new Vector2(0, 2), 40, Blue, "1", set: m => m.DelayBetweenParticles = 0.05f);
        h.Step(3);
        Assert.Equal(0, s._spawnedDrops);
        s.OnMouseDown_Callback();
        h.Run(0.5f);
        s.OnMouseDown_Callback(); // off
        int between = s._spawnedDrops;
        Assert.InRange(between, 5, 12);
        float width = s.percent_Spr_SizeCurrent.X;
        h.Run(1f);
        Assert.Equal(between, s._spawnedDrops);
        Assert.Equal(width, s.percent_Spr_SizeCurrent.X);
        Assert.Equal(s.percent_Spr_SizeDefault.X * (1 - between / 40f), width, 3);

        s.OnMouseDown_Callback();
        h.Run(3f);
        Assert.Equal(40, s._spawnedDrops);
        Assert.Equal(0f, s.percent_Spr_SizeCurrent.X, 4);
        s.OnMouseDown_Callback(); s.OnMouseDown_Callback();
        h.Run(1f);
        Assert.Equal(40, s._spawnedDrops); // empty: taps do not restart it
    }

    [Fact]
    public void A_draw_spawner_flows_once_the_player_has_drawn()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        MyWater2D_Spawner_Draw.playerHasDrawn = false;
        var s = Spawner<MyWater2D_Spawner_Draw>(level, new Vector2(0, 2), 20, Blue, "1");
        h.Run(1f);
        Assert.Equal(0, s._spawnedDrops);
        MyWater2D_Spawner_Draw.playerHasDrawn = true;
        h.Run(2f);
        MyWater2D_Spawner_Draw.playerHasDrawn = false;
        Assert.Equal(20, s._spawnedDrops);
        Assert.Equal(0f, s.percent_Spr_SizeCurrent.X, 4);
    }

    [Fact]
    public void A_spoiled_drop_leaves_its_spawner_again_as_clean_water()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        var s = Spawner<MyWater2D_Spawner_Auto>(level, new Vector2(0, 2), 10, Blue, "2990F5", set: a => { a.reloadTime = 2; a.dropCount_MinRequire = 1; });
        h.Run(1f);
        var p = s.WaterDropsClasses[0];
        p.Transformer(Black, "000000", true, false);
        p.Deactive();
        h.Run(2.5f);
        Assert.True(p.IsActive());
        Assert.Equal(("2990F5", "Water", false), (p.water_ColorId, p.Tag, p.isBlackWater));
        Assert.Equal(Blue, p.GetWaterColor());
    }

    [Fact]
    public void Water_is_drawn_in_each_drops_own_colour_before_and_after_it_is_dyed()
    {
        var (h, _, level) = Playing();
        using var _h = h;
        var s = Spawner<MyWater2D_Spawner_Auto>(level, new Vector2(0, 2), 10, Red, "E53333");
        h.Run(0.5f);
        var style = s.GetComponent<Rivulet.Engine.Rendering.LiquidStyle>()!;
        var p = s.WaterDropsClasses[0];
        Color Drawn() { var c = p.GetSpriteRenderer()!.Color; return new Color(c.R * style.Fill.R, c.G * style.Fill.G, c.B * style.Fill.B); }
        Assert.Equal(Red, Drawn());
        p.Transformer(Blue, "2990F5", false, false); // a transformer dyes it: it must look like the water it now is
        Assert.Equal(Blue, Drawn());
    }
}
