using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Tests;

/// <summary>
/// Drawing in WaterDraw, played with the finger in world coordinates on level 1 (a ledge, a pot on a stand,
/// the water waiting above until the first stroke ends), with the level's strokes made loose where a
/// test needs them to fall.
/// </summary>
public class LineDrawingTests
{
    private const float G = 9.81f, Step = 0.02f;

    internal sealed class Play : IDisposable
    {
        public readonly GameHarness H;
        public WaterDrawController Mode => H.Game.Mode<WaterDrawController>(GameMode.WaterDraw)!;
        public LineDrawing Drawing => Mode.Drawing!;
        public WaterDrawLevel Level => (WaterDrawLevel)Mode.CurrentLevel!;

        /// <summary>WaterDraw level 1, reached through the level grid as a player does.</summary>
        public Play(bool looseStrokes = true)
        {
            H = new GameHarness();
            H.Data.SluviaData!.HighestLevelIndex = H.Game.Catalogue(GameMode.Sluvia)!.TotalLevel;
            H.GoHome();
            Assert.True(H.Click("Mode WaterDraw"));
            H.Run(1.1f);
            Assert.True(H.Click("Level Slot 1"));
            H.Run(0.5f);
            Assert.True(H.Controller.IsInPlay);
            Drawing.StaticStrokes = !looseStrokes;
        }

        public void Press(Vector2 at) { H.Scene.Input.PressPointer(H.ToScreen(at)); H.Step(); }
        public void Release() { H.Scene.Input.ReleasePointer(H.Scene.Input.PointerPosition); H.Step(2); }

        /// <summary>The finger along <paramref name="path"/> at about <paramref name="speed"/> units a second, still pressed.</summary>
        public void MoveAlong(float speed, params Vector2[] path)
        {
            for (int i = 1; i < path.Length; i++)
            {
                float len = Vector2.Distance(path[i - 1], path[i]);
                int frames = Math.Max(1, (int)MathF.Ceiling(len / (speed * GameHarness.Frame)));
                for (int f = 1; f <= frames; f++)
                {
                    H.Scene.Input.MovePointer(H.ToScreen(Vector2.Lerp(path[i - 1], path[i], f / (float)frames)));
                    H.Step();
                }
            }
            H.Step(15); // the pen catches up
        }

        public Stroke? Draw(params Vector2[] path)
        {
            int before = Drawing.Strokes.Count;
            Press(path[0]);
            MoveAlong(4f, path);
            Release();
            return Drawing.Strokes.Count > before ? Drawing.Strokes[^1] : null;
        }

