using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Pieces;

/// <summary>A zone that wins the level once <see cref="Needed"/> bodies tagged <see cref="AcceptTag"/> are inside.</summary>
public sealed class GoalZone : GameComponent
{
    public string AcceptTag = "Ball";
    public int Needed = 1;
    public int Inside;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(AcceptTag)) return;
        Inside++;
        if (Inside >= Needed && Game.Controller is { IsInPlay: true } gc)
            Game.Mode(gc.CurrentMode)?.Win();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(AcceptTag)) Inside--;
    }
}
