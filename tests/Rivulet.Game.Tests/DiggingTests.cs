/*
 * Checks that a dragged pointer cuts a channel through sand in a water-rush level, and that
 * digging is off while paused or in another mode. Both tests start from RushLevel, which creates
 * and starts the level, adds a sand body and lets it run for a second. They then send pointer
 * input through the harness and read the grid back with SandAt. The harness comes back inside a
 * tuple, so each test disposes it through its own `using var _h`.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Sand;

namespace Rivulet.Game.Tests;

public class DiggingTests
{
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
        using var _h = h;
        Assert.True(dig.Enabled);
        var input = h.Scene.Input;
        input.PressPointer(h.ToScreen(new Vector2(-1.5f, 0)));
        // 61 moves of 0.05 go from x = -1.5 to x = 1.5 with a frame after each, so the digger sees
        // a steady drag and not one jump.
        for (int i = 0; i <= 60; i++) { input.MovePointer(h.ToScreen(new Vector2(-1.5f + i * 0.05f, 0))); h.Step(); }
        input.ReleasePointer(h.ToScreen(new Vector2(1.5f, 0)));
        h.Step(2);
        Assert.True(dig.Stamps >= 4);
        foreach (float x in new[] { -1.5f, -0.5f, 0.5f, 1.5f }) Assert.False(SandAt(sand, new Vector2(x, 0)), $"x = {x} still sand");
        // Sand well above the finger's line must survive, otherwise the dig has cleared the body
        // instead of cutting a channel.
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
        Assert.False(dig.Enabled);
    }
}
