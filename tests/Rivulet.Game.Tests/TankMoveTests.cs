/*
 * Checks that a held MovableTank travels towards the pointer, stops at the end of its track and
 * ignores a press during a pause. Track builds a running game around one tank from the prefab;
 * Hold presses, drags, releases and returns the distance gone. Each test gets its own harness from
 * Track and disposes it through a using variable.
 */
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

    /// <summary>
    /// Three frames at 0.4 make 1.2, the middle of 1.1 to 1.3.
    /// </summary>
    public static TheoryData<string, Vector2, float, float> Drags => new()
    {
        // finger, frames → how far the tank goes (x)
        { "on the tank", new Vector2(0, 0), 0f, 0f },
        { "far right along the track", new Vector2(10, 0), 1.1f, 1.3f },
        { "far left", new Vector2(-10, 0), -1.3f, -1.1f },
        { "straight up (towards end 0)", new Vector2(0, 8), -0.05f, 0f },
    };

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
