using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>How long effects stay out, how loud a collected key is, how the camera shakes: seen from the scene.</summary>
public class PresentationTests
{
    public static TheoryData<string, float> Lifetimes => new()
    {
        // effect, seconds it stays out of its pool
        { "WaterDestroy", 5f }, { "FireGrow", 5f }, { "MineDestroy", 5f }, { "Soil", 2.5f }, { "FishBubble", 3f },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void A_played_effect_stays_out_for_its_time_and_then_goes_back_to_its_pool(string kind, float seconds)
    {
        using var h = new GameHarness().Playing(gravity: false);
        var fx = h.Game.Effects!;
        var at = new Vector3(1, 2, 0);
        Action play = kind switch
        {
            "WaterDestroy" => () => fx.PlayWaterDestroy(at, Color.White),
            "FireGrow" => () => fx.PlayFireGrow(at),
            "MineDestroy" => () => fx.PlayMineDestroy(at),
            "Soil" => () => fx.PlaySoil(at),
            _ => () => fx.PlayFishBubble(at),
        };
        play();
        var shown = h.Scene.FindAll<Rivulet.Game.Effects.TimedParticleEffect>(includeInactive: true).Single(e => e.Name == kind && e.IsActive());
        Assert.Equal(at, shown.Transform.Position);
        h.Run(seconds - 0.1f);
        Assert.True(shown.IsActive(), $"{kind} went back before {seconds} s");
        // Another one played meanwhile needs a second object.
        play();
        Assert.Equal(2, h.Scene.FindAll<Rivulet.Game.Effects.TimedParticleEffect>(includeInactive: true).Count(e => e.Name == kind && e.IsActive()));
        h.Run(0.2f);
        Assert.False(shown.IsActive(), $"{kind} still out after {seconds} s");
        Assert.False(shown.Effect!.IsPlaying);
    }

    [Fact]
    public void A_collected_chest_key_sounds_between_half_and_full_volume_never_the_same_every_time()
    {
        using var h = new GameHarness().Playing(gravity: false);
        var audio = h.Game.Audio!;
        var volumes = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            var at = new Vector2(-4 + i, 0);
            var key = h.Piece<ChestKey>("ChestKey", at);
            var p = h.Game.Drops!.Lend(0, 0);
            p.Setup(new Vector3(at, 0), new Vector3(0.45f, 0.45f, 1), 0, "2990F5", Color.White, false, false);
            p.SceneObject.Tag = WaterDrop.CleanTag;
            p.Active = true;
            int before = audio.Played.Count;
            h.Step(3);
            Assert.True(key.IsCollected);
            volumes.AddRange(audio.Played.Skip(before).Where(s => s.Clip == "collect_key").Select(s => s.Volume));
            h.Run(0.5f);
        }
        Assert.Equal(8, volumes.Count);
        Assert.All(volumes, v => Assert.InRange(v, 0.5f, 1f));
        Assert.True(volumes.Max() - volumes.Min() > 0.1f, $"every key sounds alike: {string.Join(", ", volumes)}");
    }

    /// <summary>A shake moves the camera up to its magnitude on each axis for its duration on real time (a pause
    /// does not stop it) and leaves it where it was; a second shake asked for meanwhile neither strengthens nor lengthens it.</summary>
    [Theory]
    [InlineData(0.1f, 0.3f, false)]
    [InlineData(0.2f, 0.5f, true)]
    public void A_shake_moves_the_camera_within_its_magnitude_for_its_duration_and_puts_it_back(float magnitude, float duration, bool paused)
    {
        using var h = new GameHarness();
        var shake = h.Game.Shake!;
        var rest = shake.Transform.LocalPosition;
        if (paused) h.Scene.Time.TimeScale = 0;
        shake.Shake(magnitude, duration);
        shake.Shake(magnitude * 3, duration * 3);
        float furthest = 0, lastMoved = 0, t = 0;
        for (int i = 0; i < (duration + 1) / GameHarness.Frame; i++)
        {
            h.Step();
            t += GameHarness.Frame;
            var off = shake.Transform.LocalPosition - rest;
            Assert.InRange(MathF.Abs(off.X), 0, magnitude + 1e-5f);
            Assert.InRange(MathF.Abs(off.Y), 0, magnitude + 1e-5f);
            furthest = MathF.Max(furthest, off.Length());
            if (off != Vector3.Zero) lastMoved = t;
        }
        Assert.True(furthest > magnitude / 2, $"the camera moved only {furthest}");
        // It lasts its duration on real time; the second shake (three times as long) does not lengthen it.
        Assert.InRange(lastMoved, duration - 0.05f, duration + 0.05f);
        Assert.False(shake.IsShaking);
        Assert.Equal(rest, shake.Transform.LocalPosition);
    }
}
