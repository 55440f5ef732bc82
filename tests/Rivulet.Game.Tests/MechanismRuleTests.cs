using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>Guards on the pieces the player drags.</summary>
public class MechanismRuleTests
{
    [Fact]
    public void A_rail_block_pressed_while_paused_is_not_taken_and_stays_put_after_the_game_goes_on()
    {
        using var h = new GameHarness().Playing(gravity: false);
        var block = h.Piece<RailBlock>("RailBlock", Vector2.Zero);
        h.Step();
        h.Scene.Input.PointerPosition = h.ToScreen(new Vector2(8, 0)); // far along the rail
        h.Controller.PauseGame();
        block.OnPress();
        Assert.False(block.IsHeld);
        h.Controller.ResumeGame();
        h.Run(0.5f);
        Assert.Equal(0f, block.Body!.Position.X, 3);

        // Pressed in play, the same finger takes it along.
        block.OnPress();
        h.Run(0.5f);
        block.OnRelease();
        Assert.True(block.Body.Position.X > 1f, $"the block stayed at {block.Body.Position.X}");
    }
}
