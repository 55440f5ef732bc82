using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Tests;

public class TankMoveTests
{
    private static (GameHarness H, MovableTank Move) Track()
    {
        var h = new GameHarness();
        h.Controller.ClearLevel();
        h.Controller.IsPlaying = true;
        h.Run(1f);
        var root = h.Scene.CreateObjectForBuild("moving tank");
        Assert.True(Prefabs.Default.TryGet("MovableTank", out var build));
        build(root);
        // Set before FinishBuilding, so the tank ends its build with a track of 3 to each side;
        // the snap test relies on that 3.
        root.GetComponent<MovableTank>()!.HalfTrack = 3f;
        h.Scene.FinishBuilding(root);
        h.Step();
        return (h, root.GetComponent<MovableTank>()!);
    }

    private static float Hold(GameHarness h, MovableTank move, Vector2 finger, int frames)
    {
        float x0 = move.Transform.Position.X;
        move.OnPress();
        h.Scene.Input.PointerPosition = h.ToScreen(finger);
        h.Step(frames);
        move.OnRelease();
        h.Step(2);
        return move.Transform.Position.X - x0;
    }

    public static TheoryData<string, Vector2, float, float> Drags => new()
    {
        // finger, frames → how far the tank goes (x)
        { "on the tank", new Vector2(0, 0), 0f, 0f },
        { "far right along the track", new Vector2(10, 0), 1.1f, 1.3f },
        { "far left", new Vector2(-10, 0), -1.3f, -1.1f },
        // Straight up is across the track: the finger has no pull along it, so the tank stays.
        { "straight up (across the track)", new Vector2(0, 8), 0f, 0f },
        // Within 45° of the track's right it heads for end 1; beyond, for end 0 (the finger 10 away, so the
        // angle stays on its side of 45° while the tank moves).
        { "up and right, 35° from the track", 10 * Direction(35), 1.1f, 1.3f },
        { "up and right, 55° from the track", 10 * Direction(55), -1.3f, -1.1f },
        { "down and right, 35° below the track", 10 * Direction(-35), 1.1f, 1.3f },
        { "up and left, 145° from the track", 10 * Direction(145), -1.3f, -1.1f },
    };

    private static Vector2 Direction(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_tank_follows_the_finger_along_its_track(string what, Vector2 finger, float min, float max)
    {
        var (h, move) = Track();
        using var _h = h;
        float moved = Hold(h, move, finger, 3); // three frames of at most 0.4 each
        Assert.InRange(moved, min - 0.01f, max + 0.01f);
        _ = what;
    }

    [Fact]
    public void The_tank_snaps_onto_the_end_and_stays_there()
    {
        var (h, move) = Track();
        using var _h = h;
        // Sixty frames at up to 0.4 could cover 24 units, so it is the track's end that holds the
        // tank at 3.
        Hold(h, move, new Vector2(20, 0), 60);
        Assert.Equal(3f, move.Transform.Position.X, 3);
    }

    [Fact]
    public void A_press_while_paused_does_nothing()
    {
        var (h, move) = Track();
        using var _h = h;
        h.Controller.PauseGame();
        move.OnPress();
        Assert.False(move.IsHeld);
    }
}
