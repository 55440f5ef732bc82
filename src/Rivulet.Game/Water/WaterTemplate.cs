using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Water;

/// <summary>
/// How one type of water particle is made: content/Water/Templates.json, one entry per type. The ranges keep
/// a template from hanging the water step (a spacing of 0, a million passes) or breaking its bodies (no mass).
/// </summary>
public sealed class WaterTemplate : ICheckedContent
{
    /// <summary>The fluid's reach may be at most this many rest spacings: each drop looks at about π·6² neighbours.</summary>
    public const float MaxReachInSpacings = 6f;

    public string Name { get; set; } = "Water";
    /// <summary>Collider radius before the spawner's scale (0.25 × 0.45 ≈ 0.11 world units).</summary>
    [ContentRange(0.02, 2)] public float Radius { get; set; } = 0.25f;
    [ContentRange(0, 2)] public float Friction { get; set; } = 0.05f;
    [ContentRange(0, 1)] public float Bounciness { get; set; } = 0.05f;
    [ContentRange(0.01, 100)] public float Density { get; set; } = 1f;
    [ContentRange(0.001, 100)] public float Mass { get; set; } = 0.05f;
    [ContentRange(0, 100)] public float LinearDrag { get; set; } = 0.1f;
    [ContentRange(-10, 10)] public float GravityScale { get; set; } = 1f;
    /// <summary>Speed limit so a drop never crosses a wall between two steps.</summary>
    [ContentRange(0.1, 100)] public float MaxSpeed { get; set; } = 14f;
    public bool FreezeRotation { get; set; } = true;
    [ContentRange(0, 5)] public float TrailTime { get; set; } = 0.12f;
    [ContentRange(0, 5)] public float TrailWidth { get; set; } = 0.16f;
    [ContentRange(0, 10)] public float HaloSize { get; set; } = 1.3f;
    /// <summary>How the drops flow together as a liquid; without it they only collide as grains.</summary>
    [ContentMemberRange(nameof(FluidKind.Radius), 0.05, 2)]
    [ContentMemberRange(nameof(FluidKind.Spacing), 0.05, 1)]
    [ContentMemberRange(nameof(FluidKind.Stiffness), 0, 2)]
    [ContentMemberRange(nameof(FluidKind.NearStiffness), 0, 2)]
    [ContentMemberRange(nameof(FluidKind.Viscosity), 0, 1000)]
    [ContentMemberRange(nameof(FluidKind.ViscosityQuadratic), 0, 1000)]
    [ContentMemberRange(nameof(FluidKind.Smoothing), 0, 1)]
    [ContentMemberRange(nameof(FluidKind.Turbulence), 0, 10)]
    [ContentMemberRange(nameof(FluidKind.CalmDrag), 0, 100)]
    [ContentMemberRange(nameof(FluidKind.CalmSpeed), 0, 100)]
    [ContentMemberRange(nameof(FluidKind.CalmDrive), 0, 10_000)]
    [ContentMemberRange(nameof(FluidKind.FilmFriction), 0, 10)]
    [ContentMemberRange(nameof(FluidKind.RestSpread), 0, 0.3)]
    [ContentMemberRange(nameof(FluidKind.PressureCell), 0, 2)]
    [ContentMemberRange(nameof(FluidKind.PressureShare), 0, 1)]
    [ContentMemberRange(nameof(FluidKind.Iterations), 1, 50)]
    public FluidKind? Fluid { get; set; }

    public IEnumerable<ContentProblem> FindProblems()
    {
        if (Fluid is not { } f) yield break;
        if (f.Radius < f.Spacing || f.Radius > f.Spacing * MaxReachInSpacings)
            yield return new ContentProblem("Fluid.Radius",
                $"{f.Radius:0.###} must be from one to {MaxReachInSpacings:0} rest spacings ({f.Spacing:0.###} to {f.Spacing * MaxReachInSpacings:0.###})");
        // A pressure cell finer than half a spacing holds no drop and makes the grid huge; 0 has no grid at all.
        if (f.PressureCell != 0 && f.PressureCell < MathF.Max(0.1f, f.Spacing * 0.5f))
            yield return new ContentProblem("Fluid.PressureCell",
                $"{f.PressureCell:0.#########} must be 0 (no pressure grid) or at least {MathF.Max(0.1f, f.Spacing * 0.5f):0.###} (0.1, and half the rest spacing)");
    }
}

public sealed class WaterTemplates
{
    public const string Path = "Water/Templates";

    /// <summary>The content's water types, or null when the content has none.</summary>
    public static WaterTemplates? Load() => Load(Resources.Library);

    public static WaterTemplates? Load(ContentLibrary library) => library.Exists(Path) ? library.LoadData<WaterTemplates>(Path) : null;

    /// <summary>One per water type; a template refused on load is null, and its type is made from <see cref="Fallback"/>.</summary>
    [RefusedAlone, ContentCount(0, 64)] public List<WaterTemplate?> Templates { get; set; } = new();
    public WaterTemplate Fallback { get; set; } = new();
}
