namespace Rivulet.Engine.Rendering;

/// <summary>
/// A body of liquid standing in a vessel: <see cref="Width"/> wide and <see cref="Depth"/> deep, its
/// bottom edge centred on the object. The host draws it with a gently waving surface, a lighter line
/// along it and the colour deepening towards the bottom; <see cref="Agitation"/> (0..1, set by the game
/// when something lands in it) makes the waves higher for a moment.
/// </summary>
public sealed class LiquidFill : Component, IColorTarget
{
    public float Width { get; set; } = 1f;
    public float Depth { get; set; } = 0.5f;
    public Color Color { get; set; } = new(0.2f, 0.6f, 1f, 0.85f);
    /// <summary>Height of the waves at rest, world units.</summary>
    public float WaveHeight { get; set; } = 0.03f;
    public float Agitation { get; set; }
    /// <summary>Rounds the bottom corners to match the vessel's (world units).</summary>
    public float CornerRadius { get; set; }
    public int SortingOrder { get; set; }
}
