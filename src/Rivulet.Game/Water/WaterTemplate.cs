using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Water;

/// <summary>How one type of water particle is made: content/Water/Templates.json, one entry per type.</summary>
public sealed class WaterTemplate
{
    public string Name { get; set; } = "Water";
    /// <summary>Collider radius before the spawner's scale (0.25 × 0.45 ≈ 0.11 world units).</summary>
    public float Radius { get; set; } = 0.25f;
    public float Friction { get; set; } = 0.05f;
    public float Bounciness { get; set; } = 0.05f;
    public float Density { get; set; } = 1f;
    public float Mass { get; set; } = 0.05f;
    public float LinearDrag { get; set; } = 0.1f;
    public float GravityScale { get; set; } = 1f;
    /// <summary>Speed limit so a drop never crosses a wall between two steps.</summary>
    public float MaxSpeed { get; set; } = 14f;
    public bool FreezeRotation { get; set; } = true;
    public float TrailTime { get; set; } = 0.12f;
    public float TrailWidth { get; set; } = 0.16f;
    public float HaloSize { get; set; } = 1.3f;
    /// <summary>How the drops flow together as a liquid; without it they only collide as grains.</summary>
    public FluidKind? Fluid { get; set; }
}

public sealed class WaterTemplates
{
    public const string Path = "Water/Templates";

    /// <summary>The content's water types, or null when the content has none.</summary>
    public static WaterTemplates? Load() => Resources.Exists(Path) ? Resources.LoadData<WaterTemplates>(Path) : null;

    public List<WaterTemplate> Templates { get; set; } = new();
    public WaterTemplate Fallback { get; set; } = new();
}
