using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Sand;

namespace Rivulet.Game.Tests;

/// <summary>When a finger carves sand and when it does not: the start of a level, the pace of a drag, the interface, long strokes.</summary>
public class DiggingRuleTests
{
    /// <summary>A WaterRush level with a slab of sand 4 × 2 at <paramref name="at"/>, in play for <paramref name="played"/> seconds.</summary>
    private static (GameHarness H, SandBody Sand, SandDigger Dig) Rush(float played = 1f, Vector2 at = default)
    {
        var h = new GameHarness();
        Assert.True(h.Controller.CreateLevel(GameMode.WaterRush, 0));
        var o = h.Scene.CreateObject("sand");
        o.Transform.Position = new Vector3(at, 0);
        var sand = o.AddComponent<SandBody>(s => s.Size = new Vector2(4, 2));
        h.Controller.StartPlay();
        for (int i = 0; i < 300 && !h.Controller.IsInPlay; i++) h.Step();
        Assert.True(h.Controller.IsInPlay);
        h.Run(played);
        return (h, sand, h.Game.Digger!);
    }

    private static bool SandAt(SandBody sand, Vector2 p) { var (x, y) = sand.CellAt(p); return sand.IsSand(x, y); }

    [Fact]
    public void A_tap_in_the_first_fifth_of_a_second_of_play_carves_nothing_and_one_after_it_does()
    {
        var (h, sand, dig) = Rush(played: 0);
        using var _h = h;
        h.Tap(new Vector2(-1, 0)); // two frames into play
        Assert.True(SandAt(sand, new Vector2(-1, 0)), "a stray touch as the level appears dug the sand");
        Assert.Equal(0, dig.Stamps);

        h.Run(0.2f);
        h.Tap(new Vector2(1, 0));
        Assert.False(SandAt(sand, new Vector2(1, 0)));
        Assert.True(SandAt(sand, new Vector2(-1, 0)));
    }

    [Fact]
    public void A_fast_drag_carves_at_most_one_stamp_a_quarter_second()
    {
        var (h, _, dig) = Rush();
        using var _h = h;
        var input = h.Scene.Input;
        input.PressPointer(h.ToScreen(new Vector2(-1.5f, 0)));
        h.Step();
        Assert.Equal(1, dig.Stamps); // the press
        var fx = h.Game.Effects!;
        fx.Played.Clear();
        for (int i = 1; i <= 60; i++) { input.MovePointer(h.ToScreen(new Vector2(-1.5f + i * 0.05f, 0))); h.Step(); }
        // One second of drag at 3 units/s: a stamp each 0.25 s, not one a frame; soil sprays every 0.1 s.
        Assert.InRange(dig.Stamps - 1, 3, 4);
        Assert.InRange(fx.Played.Count(p => p.Kind == "Soil"), 9, 11);
        input.ReleasePointer(h.ToScreen(new Vector2(1.5f, 0)));
        h.Step(2);
        Assert.InRange(dig.Stamps - 1, 3, 5);
    }

    [Fact]
    public void A_finger_held_still_on_the_sand_carves_once()
    {
        var (h, sand, dig) = Rush();
        using var _h = h;
        var input = h.Scene.Input;
        input.PressPointer(h.ToScreen(Vector2.Zero));
        for (int i = 0; i < 60; i++) { input.MovePointer(h.ToScreen(new Vector2(i % 2 * 0.01f, 0))); h.Step(); } // a trembling finger
        input.ReleasePointer(h.ToScreen(Vector2.Zero));
        h.Step(2);
        Assert.Equal(1, dig.Stamps);
        Assert.False(SandAt(sand, Vector2.Zero));
    }

    /// <summary>One stroke of 3.2 units in one frame: one stamp, stretched along the stroke and turned with it.</summary>
    [Theory]
    [InlineData(0f)]    // left to right
    [InlineData(90f)]   // upwards
    [InlineData(35f)]   // up and to the right
    [InlineData(-35f)]  // down and to the right
    public void A_long_stroke_in_one_move_carves_the_whole_way_along_it_and_no_wider(float degrees)
    {
        var (h, sand, dig) = Rush();
        using var _h = h;
        var along = new Vector2(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));
        var across = new Vector2(-along.Y, along.X);
        var from = -1.6f * along * (degrees == 90 ? 0.5f : 1f);
        var to = -from;
        float length = (to - from).Length();
        var input = h.Scene.Input;
        input.PressPointer(h.ToScreen(from));
        h.Run(0.3f); // past the wait between stamps
        Assert.True(SandAt(sand, from + along * 0.7f), "the press carved more than under the finger");
        input.MovePointer(h.ToScreen(to));
        h.Step();
        Assert.Equal(2, dig.Stamps);
        foreach (float f in new[] { 0f, 0.2f, 0.35f, 0.5f, 0.65f, 0.8f, 0.9f })
        {
            var p = from + (to - from) * f;
            Assert.False(SandAt(sand, p), $"{f:P0} along the stroke ({p}) is still sand");
        }
        // As wide as the stamp (1), no wider.
        Assert.True(SandAt(sand, across * 0.8f), "the stroke carved wide of its way");
        Assert.True(SandAt(sand, -across * 0.8f), "the stroke carved wide of its way");
        _ = length;
        input.ReleasePointer(h.ToScreen(to));
        h.Step(2);
    }

    [Fact]
    public void A_press_on_the_interface_over_sand_carves_nothing()
    {
        using var probe = new GameHarness();
        Assert.True(probe.Controller.CreateLevel(GameMode.WaterRush, 0));
        probe.Controller.StartPlay();
        probe.Run(1.5f);
        var button = OverInterface(probe);
        Assert.NotNull(button);

        var (h, sand, dig) = Rush(at: button!.Value);
        using var _h = h;
        var screen = h.ToScreen(button.Value);
        Assert.NotNull(h.Scene.Singletons.Get<Rivulet.Engine.UI.EventSystem>()!.Raycast(screen));
        Assert.True(SandAt(sand, button.Value));
        h.Scene.Input.PressPointer(screen);
        h.Step();
        Assert.Equal(0, dig.Stamps);
        Assert.True(SandAt(sand, button.Value), "a press on a button dug the sand under it");
    }

    /// <summary>A world point under a control of the play screen (the sand is laid there in a fresh game).</summary>
    private static Vector2? OverInterface(GameHarness h)
    {
        var events = h.Scene.Singletons.Get<Rivulet.Engine.UI.EventSystem>()!;
        var cam = h.Scene.MainCamera!;
        for (int y = 1900; y > 0; y -= 20)
            for (int x = 20; x < 1080; x += 20)
                if (events.Raycast(new Vector2(x, y)) != null)
                {
                    var world = cam.ScreenToWorldPoint(new Vector2(x, y));
                    // The middle of the control, so the whole of a dug circle would show.
                    if (events.Raycast(h.ToScreen(world + new Vector2(0.3f, 0))) != null && events.Raycast(h.ToScreen(world - new Vector2(0.3f, 0))) != null
                        && events.Raycast(h.ToScreen(world + new Vector2(0, 0.3f))) != null && events.Raycast(h.ToScreen(world - new Vector2(0, 0.3f))) != null)
                        return world;
                }
        return null;
    }
}
