namespace Rivulet.Engine.Rendering;

/// <summary>
/// Marks an object as one drop of water for the host's liquid pass: drawn as a soft blob of
/// <see cref="Color"/> at the object's (interpolated) position. The blobs of one group melt into
/// one body of water, styled by the <see cref="LiquidStyle"/> with the same <see cref="GroupId"/>.
/// </summary>
public sealed class LiquidParticle : Component
{
    /// <summary>The drop's current colour; the game changes it when water is dyed or mixed.</summary>
    public Color Color { get; set; } = new(0.25f, 0.62f, 1f);

    /// <summary>Radius of the drop in world units (the collider's radius); the blob drawn is larger.</summary>
    public float Radius { get; set; } = 0.11f;

    /// <summary>Which <see cref="LiquidStyle"/> draws this drop; usually the id of the spawner that made it.</summary>
    public int GroupId { get; set; }
}