        /// <summary>Lets go of the stroke under the finger and pins it, a step into its fall, on a hinge <paramref name="offset"/> from its centre of mass.</summary>
        public Stroke LetGoOnHinge(Vector2 offset)
        {
            var stroke = Drawing.Current!;
            H.Scene.Input.ReleasePointer(H.Scene.Input.PointerPosition);
            H.Step();
            var body = stroke.Body!;
            Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0;
            stroke.SceneObject.AddComponent<HingeJoint2D>(j => j.Anchor = body.LocalCenterOfMass + offset);
            return stroke;
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_tap_draws_nothing_yet_lets_the_water_go()
    {
        using var p = new Play();
        var source = p.Level.Sources[0];
        p.H.Run(2f);
        Assert.False(p.Mode.PlayerHasDrawn);
        Assert.DoesNotContain(source.Drops, d => d.IsActive());
        p.H.Tap(new Vector2(2, 4));
        Assert.True(p.Mode.PlayerHasDrawn);
        Assert.Empty(p.Drawing.Strokes);
        Assert.Equal(0f, p.Drawing.InkUsed);
        p.H.Run(1.5f);
        Assert.Contains(source.Drops, d => d.IsActive());
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(3.3f)]
    public void Ink_runs_out_at_the_limit_at_most_a_sampling_step_over(float limit)
    {
        using var p = new Play();
        p.Drawing.InkLimit = limit;
        // Back and forth high above everything: 14 units of finger for at most 10 of ink.
        var stroke = p.Draw(new(-4, 5), new(4, 5), new(4, 4.4f), new(-4, 4.4f));
        Assert.NotNull(stroke);
        float step = p.Drawing.MinDistance;
        Assert.InRange(p.Drawing.InkUsed, limit, limit + step + 1e-3f);
        Assert.Equal(p.Drawing.InkUsed, stroke.Shape.Length, 3);
        Assert.Equal(0f, p.Drawing.InkLeft);
        for (int i = 1; i < stroke.Shape.Count; i++)
            Assert.InRange(Vector2.Distance(stroke.Shape[i - 1], stroke.Shape[i]), 0, step + 1e-4f);

        // With the ink gone a new stroke lays no point: it is no stroke at all.
        Assert.Null(p.Draw(new(-3, 2.5f), new(3, 2.5f)));
        Assert.Single(p.Drawing.Strokes);
    }

    [Fact]
    public void No_stroke_starts_on_a_no_draw_object_until_the_finger_lets_go()
    {
        using var p = new Play();
        var pad = p.H.Wall(new Vector2(2.5f, 4), new Vector2(1.5f, 1.5f));
        pad.Tag = LineDrawing.DefaultNoDrawTag;
        p.H.Step();
        Assert.Null(p.Draw(new(2.5f, 4), new(-2, 4), new(-2, 2.5f)));
        Assert.False(p.Mode.PlayerHasDrawn);
        Assert.Equal(0f, p.Drawing.InkUsed);
        // The next press, off the pad, draws.
        Assert.NotNull(p.Draw(new(-3, 4), new(0, 4)));
        Assert.True(p.Mode.PlayerHasDrawn);
    }

    [Fact]
    public void A_stroke_cut_on_touch_keeps_the_line_up_to_the_touch()
    {
        using var p = new Play(looseStrokes: false);
        p.Drawing.Overlap = StrokeOverlap.CutOnTouch;
        const float wallLeft = 1.0f;
        p.H.Wall(new Vector2(wallLeft + 0.2f, 4), new Vector2(0.4f, 3));
        p.H.Step();
        p.Press(new(-3, 4));
        p.MoveAlong(4f, new(-3, 4), new(3.5f, 4));
        var stroke = p.Drawing.Current!;
        Assert.True(stroke.IsCut);
        Assert.True(stroke.PastCut.Count > 2, "what is drawn past the wall shows until release");
        p.Release();
        Assert.Same(stroke, p.Drawing.Strokes.Single());
        Assert.Empty(stroke.PastCut);
        var origin = stroke.Transform.Position.XY();
        float reach = 0;
        foreach (var q in stroke.Shape.Points) reach = Math.Max(reach, origin.X + q.X);
        // The kept line ends where the pen, its radius from the wall, first touched it: within a sampling step.
        float touch = wallLeft - p.Drawing.PenRadius;
        Assert.InRange(reach, touch - p.Drawing.MinDistance - 1e-3f, touch + 1e-3f);
        Assert.Equal(reach - (-3), p.Drawing.InkUsed, 1);
    }

    [Fact]
    public void Strokes_hold_still_while_another_is_drawn_and_then_fall_as_bodies_under_gravity()
    {
        using var p = new Play();
        var first = p.Draw(new(1.2f, 6.5f), new(3.8f, 6.5f))!;
        Assert.Equal(RigidbodyType2D.Dynamic, first.Body!.BodyType);
        p.H.Run(0.2f);
        Assert.True(first.Body.Velocity.Y < -1f, "the first stroke falls once let go");

        p.Press(new(-4, 5));
        var held = first.Transform.Position;
        p.MoveAlong(4f, new(-4, 5), new(-4, 3));
        Assert.Equal(RigidbodyType2D.Static, first.Body.BodyType);
        Assert.Equal(held, first.Transform.Position);

        // Let go: it falls again from rest, y = y0 - g t²/2, and does not turn.
        p.H.Scene.Input.ReleasePointer(p.H.Scene.Input.PointerPosition);
        long steps0 = -1;
        float y0 = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            p.H.Step();
            if (first.Body.BodyType != RigidbodyType2D.Dynamic) continue;
            long steps = p.H.Scene.Time.FixedStepCount;
            float y = first.Body.Position.Y;
            if (steps0 < 0) { steps0 = steps; y0 = y + first.Body.Velocity.Y * Step; continue; }
            float t = (steps - steps0 + 1) * Step;
            // Aether steps velocity then position: the fall runs g·dt·t/2 ahead of g t²/2.
            Assert.Equal(y0 - G * t * t / 2, y, G * Step * t / 2 + 0.01f);
            Assert.Equal(-G * t, first.Body.Velocity.Y, 0.05f);
        }
        Assert.True(steps0 >= 0);
        Assert.InRange(first.Transform.Rotation, -0.5f, 0.5f);
    }

