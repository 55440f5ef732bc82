using Rivulet.Engine;

namespace Rivulet.Game.Pieces;

/// <summary>Turns its object steadily (the blades of a fan).</summary>
public sealed class Spin : GameComponent
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 180f;

    protected override void Update() => Transform.LocalRotation += Speed * Time.DeltaTime;
}
