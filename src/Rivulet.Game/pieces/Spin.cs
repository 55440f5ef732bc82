using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Turns its object steadily (the blades of a fan).</summary>
public sealed class Spin : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 180f;

    protected override void Update() => Transform.LocalRotation += speed * Time.DeltaTime;
}
