namespace Rivulet.Engine.Rendering;

/// <summary>
/// How the host draws the water of one group (usually one per spawner). The blobs of the group add up
/// to a coverage value per pixel: below <see cref="AlphaCutoff"/> is dry, between the cut-off and
/// <see cref="AlphaStroke"/> is the rim drawn in <see cref="Stroke"/>, above is water in the drops' own
/// colour tinted by <see cref="Fill"/>. Drops whose group has no style use the defaults.
/// </summary>
public sealed class LiquidStyle : Component
{
    public int GroupId { get; set; }

    /// <summary>Multiplies the drops' colour; its alpha is the opacity of the water.</summary>
    public Color Fill { get; set; } = Color.White;

    /// <summary>Rim colour; its alpha says how much it covers the water's own colour (0.5 = a tinted rim).</summary>
    public Color Stroke { get; set; } = new(1f, 1f, 1f, 0.55f);

    /// <summary>Coverage below which a pixel is dry (0..1).</summary>
    public float AlphaCutoff { get; set; } = 0.5f;

    /// <summary>Coverage above which the rim gives way to the fill; larger than <see cref="AlphaCutoff"/>.</summary>
    public float AlphaStroke { get; set; } = 0.62f;

    /// <summary>Halo, surface shine and bubbles on top of the plain liquid (the game's high-detail setting).</summary>
    public bool HighDetail { get; set; } = true;

    /// <summary>Where the water sits among the sprites: drawn after every sprite of this order or lower.</summary>
    public int SortingOrder { get; set; }
}
