using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Tests;

[Collection(nameof(GameCollection))]
public class PinTests
{
    private static (GameHarness H, SceneObject Level) Playing()
    {
        var h = new GameHarness();
        h.Controller.ClearLevel();
        h.Controller.isPlaying = true;
        h.Run(1f); // the camera has settled: a finger that stays put stays put on screen
        return (h, h.Scene.CreateObject("Test Level"));
    }

    private static KeyDraw Pin(GameHarness h, SceneObject level, Vector2 at, float rotation, float length = 2f, float z = 0)
    {
        var root = h.Scene.CreateObjectForBuild("pin", level);
        Assert.True(Prefabs.Default.TryGet("Pin.Pull", out var build));
        build(root);
        root.GetComponent<KeyDraw>()!.length = length;
        root.Transform.LocalPosition = new Vector3(at, z);
        root.Transform.LocalRotation = rotation;
        h.Scene.FinishBuilding(root);
        h.Step();
        return root.GetComponent<KeyDraw>()!;
    }

    private static void Gesture(GameHarness h, Vector2 from, Vector2 to, float seconds)
    {
        var input = h.Scene.Input;
        input.PressPointer(h.ToScreen(from));
        int frames = Math.Max(1, (int)(seconds / GameHarness.Frame));
        for (int i = 1; i <= frames; i++)
        {
            input.MovePointer(h.ToScreen(Vector2.Lerp(from, to, (float)i / frames)));
            h.Step();
        }
        input.ReleasePointer(h.ToScreen(to));
        h.Step(2);
    }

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
        h.Run(3f);
        Assert.Equal(pulled, pin.wasDraw);
        Assert.Equal(pulled, !pin.SceneObject.ActiveSelf);
        if (!pulled) Assert.Equal(Vector3.Zero, pin.Transform.Position); // it stays where it was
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
        Assert.True(pin.isJam || pin.isMoving);
        h.Run(2f);
        Assert.False(pin.isJam);
        Assert.False(pin.isMoving);
        Assert.Equal(Vector3.Zero, pin.Transform.Position);

        h.Tap(new Vector2(-2.4f, 0.3f));
        h.Run(0.6f);
        Assert.True(blocker.wasDraw);
        h.Tap(new Vector2(0.2f, 0));
        h.Run(0.8f);
        Assert.True(pin.wasDraw);
    }

    [Fact]
    public void Of_two_handles_under_the_finger_the_nearer_to_the_camera_wins()
    {
        var (h, level) = Playing();
        using var _h = h;
        var back = Pin(h, level, new Vector2(0, 0), -90, z: 0);
        var front = Pin(h, level, new Vector2(0.3f, 0), -90, z: -1);
        h.Scene.Input.PointerPosition = h.ToScreen(new Vector2(0.15f, 0));
        Assert.Same(front.SceneObject.Find("Handle")!.GetComponent<KeyControllerHandle>(), KeyControllerListen.instance!.GetKeyControllerHandle());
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
        h.Run(2f);
        Assert.False(pin.wasDraw);
    }
}

[Collection(nameof(GameCollection))]
public class BoltTests
{
    private static (GameHarness H, KeyLock Bolt) Bolt()
    {
        var h = new GameHarness();
        h.Controller.ClearLevel();
        h.Controller.isPlaying = true;
        h.Run(1f);
        var root = h.Scene.CreateObjectForBuild("bolt");
        Assert.True(Prefabs.Default.TryGet("Pin.Bolt", out var build));
        build(root);
        root.GetComponent<KeyLock>()!.travel = 2f;
        h.Scene.FinishBuilding(root);
        h.Step();
        return (h, root.GetComponent<KeyLock>()!);
    }

    [Fact]
    public void A_tap_glides_the_bolt_to_the_other_end_and_a_tap_midway_turns_it_round()
    {
        var (h, bolt) = Bolt();
        using var _h = h;
        h.Tap(new Vector2(0, 0));
        h.Run(1.2f); // 2 units at 0.05 per frame
        Assert.Equal(-2f, bolt.Transform.Position.Y, 2);
        Assert.False(bolt.isAutoMove);

        h.Tap(new Vector2(0, -2f));
        h.Run(0.3f);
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
        for (int i = 1; i <= 30; i++) { input.MovePointer(h.ToScreen(new Vector2(0, -2f + i * 0.1f))); h.Step(); }
        input.ReleasePointer(h.ToScreen(new Vector2(0, 1f)));
        h.Step(2);
        Assert.True(bolt.Transform.Position.Y > -1.5f);
        Assert.False(bolt.isAutoMove); // a long drag is no tap
        Assert.Single(AudioManager.instance!.played, p => p.Clip == bolt.clip_KeyLock); // once per press
    }
}
