using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Tests;

/// <summary>What hazards take from the player's water and what they tell the level about it.</summary>
public class HazardRuleTests
{
    /// <summary>A cleared game in play without gravity, its level recording every drop reported lost.</summary>
    private static (GameHarness H, RecordingMap Map) Playing()
    {
        var h = new GameHarness().Playing(gravity: false);
        var map = h.Scene.CreateObject("Test Level").AddComponent<RecordingMap>();
        h.Sluvia.CurrentLevel = map;
        return (h, map);
    }

    private static WaterDrop Drop(GameHarness h, Vector2 at, string tag = WaterDrop.CleanTag, string id = "2990F5")
    {
        var p = h.Game.Drops!.Lend(0, 0);
        p.Setup(new Vector3(at, 0), new Vector3(0.45f, 0.45f, 1), 0, id, Color.White, tag == WaterDrop.BlackTag, tag == WaterDrop.AcidTag);
        p.SceneObject.Tag = tag;
        p.Active = true;
        return p;
    }

    [Fact]
    public void A_laser_burns_every_kind_of_water_and_reports_only_clean_water_as_lost()
    {
        var (h, map) = Playing();
        using var _h = h;
        var clean = Drop(h, new Vector2(1.5f, 0), id: "clean");
        var black = Drop(h, new Vector2(3f, 0), WaterDrop.BlackTag, "black");
        var acid = Drop(h, new Vector2(4.5f, 0), WaterDrop.AcidTag, "acid");
        var fx = h.Game.Effects!;
        fx.Played.Clear();
        h.Piece<Laser>("Laser", Vector2.Zero);
        h.Step(3);
        Assert.False(clean.IsActive() || black.IsActive() || acid.IsActive(), "the beam left a drop on it");
        // Each goes up in the puff of its kind, where the beam met it.
        var puffs = fx.Played.Select(p => p.Kind).Where(k => k is "WaterDestroy" or "BlackWaterDestroy" or "AcidDestroy").Order().ToArray();
        Assert.Equal(["AcidDestroy", "BlackWaterDestroy", "WaterDestroy"], puffs);
        Assert.Contains(fx.Played, p => p.Kind == "BlackWaterDestroy" && MathF.Abs(p.Position.X - 3f) < 0.2f);
        // Black water and acid spoil a tank: burning them costs the player no water.
        Assert.Equal([("clean", WaterDrop.CleanTag)], map.reports);
    }

    [Fact]
    public void The_edge_of_the_play_area_keeps_water_while_the_camera_zooms_in_and_takes_it_after()
    {
        var (h, map) = Playing();
        using var _h = h;
        h.Piece<OutOfBounds>("OutOfBounds", new Vector2(0, -4));
        var zoom = h.Game.Zoom!;
        zoom.ZoomTo(14);
        h.Step();
        Assert.True(zoom.Zooming);
        var early = Drop(h, new Vector2(-2, -4), id: "early");
        h.Step(3);
        Assert.True(zoom.Zooming);
        Assert.True(early.IsActive(), "water that met the edge while the camera was still moving was destroyed");

        h.Run(1f);
        Assert.False(zoom.Zooming);
        var late = Drop(h, new Vector2(2, -4), id: "late");
        h.Step(3);
        Assert.False(late.IsActive());
        Assert.Equal([("late", WaterDrop.CleanTag)], map.reports);
    }

    /// <summary>
    /// The blast is a force over one physics step: a drop at distance r inside the radius R gains
    /// Δv = Force · (1 − r/R) · dt / m outward; drops whose centre lies just beyond R get a small random push
    /// outward, at most a fifth of the full force — never none.
    /// </summary>
    [Fact]
    public void A_blast_gives_each_drop_the_push_its_distance_gives_and_those_at_the_edge_a_small_one_outward()
    {
        var (h, _) = Playing();
        using var _h = h;
        var mine = h.Piece<Mine>("Mine", Vector2.Zero, set: m => m.Radius = 2);
        var near = Drop(h, new Vector2(0.5f, 0));
        var ring = new[] { new Vector2(2.05f, 0), new Vector2(0, 2.05f), new Vector2(-2.05f, 0), new Vector2(0, -2.05f) };
        var edge = ring.Select(p => Drop(h, p)).ToArray();
        h.Step();
        mine.Explode();
        h.Step(2);
        float m = near.GetRigidbody2D()!.Mass, dt = h.Scene.Time.FixedDeltaTime;

        var vNear = near.GetRigidbody2D()!.Velocity;
        float expected = mine.Force * (1 - 0.5f / mine.Radius) * dt / m;
        Assert.InRange(vNear.X, expected * 0.85f, expected * 1.05f);
        Assert.InRange(vNear.Y, -0.05f * expected, 0.05f * expected);

        float most = mine.Force * 0.2f * dt / m;
        for (int i = 0; i < edge.Length; i++)
        {
            var v = edge[i].GetRigidbody2D()!.Velocity;
            float outward = Vector2.Dot(v, Vector2.Normalize(ring[i]));
            Assert.True(outward > 0.002f * most, $"the drop at {ring[i]} was not pushed: v = {v}");
            Assert.True(v.Length() <= most * 1.05f, $"the drop at {ring[i]} was pushed as if inside: v = {v}");
        }
    }
}
