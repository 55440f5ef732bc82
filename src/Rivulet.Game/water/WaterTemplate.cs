using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>How one type of water particle is made: content/Water/Templates.json, one entry per type.</summary>
public sealed class WaterTemplate
{
    public string name { get; set; } = "Water";
    /// <summary>Collider radius before the spawner's scale (0.25 × 0.45 ≈ 0.11 world units).</summary>
    public float radius { get; set; } = 0.25f;
    public float friction { get; set; } = 0.05f;
    public float bounciness { get; set; } = 0.05f;
    public float density { get; set; } = 1f;
    public float mass { get; set; } = 0.05f;
    public float linearDrag { get; set; } = 0.1f;
    public float gravityScale { get; set; } = 1f;
    /// <summary>Speed limit so a drop never crosses a wall between two steps.</summary>
    public float maxSpeed { get; set; } = 14f;
    public bool freezeRotation { get; set; } = true;
    public float trailTime { get; set; } = 0.12f;
    public float trailWidth { get; set; } = 0.16f;
    public float haloSize { get; set; } = 1.3f;
}

public sealed class WaterTemplates
{
    public List<WaterTemplate> templates { get; set; } = new();
    public WaterTemplate fallback { get; set; } = new();
}
