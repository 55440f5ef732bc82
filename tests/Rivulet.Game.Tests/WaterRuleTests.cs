using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>What every drop shows and when sources pour: the shared glow, colours that mix, sources outside play.</summary>
public class WaterRuleTests
{
    private static readonly Color Red = new(0.9f, 0.2f, 0.2f), Blue = new(0.16f, 0.56f, 0.96f);

    private static WaterDrop Drop(GameHarness h, Vector2 at, Color color)
    {
        var p = h.Game.Drops!.Lend(0, 0);
        p.Setup(new Vector3(at, 0), new Vector3(0.45f, 0.45f, 1), 0, "drop", color, false, false);
        p.Active = true;
        return p;
    }

    /// <summary>
    /// The halo of every drop swells and shrinks together: its share p falls from 1 to 0 and climbs back at
    /// GlowSpeed per second, a triangle wave of period 2 / GlowSpeed (20 s), the halo's scale 1 + (HaloSize − 1)·p.
    /// </summary>
    [Fact]
    public void The_glow_of_the_water_falls_and_rises_again_as_a_triangle_wave()
    {
        using var h = new GameHarness().Playing(gravity: false);
        var drops = h.Game.Drops!;
        var drop = Drop(h, Vector2.Zero, Blue);
        float speed = drops.GlowSpeed, period = 2 / speed;
        // Where on the wave it stands now, and which way it goes.
        float p0 = drops.GlowPercent;
        h.Step();
        bool falling = drops.GlowPercent < p0;
        // Time from the top of the wave.
        float t0 = (falling ? 1 - drops.GlowPercent : 1 + drops.GlowPercent) / speed;
        float low = 1, high = 0;
        int turns = 0;
        bool wasFalling = falling;
        float last = drops.GlowPercent;
        for (float t = 0; t < 1.6f * period; t += GameHarness.Frame)
        {
            h.Step();
            float p = drops.GlowPercent;
            float phase = (t0 + t + GameHarness.Frame) % period;
            float expected = phase < period / 2 ? 1 - speed * phase : speed * (phase - period / 2);
            Assert.InRange(p, expected - 0.01f, expected + 0.01f);
            Assert.Equal(1 + (drop.TargetSize - drop.GlowSize) * last, drop.HaloScale, 3); // drops read the pulse of the frame before
            bool nowFalling = p < last || (p == last && wasFalling);
            if (nowFalling != wasFalling) turns++;
            wasFalling = nowFalling;
            last = p;
            low = MathF.Min(low, p);
            high = MathF.Max(high, p);
        }
        Assert.Equal((0f, 1f), (low, high));
        Assert.InRange(turns, 2, 3); // at the bottom and at the top
    }

    /// <summary>A moving drop that blends mixes colours both ways with a drop it runs through: it takes on some of
    /// the other's colour and leaves some of its own. (The other does not blend by itself here, so what changes
    /// it is the moving drop alone.)</summary>
    [Fact]
    public void A_blending_drop_passing_through_another_gives_it_some_of_its_colour_and_takes_some_of_its()
    {
        using var h = new GameHarness().Playing(gravity: false);
        var mover = Drop(h, Vector2.Zero, Red);
        var still = Drop(h, Vector2.Zero, Blue);
        mover.Blends = true;
        still.Blends = false;
        for (int i = 0; i < 40; i++)
        {
            // Held together against the fluid's push, the mover kept moving.
            mover.GetRigidbody2D()!.Position = still.GetRigidbody2D()!.Position = Vector2.Zero;
            mover.GetRigidbody2D()!.Velocity = new Vector2(0.5f, 0);
            still.GetRigidbody2D()!.Velocity = Vector2.Zero;
            h.Step();
        }
        Color m = mover.GetWaterColor(), s = still.GetWaterColor();
        Assert.True(m.B > Red.B + 0.02f && m.R < Red.R - 0.02f, $"the moving drop kept its colour: {m}");
        Assert.True(s.R > Blue.R + 0.02f && s.B < Blue.B - 0.02f, $"the drop it passed kept its colour: {s}");
        Assert.True(m.R > s.R, "the colours crossed over instead of mixing");
    }

    [Fact]
    public void An_auto_spawner_waits_while_no_level_is_played_and_pours_once_one_is()
    {
        using var h = new GameHarness();
        h.Controller.ClearLevel();
        h.Controller.CurrentMode = GameMode.Sluvia;
        h.Controller.IsPlaying = false;
        var o = h.Scene.CreateObject("spawner");
        o.Transform.Position = new Vector3(0, 2, 0);
        var s = o.AddComponent<AutoSpawner>(a => { a.DropCount = 10; a.DelayTime = 0.5f; a.ReloadTime = 1f; a.DelayBetweenParticles = 0.02f; a.Loop = false; a.DropCountMinRequire = 1; });
        h.Run(3f);
        Assert.Equal(0, s.SpawnedDrops);
        Assert.DoesNotContain(s.Drops, d => d.IsActive());

        h.Controller.IsPlaying = true;
        h.Run(1.5f);
        Assert.True(s.SpawnedDrops > 0, "the source did not pour once the level was played");
        Assert.Contains(s.Drops, d => d.IsActive());
    }
}
