using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game;

/// <summary>A zone that wins the level once <see cref="needed"/> bodies tagged <see cref="acceptTag"/> are inside.</summary>
public sealed class GoalZone : Component
{
    public string acceptTag = "Ball";
    public int needed = 1;
    public int inside;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(acceptTag)) return;
        inside++;
        if (inside >= needed && GameController.instance is { isOnlyPlay: true } gc)
            ModeCatalogue.Controller(gc.gameMode)?.WinGame();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(acceptTag)) inside--;
    }
}
