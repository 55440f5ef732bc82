using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

[Collection(nameof(GameCollection))]
public class EffectTests
{
    [Fact]
    public void A_busy_pool_grows_keeps_its_size_and_reuses_finished_effects()
    {
        using var h = new GameHarness();
        var fx = EffectManager.instance!;
        var a = fx.GetEffect_WaterDestroy(); a.Setup(Vector3.Zero); a.DoEffect();
        var b = fx.GetEffect_WaterDestroy(); b.Setup(Vector3.One); b.DoEffect();
        Assert.NotSame(a, b); // a running burst is not handed out again
        h.Run(1.5f);          // both are over and hidden
        Assert.False(a.IsActive() || b.IsActive());
        var c = fx.GetEffect_WaterDestroy();
        Assert.Same(a, c);
    }

    [Fact]
    public void Clearing_hides_every_effect_at_once_including_the_praise()
    {
        using var h = new GameHarness();
        var fx = EffectManager.instance!;
        fx.Play_TankFull(Vector3.Zero, 2);
        fx.Play_BlackWaterDestroy(Vector3.Zero);
        h.Run(3f);
        Assert.Contains(h.Scene.FindAll<Effect_TankFull>(includeInactive: true), e => e.IsActive()); // the praise stays up
        h.Controller.ClearLevel();
        Assert.All(h.Scene.FindAll<EffectAbstract>(includeInactive: true), e => Assert.False(e.IsActive()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sparks_of_collected_water_and_the_finger_trail_need_high_detail(bool hd)
    {
        using var h = new GameHarness();
        h.Data.hd = hd;
        EffectManager.instance!.Play_WaterCollect(Vector3.Zero, Color.White);
        Assert.Equal(hd, h.Scene.FindAll<TimedParticleEffect>(includeInactive: true).Any(e => e.Name == "WaterCollect" && e.IsActive()));

        var trail = h.Scene.FindAll<Effect_MouseSilde>().Single();
        h.Scene.Input.PressPointer(h.ToScreen(new Vector2(1, 1)));
        h.Step(3);
        Assert.Equal(hd, trail.isSliding);
        h.Scene.Input.ReleasePointer(h.ToScreen(new Vector2(1, 1)));
        h.Step(3);
        Assert.False(trail.isSliding);
    }
}
