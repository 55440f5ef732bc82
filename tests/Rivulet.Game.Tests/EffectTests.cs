/*
 * Plays pooled effects in a headless game and reads their state back from the scene rather than
 * from the effect manager. Finished or cleared effects stay in the scene hidden, so most searches
 * include inactive objects. Game time moves only when a test steps the harness, so a check made
 * straight after a play sees the effect as it starts.
 */
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

public class EffectTests
{
    /// <summary>
    /// Matches by object name and includes hidden effects, so the count shows how far the pool of
    /// that kind has grown.
    /// </summary>
    internal static List<TimedParticleEffect> Bursts(GameHarness h, string kind)
        => h.Scene.FindAll<TimedParticleEffect>(includeInactive: true).Where(e => e.Name == kind).ToList();

    [Fact]
    public void A_busy_pool_grows_keeps_its_size_and_reuses_finished_effects()
    {
        using var h = new GameHarness();
        var fx = h.Game.Effects!;
        fx.PlayWaterDestroy(Vector3.Zero, Color.White);
        fx.PlayWaterDestroy(Vector3.One, Color.White);
        var both = Bursts(h, "WaterDestroy");
        Assert.Equal(2, both.Count(e => e.IsActive())); // a running burst is not handed out again
        h.Run(5.2f);                                      // both are over (5 s) and hidden
        Assert.All(both, e => Assert.False(e.IsActive()));
        fx.PlayWaterDestroy(Vector3.Zero, Color.White);
        var after = Bursts(h, "WaterDestroy");
        // The lists are compared element by element, so the third burst must have come from one of
        // the same two objects.
        Assert.Equal(both, after);                       // no new one was made
        Assert.Single(after, e => e.IsActive());
    }

    [Fact]
    public void Clearing_hides_every_effect_at_once_including_the_praise()
    {
        using var h = new GameHarness();
        var fx = h.Game.Effects!;
        fx.PlayTankFull(Vector3.Zero, 2);
        fx.PlayBlackWaterDestroy(Vector3.Zero);
        // The praise must outlast these 3 s; otherwise the last assertion could pass on effects
        // that had ended by themselves.
        h.Run(3f);
        Assert.Contains(h.Scene.FindAll<TankFullEffect>(includeInactive: true), e => e.IsActive()); // the praise stays up
        h.Controller.ClearLevel();
        Assert.All(h.Scene.FindAll<PooledEffect>(includeInactive: true), e => Assert.False(e.IsActive()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sparks_of_collected_water_and_the_finger_trail_need_high_detail(bool hd)
    {
        using var h = new GameHarness();
        h.Data.HighDetail = hd;
        h.Game.Effects!.PlayWaterCollect(Vector3.Zero, Color.White);
        Assert.Equal(hd, h.Scene.FindAll<TimedParticleEffect>(includeInactive: true).Any(e => e.Name == "WaterCollect" && e.IsActive()));

        var trail = h.Scene.FindAll<FingerTrail>().Single();
        h.Scene.Input.PressPointer(h.ToScreen(new Vector2(1, 1)));
        h.Step(3);
        Assert.Equal(hd, trail.IsSliding);
        h.Scene.Input.ReleasePointer(h.ToScreen(new Vector2(1, 1)));
        h.Step(3);
        Assert.False(trail.IsSliding);
    }
}

public class EffectLifetimeTests
{
    [Fact]
    public void A_finished_drawing_level_leaves_no_drawn_flag_for_the_next_one()
    {
        using var h = new GameHarness();
        var draw = h.Game.Mode<WaterDrawController>(GameMode.WaterDraw)!;
        Assert.True(h.Controller.CreateLevel(GameMode.WaterDraw, 0));
        // Set by hand instead of drawing; the same controller serves both levels, so creating the
        // next one has to reset it.
        draw.PlayerHasDrawn = true;
        Assert.True(h.Controller.CreateLevel(GameMode.WaterDraw, 0));
        Assert.False(draw.PlayerHasDrawn);
    }
}