    /// <summary>
    /// A straight stroke hinged <paramref name="offset"/> to the right of the centre of mass its shape gives
    /// starts to turn as a physical pendulum: α = m g d / (I + m d²); hinged at the centre it balances.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(1.0f)]
    public void A_stroke_hinged_off_its_centre_of_mass_turns_as_its_mass_and_inertia_say(float offset)
    {
        using var p = new Play();
        p.Press(new(0.9f, 3));
        p.MoveAlong(4f, new(0.9f, 3), new(4.3f, 3));
        var stroke = p.LetGoOnHinge(new Vector2(offset, 0));
        var body = stroke.Body!;
        var (mass, centre, inertia) = stroke.Shape.MassProperties(stroke.Density);
        Assert.Equal(mass, body.Mass, 3);
        Assert.Equal(centre, body.LocalCenterOfMass);
        float alpha = mass * G * offset / (inertia + mass * offset * offset) * MathUtil.Rad2Deg;
        long start = p.H.Scene.Time.FixedStepCount;
        p.H.Run(0.12f);
        float t = (p.H.Scene.Time.FixedStepCount - start) * Step;
        // The centre of mass left of the hinge falls: counter-clockwise, as fast as ω = α t.
        Assert.Equal(alpha * t, body.AngularVelocity, Math.Max(0.5f, alpha * t * 0.1f));
    }

    [Fact]
    public void Water_poured_on_one_side_of_a_drawn_seesaw_tips_it_that_way()
    {
        using var p = new Play();
        // The water falls at x = -1.8; the seesaw turns on x = -0.6, 1.2 to the right of it.
        p.Press(new(-3.0f, 3));
        p.MoveAlong(4f, new(-3.0f, 3), new(1.8f, 3));
        var stroke = p.LetGoOnHinge(Vector2.Zero);
        var body = stroke.Body!;
        var pivot = stroke.Transform.TransformPoint(new Vector3(body.LocalCenterOfMass, 0)).XY();
        Assert.Equal(-0.6f, pivot.X, 0.1f);
        // Balanced on its centre of mass, it waits level until the water lands on its left arm.
        p.H.Run(0.4f);
        Assert.InRange(stroke.Transform.Rotation, -0.5f, 0.5f);
        float turned = 0;
        for (int i = 0; i < 4 * 60 && turned < 20; i++) { p.H.Step(); turned = stroke.Transform.Rotation; }
        Assert.True(turned >= 20, $"the seesaw turned {turned:0.0}° under the water");
        Assert.True(body.WaterForce.Y < 0 || turned >= 20);
    }
}

/// <summary>The ink gauge on the play screen.</summary>
public class InkGaugeTests
{
    [Fact]
    public void The_play_screen_shows_the_ink_left_and_it_empties_as_the_line_grows()
    {
        using var play = new LineDrawingTests.Play();
        var panel = play.H.Game.UI!.Play;
        Assert.Contains(panel.SceneObject.GetComponentsInChildren<Rivulet.Engine.UI.UIText>(true), t => t.Text == "INK" && t.IsActiveAndEnabled);
        Assert.Equal(1f, panel.GaugeFill, 3);
        play.Press(new Vector2(-4, 3));
        play.MoveAlong(4f, new Vector2(-4, 3), new Vector2(-1, 3)); // 3 units of the level's 10
        Assert.InRange(panel.GaugeFill, 0.66f, 0.72f);
        Assert.Equal(play.Drawing.InkLeft, panel.GaugeFill, 3);
        play.Release();
    }

    [Fact]
    public void Modes_that_draw_nothing_show_no_gauge()
    {
        using var h = new GameHarness();
        h.GoHome();
        h.Click("Play Button");
        h.Run(0.5f);
        Assert.True(h.Controller.IsPlaying);
        Assert.DoesNotContain(h.Game.UI!.Play.SceneObject.GetComponentsInChildren<Rivulet.Engine.UI.UIText>(true), t => t.Text == "INK" && t.IsActiveAndEnabled);
    }
}
