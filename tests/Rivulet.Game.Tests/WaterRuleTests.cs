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
    private static WaterDrop Still(GameHarness h, Vector2 at, Color color, string id, bool acid = false, bool black = false)
    {
        var p = h.Game.Drops!.Lend(0, 0);
        p.Setup(new Vector3(at, 0), new Vector3(0.45f, 0.45f, 1), 0, id, color, black, acid);
        p.SceneObject.Tag = black ? WaterDrop.BlackTag : acid ? WaterDrop.AcidTag : WaterDrop.CleanTag;
        p.Active = true;
        p.GetRigidbody2D()!.GravityScale = 0;
        return p;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_source_that_pours_once_never_pours_again_and_says_it_has_no_more_water(bool once)
    {
        using var h = new GameHarness().Playing(gravity: false);
        var o = h.Scene.CreateObject("spawner");
        o.Transform.Position = new Vector3(0, 2, 0);
        var s = o.AddComponent<AutoSpawner>(a => { a.DropCount = 10; a.ReloadTime = 1f; a.DelayBetweenParticles = 0.02f; a.Loop = false; a.DropCountMinRequire = 1; a.OnlyFirstTime = once; });
        h.Run(1f);
        Assert.Equal(10, s.SpawnedDrops);
        foreach (var d in s.Drops) d.Deactivate(); // all of it lost
        Assert.Equal(!once, s.HasWaterToGive);
        h.Run(3f);
        if (once)
        {
            Assert.DoesNotContain(s.Drops, d => d.IsActive());
            Assert.False(s.HasWaterToGive, "a spent one-time source still promises water: the level would wait for it for ever");
        }
        else Assert.Contains(s.Drops, d => d.IsActive()); // poured again
    }

    [Theory]
    [InlineData(true, 10)]   // acid, ten steps of 0.01 s
    [InlineData(false, 20)]  // black water, twenty
    public void Acid_and_black_water_turn_the_clean_water_they_touch_into_their_own_kind_fading_into_their_colour(bool acid, int steps)
    {
        using var h = new GameHarness().Playing(gravity: false);
        var map = h.Scene.CreateObject("Test Level").AddComponent<RecordingMap>();
        h.Sluvia.CurrentLevel = map;
        Color kind = acid ? new Color(0.55f, 0.95f, 0.2f) : new Color(0.1f, 0.1f, 0.12f);
        var clean = Still(h, new Vector2(-20, 0), Blue, "blue");
        Still(h, new Vector2(-20.1f, 0), kind, acid ? "acid" : "black", acid, !acid);
        var colours = new List<Color>();
        for (int i = 0; i < 60 && (clean.IsTurningAcid || clean.IsTurningBlack || colours.Count == 0 || !(clean.IsAcid || clean.IsBlack)); i++)
        {
            h.Step();
            if (clean.IsTurningAcid || clean.IsTurningBlack) colours.Add(clean.GetWaterColor());
        }
        Assert.Equal((acid, !acid), (clean.IsAcid, clean.IsBlack));
        Assert.Equal(acid ? WaterDrop.AcidTag : WaterDrop.BlackTag, clean.Tag);
        Assert.Equal(acid ? "acid" : "black", clean.ColorId);
        Assert.Equal(kind, clean.GetWaterColor());
        // It fades: the colours on the way lie between the two and come nearer the new one step by step.
        Assert.InRange(colours.Count, steps - 2, steps + 2);
        var mid = colours[colours.Count / 2];
        Assert.True(Distance(mid, Blue) > 0.1f && Distance(mid, kind) > 0.1f, $"no fade: half way it was {mid}");
        Assert.Equal([("blue", WaterDrop.CleanTag)], map.reports.Select(r => (r.ColorId, WaterDrop.CleanTag)).Take(1));
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Fact]
    public void A_fast_drop_leaves_a_trail_and_a_slow_one_none()
    {
        using var h = new GameHarness().Playing(gravity: false);
        var drop = Still(h, new Vector2(-20, 0), Blue, "blue");
        drop.GetRigidbody2D()!.Velocity = new Vector2(3, 0);
        h.Step(2);
        Assert.True(drop.TrailVisible && drop.GetTrailRenderer()!.Emitting);
        drop.GetRigidbody2D()!.Velocity = Vector2.Zero;
        h.Step(2);
        Assert.False(drop.TrailVisible || drop.GetTrailRenderer()!.Emitting);
    }

    [Fact]
    public void Moving_water_is_heard_at_most_once_a_second_and_still_water_not_at_all()
    {
        using var h = new GameHarness().Playing(gravity: false);
        var cues = h.Game.Sounds!;
        var drops = Enumerable.Range(0, 30).Select(i => Still(h, new Vector2(-25 + (i % 10) * 0.6f, (i / 10) * 0.6f), Blue, "blue")).ToList();
        h.Run(1.5f);
        int before = cues.Asked.Count(c => c == Cue.WaterMove);
        h.Run(1.5f);
        Assert.Equal(before, cues.Asked.Count(c => c == Cue.WaterMove)); // still

        // A few drops on the move are not heard: it takes twenty drops' moves (a drop a frame) in one twentieth of a second.
        int few = cues.Asked.Count;
        for (int i = 0; i < 2f / GameHarness.Frame; i++)
        {
            foreach (var d in drops.Skip(20).Take(3)) d.GetRigidbody2D()!.Velocity = new Vector2(0, 1); // the top row, away from the rest
            h.Step();
        }
        Assert.DoesNotContain(Cue.WaterMove, cues.Asked.Skip(few));

        int start = cues.Asked.Count;
        for (int i = 0; i < 3.2f / GameHarness.Frame; i++)
        {
            foreach (var d in drops) d.GetRigidbody2D()!.Velocity = new Vector2(0, 1);
            h.Step();
        }
        int heard = cues.Asked.Skip(start).Count(c => c == Cue.WaterMove);
        Assert.InRange(heard, 3, 4);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)] // as many as there are templates: one beyond them
    public void A_water_type_beyond_the_templates_is_made_from_the_fallback(int type)
    {
        using var h = new GameHarness();
        var drops = h.Game.Drops!;
        if (type == 0) type = drops.Templates.Count;
        var drop = drops.Lend(0, type);
        Assert.Equal(drops.FallbackTemplate.Mass, drop.GetRigidbody2D()!.Mass);
        Assert.Contains(drop, drops.FallbackPool);
    }

    /// <summary>A source lets its drops go one every DelayBetweenParticles, each leaving along the source's own
    /// down at its Speed (no gravity here, so they keep it), of its kind, and a source that does not loop stops at its count.</summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(90f, "")]        // turned: its down points right
    [InlineData(180f, "black")]  // upside down, black water
    [InlineData(-45f, "acid")]
    public void A_source_releases_its_drops_at_its_pace_along_its_own_down_at_its_speed(float rotation, string kind)
    {
        using var h = new GameHarness().Playing(gravity: false);
        var o = h.Scene.CreateObject("spawner");
        o.Transform.Position = new Vector3(-20, 0, 0);
        o.Transform.Rotation = rotation;
        var s = o.AddComponent<AutoSpawner>(a =>
        {
            a.DropCount = 8; a.DelayBetweenParticles = 0.1f; a.Speed = 4; a.Loop = false; a.OnlyFirstTime = true;
            a.IsBlack = kind == "black"; a.IsAcid = kind == "acid";
        });
        var down = -o.Transform.Up;
        var seen = new HashSet<WaterDrop>();
        for (int i = 0; i < 0.45f / GameHarness.Frame; i++)
        {
            h.Step();
            // Each drop as it comes out: the speed it was given, along the source's down.
            foreach (var d in s.Drops.Where(d => d.IsActive() && seen.Add(d)))
            {
                var v = d.GetRigidbody2D()!.Velocity;
                Assert.InRange(Vector2.Dot(v, down), 4 * 0.97f, 4 * 1.01f);
                Assert.InRange(MathF.Abs(v.X * down.Y - v.Y * down.X), 0, 0.1f);
                Assert.Equal(kind == "black" ? WaterDrop.BlackTag : kind == "acid" ? WaterDrop.AcidTag : WaterDrop.CleanTag, d.Tag);
            }
        }
        Assert.InRange(seen.Count, 3, 5); // one every 0.1 s
        h.Run(2f);
        Assert.Equal(8, s.SpawnedDrops);
        Assert.False(s.IsSpawning);
    }

    [Fact]
    public void A_source_with_a_delay_waits_it_out_promising_water_then_pours_once()
    {
        using var h = new GameHarness().Playing(gravity: false);
        var o = h.Scene.CreateObject("spawner");
        o.Transform.Position = new Vector3(-20, 0, 0);
        var s = o.AddComponent<AutoSpawner>(a => { a.DropCount = 5; a.DelayTime = 1.5f; a.ReloadTime = 0.2f; a.DelayBetweenParticles = 0.02f; a.Speed = 1; a.Loop = false; a.OnlyFirstTime = true; a.DropCountMinRequire = 1; });
        h.Run(1.3f);
        Assert.Equal(0, s.SpawnedDrops);
        Assert.True(s.HasWaterToGive, "a source still to pour says it has no water");
        h.Run(0.35f);
        Assert.True(s.IsSpawning && s.HasWaterToGive);
        h.Run(0.5f);
        Assert.Equal(5, s.SpawnedDrops);
        foreach (var d in s.Drops) d.Deactivate();
        h.Run(1f);
        Assert.DoesNotContain(s.Drops, d => d.IsActive());
        Assert.False(s.HasWaterToGive);
    }
}
