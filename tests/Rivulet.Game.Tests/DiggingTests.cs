/*
 * Moves simulated fingers over a slab of sand and checks which points are carved and which stay.
 * RushLevel builds a running level with sand in it, and the tests turn world points into screen
 * points with ToScreen, feed them to the scene's input and step the game so that it acts on them.
 * SandAt then reads the result from the sand itself.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Sand;

namespace Rivulet.Game.Tests;

public class DiggingTests
{
    /// <summary>
    /// The one-second run comes last because touches at the very start of play carve nothing. The
    /// caller owns the harness and must dispose it.
    /// </summary>
    private static (GameHarness H, SandBody Sand, SandDigger Dig) RushLevel()
    {
        var h = new GameHarness();
        Assert.True(h.Controller.CreateLevel(GameMode.WaterRush, 0));
        h.Controller.StartPlay();
        var o = h.Scene.CreateObject("sand");
        var sand = o.AddComponent<SandBody>(s => s.Size = new Vector2(4, 2));
        h.Run(1f);
        return (h, sand, h.Game.Digger!);
    }

    private static bool SandAt(SandBody sand, Vector2 p) { var (x, y) = sand.CellAt(p); return sand.IsSand(x, y); }

    [Fact]
    public void A_finger_dragged_through_sand_carves_a_channel_along_its_way()
    {
        var (h, sand, dig) = RushLevel();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the harness.
        using var _h = h;
        Assert.True(dig.Enabled);
        var input = h.Scene.Input;
        input.PressPointer(h.ToScreen(new Vector2(-1.5f, 0)));
        // One small move a frame: x goes from -1.5 at i = 0 to 1.5 at i = 60.
        for (int i = 0; i <= 60; i++) { input.MovePointer(h.ToScreen(new Vector2(-1.5f + i * 0.05f, 0))); h.Step(); }
        input.ReleasePointer(h.ToScreen(new Vector2(1.5f, 0)));
        h.Step(2);
        Assert.True(dig.Stamps >= 4);
        foreach (float x in new[] { -1.5f, -0.5f, 0.5f, 1.5f }) Assert.False(SandAt(sand, new Vector2(x, 0)), $"x = {x} still sand");
        // A point well above the finger's path must stay, or clearing the whole slab would pass
        // too.
        Assert.True(SandAt(sand, new Vector2(0, 0.9f)));
    }

    [Fact]
    public void Digging_is_off_outside_water_rush_and_while_paused()
    {
        var (h, sand, dig) = RushLevel();
        using var _h = h;
        h.Controller.PauseGame();
        h.Tap(Vector2.Zero);
        Assert.True(SandAt(sand, Vector2.Zero));
        h.Controller.ResumeGame();

        Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 0));
        // The digger is the one taken from the first level, so this also shows that changing mode
        // switches off the same object.
        Assert.False(dig.Enabled);
    }

    [Fact]
    public void Two_games_side_by_side_each_dig_only_their_own_sand()
    {
        // Both sands lie at the same place of their worlds, and both fingers move in the same frames.
        var (a, sandA, _) = RushLevel();
        var (b, sandB, _) = RushLevel();
        using var _a = a;
        using var _b = b;
        a.Scene.Input.PressPointer(a.ToScreen(new Vector2(-1.5f, 0.5f)));
        b.Scene.Input.PressPointer(b.ToScreen(new Vector2(-1.5f, -0.5f)));
        for (int i = 0; i <= 60; i++)
        {
            a.Scene.Input.MovePointer(a.ToScreen(new Vector2(-1.5f + i * 0.05f, 0.5f)));
            b.Scene.Input.MovePointer(b.ToScreen(new Vector2(-1.5f + i * 0.05f, -0.5f)));
            // Stepping both games in each pass keeps the two drags under way together, so input or
            // sand shared between them would show in the crossed checks below.
            a.Step();
            b.Step();
        }
        a.Scene.Input.ReleasePointer(a.ToScreen(new Vector2(1.5f, 0.5f)));
        b.Scene.Input.ReleasePointer(b.ToScreen(new Vector2(1.5f, -0.5f)));
        a.Step(2);
        b.Step(2);

        foreach (float x in new[] { -1.5f, 0f, 1.5f })
        {
            Assert.False(SandAt(sandA, new Vector2(x, 0.5f)), $"game A's channel at x = {x}");
            Assert.True(SandAt(sandA, new Vector2(x, -0.5f)), $"game B's finger dug game A's sand at x = {x}");
            Assert.False(SandAt(sandB, new Vector2(x, -0.5f)), $"game B's channel at x = {x}");
            Assert.True(SandAt(sandB, new Vector2(x, 0.5f)), $"game A's finger dug game B's sand at x = {x}");
        }
    }
}
