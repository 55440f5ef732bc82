using System.Numerics;
using Rivulet.Desktop.Rendering;
using Rivulet.Engine.Rendering;

namespace Rivulet.Desktop.Tests;

public class LiquidSprayTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0f, -8f, 0f, 0f, true, 0f, 1f)]     // falls fast onto the floor: spray goes up
    [InlineData(8f, 0f, -2f, 0f, true, -1f, 0f)]    // runs fast into a wall on the right: spray goes left
    [InlineData(0f, -2f, 0f, 0f, false, 0f, 0f)]    // too slow to splash
    [InlineData(0f, -8f, 0f, -8.3f, false, 0f, 0f)] // falling on: gravity alone is no hit
    [InlineData(6f, -6f, 6f, -3f, true, 0f, 1f)]    // glances off a slope: spray leaves the slope
    public void A_sharp_change_of_a_fast_drop_throws_spray_away_from_what_it_hit(
        float vx0, float vy0, float vx1, float vy1, bool splashes, float awayX, float awayY)
    {
        var spray = new LiquidSpray();
        var drop = new LiquidParticle();
        spray.BeginFrame(Frame);
        spray.Watch(drop, Vector2.Zero, new Vector2(vx0, vy0));
        spray.BeginFrame(Frame);
        spray.Watch(drop, Vector2.Zero, new Vector2(vx1, vy1));

        Assert.Equal(splashes, spray.Count > 0);
        var away = new Vector2(awayX, awayY);
        for (int i = 0; i < spray.Count; i++)
        {
            Assert.True(Vector2.Dot(spray[i].Position, away) > 0, $"droplet {i} starts on the wrong side: {spray[i].Position}");
            Assert.Equal(drop.Color, spray[i].Color);
            Assert.InRange(spray[i].Radius, 0.1f * drop.Radius, drop.Radius);
        }
    }

    [Fact]
    public void Drops_are_recognised_when_others_come_and_go_and_a_new_drop_is_no_hit()
    {
        var spray = new LiquidSpray();
        var (a, b, c, d) = (new LiquidParticle(), new LiquidParticle(), new LiquidParticle(), new LiquidParticle());
        var fast = new Vector2(0, -8);

        Watch(spray, (a, fast), (b, fast), (c, fast));
        Watch(spray, (b, Vector2.Zero), (c, fast));            // a left, so b and c moved up a place; b landed
        int oneHit = spray.Count;
        Assert.True(oneHit > 0);

        Watch(spray, (d, fast), (b, Vector2.Zero), (c, Vector2.Zero)); // d arrived in front, already fast; c landed
        Assert.Equal(2 * oneHit, spray.Count);

        Watch(spray, (d, fast), (b, new Vector2(0, 6)), (c, Vector2.Zero)); // b takes off from rest: no hit
        Assert.Equal(2 * oneHit, spray.Count);
    }

    [Fact]
    public void A_splash_falls_back_and_is_gone_and_steady_frames_allocate_nothing()
    {
        var spray = new LiquidSpray();
        var drops = new LiquidParticle[2000];
        for (int i = 0; i < drops.Length; i++) drops[i] = new LiquidParticle();
        // Every drop bounces every frame: far more spray than the pool holds.
        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                spray.BeginFrame(Frame);
                for (int i = 0; i < drops.Length; i++) spray.Watch(drops[i], new Vector2(i * 0.01f, 0), new Vector2(0, (f + i) % 2 == 0 ? -8 : 8));
            }
        }
        Run(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(spray.Count, 1, LiquidSpray.Capacity);

        var paused = spray[0].Position;
        spray.BeginFrame(0f);
        Assert.Equal(paused, spray[0].Position); // the game is paused: the spray waits too

        for (int f = 0; f < 60; f++) spray.BeginFrame(Frame);
        Assert.Equal(0, spray.Count);
    }

    private static void Watch(LiquidSpray spray, params (LiquidParticle Drop, Vector2 Velocity)[] drops)
    {
        spray.BeginFrame(Frame);
        foreach (var (drop, velocity) in drops) spray.Watch(drop, Vector2.Zero, velocity);
    }
}
