/*
 * Checks how pull pins, sliding bolts and track pins answer a finger, by building a prefab in a
 * cleared level and stepping a GameHarness frame by frame. The helpers create the object, set its
 * component fields and transform, and then call FinishBuilding, so those values are in place when
 * the build ends. Pins and bolts are driven through the scene's pointer input in screen
 * coordinates, while track pins get OnPress and OnRelease called directly. Assertions follow a run
 * long enough for the motion under test, so the seconds passed to Run depend on the pieces'
 * speeds.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Tests;

public class PinTests
{
    /// <summary>
    /// The caller owns the harness. A deconstructed tuple cannot be declared with using, so the
    /// tests take a second variable, _h, just to dispose it.
    /// </summary>
    private static (GameHarness H, SceneObject Level) Playing()
    {
        var h = new GameHarness();
        h.Controller.ClearLevel();
        h.Controller.IsPlaying = true;
        h.Run(1f); // the camera has settled: a finger that stays put stays put on screen
        return (h, h.Scene.CreateObject("Test Level"));
    }

    /// <summary>
    /// Rotation sets the pull direction: a pin at 0 pulls down, so -90 turns that to the left and
    /// 180 turns it up. A lower z puts the pin nearer to the camera.
    /// </summary>
    private static PullPin Pin(GameHarness h, SceneObject level, Vector2 at, float rotation, float length = 2f, float z = 0)
    {
        var root = h.Scene.CreateObjectForBuild("pin", level);
        Assert.True(Prefabs.Default.TryGet("PullPin", out var build));
        build(root);
        root.GetComponent<PullPin>()!.Length = length;
        root.Transform.LocalPosition = new Vector3(at, z);
        root.Transform.LocalRotation = rotation;
        h.Scene.FinishBuilding(root);
        h.Step();
        return root.GetComponent<PullPin>()!;
    }

    /// <summary>
    /// Presses at one world point, slides evenly to another and releases there. The points are
    /// converted to screen positions as they are used, which relies on the camera standing still.
    /// </summary>
    private static void Gesture(GameHarness h, Vector2 from, Vector2 to, float seconds)
    {
        var input = h.Scene.Input;
        input.PressPointer(h.ToScreen(from));
        // A gesture of 0 seconds still gets one frame, so the press is seen before the release and
        // the division by frames below stays valid.
        int frames = Math.Max(1, (int)(seconds / GameHarness.Frame));
        for (int i = 1; i <= frames; i++)
        {
            input.MovePointer(h.ToScreen(Vector2.Lerp(from, to, (float)i / frames)));
            h.Step();
        }
        input.ReleasePointer(h.ToScreen(to));
        h.Step(2);
    }

    /// <summary>
    /// The pin under test pulls left, so a travel of (-2, 0) runs along the pull. The first two
    /// rows do not travel, which leaves the holding time as the one thing that tells a tap from a
    /// press.
    /// </summary>
    public static TheoryData<string, Vector2, float, bool> Gestures => new()
    {
        // what, finger travel (world), held seconds, pulled?
        { "quick tap", Vector2.Zero, 0f, true },
        { "long press", Vector2.Zero, 0.6f, false },
        { "swipe along the pull", new Vector2(-2, 0), 0.2f, true },
        { "swipe against it", new Vector2(2, 0), 0.2f, false },
        { "swipe across it", new Vector2(0, 2), 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Taps_and_swipes_along_pull_the_pin_and_the_rest_shake_it(string what, Vector2 travel, float seconds, bool pulled)
    {
        var (h, level) = Playing();
        using var _h = h;
        var pin = Pin(h, level, new Vector2(0, 0), -90); // pulls left
        Gesture(h, new Vector2(0.2f, 0), new Vector2(0.2f, 0) + travel, seconds);
        // A pulled pin flies for about 2 s before its object is switched off, so a shorter run
        // would find it still active.
        h.Run(3f);
        Assert.Equal(pulled, pin.WasDraw);
        Assert.Equal(pulled, !pin.SceneObject.ActiveSelf);
        if (!pulled) Assert.Equal(Vector3.Zero, pin.Transform.Position); // it stays where it was
        // The label exists to name the row in the test report; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    [Fact]
    public void A_pin_blocked_by_another_jams_shakes_and_returns_then_pulls_once_the_way_is_clear()
    {
        var (h, level) = Playing();
        using var _h = h;
        var pin = Pin(h, level, new Vector2(0, 0), -90, length: 2f);      // pulls left
        var blocker = Pin(h, level, new Vector2(-2.4f, 0), 180, length: 2f); // stands across its way, pulls up
        h.Tap(new Vector2(0.2f, 0));
        h.Run(0.5f);
        // Half a second in, the pin may still be travelling or already be stuck against the
        // blocker, so either state passes.
        Assert.True(pin.IsJammed || pin.IsMoving);
        h.Run(2f);
        Assert.False(pin.IsJammed);
        Assert.False(pin.IsMoving);
        Assert.Equal(Vector3.Zero, pin.Transform.Position);

        h.Tap(new Vector2(-2.4f, 0.3f));
        // The blocker need not have finished its flight: 0.6 s is enough for it to leave the other
        // pin's way.
        h.Run(0.6f);
        Assert.True(blocker.WasDraw);
        h.Tap(new Vector2(0.2f, 0));
        h.Run(0.8f);
        Assert.True(pin.WasDraw);
    }

    [Fact]
    public void Of_two_handles_under_the_finger_the_nearer_to_the_camera_wins()
    {
        var (h, level) = Playing();
        using var _h = h;
        var back = Pin(h, level, new Vector2(0, 0), -90, z: 0);
        var front = Pin(h, level, new Vector2(0.3f, 0), -90, z: -1);
        // The finger is midway between the handles at x 0 and x 0.3, so sideways distance cannot
        // settle the choice, but the front pin's z of -1 can.
        h.Scene.Input.PointerPosition = h.ToScreen(new Vector2(0.15f, 0));
        Assert.Same(front.SceneObject.Find("Handle")!.GetComponent<PinHandle>(), h.Game.Pins!.HandleUnderPointer());
        _ = back;
    }

    [Fact]
    public void A_paused_game_ignores_pins()
    {
        var (h, level) = Playing();
        using var _h = h;
        var pin = Pin(h, level, Vector2.Zero, -90);
        h.Controller.PauseGame();
        h.Tap(new Vector2(0.2f, 0));
        h.Controller.ResumeGame();
        // Time runs on after the resume to show that the tap made during the pause is not carried
        // out late.
        h.Run(2f);
        Assert.False(pin.WasDraw);
    }
}

public class BoltTests
{
    /// <summary>
    /// The bolt is built at its top end, y 0, and a Travel of 2 puts the other end at y -2.
    /// </summary>
    private static (GameHarness H, SlidingBolt Bolt) Bolt()
    {
        var h = new GameHarness();
        h.Controller.ClearLevel();
        h.Controller.IsPlaying = true;
        h.Run(1f);
        var root = h.Scene.CreateObjectForBuild("bolt");
        Assert.True(Prefabs.Default.TryGet("SlidingBolt", out var build));
        build(root);
        root.GetComponent<SlidingBolt>()!.Travel = 2f;
        h.Scene.FinishBuilding(root);
        h.Step();
        return (h, root.GetComponent<SlidingBolt>()!);
    }

    [Fact]
    public void A_tap_glides_the_bolt_to_the_other_end_and_a_tap_midway_turns_it_round()
    {
        var (h, bolt) = Bolt();
        using var _h = h;
        h.Tap(new Vector2(0, 0));
        h.Run(1.2f); // 2 units at 0.05 per frame
        Assert.Equal(-2f, bolt.Transform.Position.Y, 2);
        Assert.False(bolt.IsAutoMove);

        h.Tap(new Vector2(0, -2f));
        h.Run(0.3f);
        // At 60 steps a second, 0.3 s is 18 steps of 0.05, or about 0.9 units up from -2. The bolt
        // is then near -1.1, clear of both ends, and the next tap sends it back down instead of on
        // to 0.
        float midway = bolt.Transform.Position.Y;
        Assert.InRange(midway, -1.9f, -0.2f);
        h.Tap(new Vector2(0, midway));
        h.Run(1.2f);
        Assert.Equal(-2f, bolt.Transform.Position.Y, 2);
    }

    [Fact]
    public void Dragging_up_moves_the_bolt_toward_its_top_end_step_by_step()
    {
        var (h, bolt) = Bolt();
        using var _h = h;
        bolt.Transform.Position = new Vector3(0, -2f, 0);
        var input = h.Scene.Input;
        input.PressPointer(h.ToScreen(new Vector2(0, -2f)));
        // The finger climbs 30 × 0.1 = 3 units, from -2 to 1, past the bolt's top end at 0.
        for (int i = 1; i <= 30; i++) { input.MovePointer(h.ToScreen(new Vector2(0, -2f + i * 0.1f))); h.Step(); }
        input.ReleasePointer(h.ToScreen(new Vector2(0, 1f)));
        h.Step(2);
        Assert.True(bolt.Transform.Position.Y > -1.5f);
        Assert.False(bolt.IsAutoMove); // a long drag is no tap
        Assert.Single(h.Game.Audio!.Played, p => p.Clip == "button_switch"); // once per press
    }
}

public class TrackPinTests
{
    private static (GameHarness H, TrackPin Pin) Track(Vector2[] points, int at = 0, int space = 2)
    {
        var h = new GameHarness();
        h.Controller.ClearLevel();
        h.Controller.IsPlaying = true;
        h.Run(1f);
        var root = h.Scene.CreateObjectForBuild("track pin");
        Assert.True(Prefabs.Default.TryGet("TrackPin", out var build));
        build(root);
        var pin = root.GetComponent<TrackPin>()!;
        pin.Track = points;
        pin.CurrentPos = at;
        pin.MoveSpace = space;
        root.Transform.Position = new Vector3(points[at], 0);
        // Takes the segment that leads to the current point, or the first segment at point 0, so
        // the track needs two points or more. For Line at 0 this is (-1.5, 0) - (-1, 0) = (-0.5,
        // 0), an angle of 180: the pin faces left.
        var d = points[Math.Max(at - 1, 0)] - points[Math.Max(at - 1, 0) + 1]; // faces the start of the track
        root.Transform.Rotation = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        h.Scene.FinishBuilding(root);
        h.Step();
        return (h, pin);
    }

    /// <summary>
    /// Seven points half a unit apart, from x -1.5 to x 1.5.
    /// </summary>
    private static readonly Vector2[] Line = Enumerable.Range(0, 7).Select(i => new Vector2(i * 0.5f - 1.5f, 0)).ToArray();

    /// <summary>
    /// Calls the pin's press and release itself, so no hit test is involved. The pin walks while
    /// the finger rests, which is why the time held matters and not the finger's speed.
    /// </summary>
    private static void Drag(GameHarness h, TrackPin pin, Vector2 finger, float seconds)
    {
        pin.OnPress();
        h.Scene.Input.PointerPosition = h.ToScreen(finger);
        h.Run(seconds);
        pin.OnRelease();
    }

    [Fact]
    public void A_drag_toward_the_track_end_walks_forward_and_stops_at_the_last_point()
    {
        var (h, pin) = Track(Line);
        using var _h = h;
        Drag(h, pin, new Vector2(8, 0), 4f); // the pin faces the track start: behind it is forward
        Assert.Equal(Line.Length - 1, pin.CurrentPos);
        Assert.InRange(pin.Transform.Position.X, Line[^1].X - 0.11f, Line[^1].X + 0.11f);
        int count = h.Game.Audio!.Played.Count(p => p.Clip == "pipe_rotate");
        Drag(h, pin, new Vector2(8, 0), 0.5f); // at the last point: nothing
        Assert.Equal(Line.Length - 1, pin.CurrentPos);
        // The second drag moves nothing and still adds one sound: the sound belongs to the press,
        // not to the steps along the track.
        Assert.Equal(count + 1, h.Game.Audio.Played.Count(p => p.Clip == "pipe_rotate"));
    }

    [Fact]
    public void With_a_space_of_two_the_pin_skips_every_other_point_except_near_the_end()
    {
        var (h, pin) = Track(Line);
        using var _h = h;
        var seen = new List<int> { pin.CurrentPos };
        pin.OnPress();
        h.Scene.Input.PointerPosition = h.ToScreen(new Vector2(8, 0));
        for (int i = 0; i < 240; i++) { h.Step(); if (pin.CurrentPos != seen[^1]) seen.Add(pin.CurrentPos); }
        pin.OnRelease();
        // From point 4 a stride of two would land on 6, the last point, yet the pin visits 5
        // first.
        Assert.Equal([0, 2, 4, 5, 6], seen);
    }

    [Fact]
    public void At_the_first_point_backward_drags_do_nothing()
    {
        var (h, pin) = Track(Line);
        using var _h = h;
        Drag(h, pin, new Vector2(-8, 0), 1f);
        Assert.Equal(0, pin.CurrentPos);
        Assert.Equal(Line[0].X, pin.Transform.Position.X, 3);
    }

    [Fact]
    public void The_pin_keeps_its_orientation_along_a_segment_both_ways()
    {
        var (h, pin) = Track([new(0, 0), new(1, 1), new(2, 2)]);
        using var _h = h;
        Assert.Equal(pin.TrackAngle(0, 1), pin.TrackAngle(1, 0));
        // The angle points from the later point to the earlier: (0, 0) - (1, 1) = (-1, -1), which
        // is -135. A flip adds 180 to give 45, and the offset of 10 is then subtracted.
        Assert.Equal(-135f, pin.TrackAngle(0, 1), 2);
        pin.IsFlip = true;
        pin.AngleOffset = 10;
        Assert.Equal(45f - 10f, pin.TrackAngle(1, 2), 2);
    }
}
